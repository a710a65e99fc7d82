using System.Numerics;
using Raylib_cs;
using RampCity.Desktop.Rendering;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// freedrive-shots DIR: the documentation pictures of free drive in a real window (needs a display): the car
/// down a coin line of the stunt arena with a three-ring combo on the banner while a coin counts in, the
/// pause menu, and the loading screen on the way to the menu.
/// </summary>
static class FreeDriveShots
{
    /// <summary>The start of the arena's west coin line, facing along it (north).</summary>
    static readonly Vector3 CoinLineStart = new(950f, 0.8f, -262f);

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("freedrive-shots DIR"); return 2; }
        string dir = args[0];
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost(seed: 5);
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        SettingsStore.SetText("adsConsentStatus", "Obtained");
        SettingsStore.SetText("adsConsentChoice", "consent");
        DevLaunch.SceneAfterInit = GameScenes.City;
        DevLaunch.Mode = DevMode.Free;
        DevLaunch.Car = 2;
        GraphicsQuality.SetLevel(2);
        // The city's options panel applies the stored quality when the city starts.
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, 2);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampCity free-drive shots");
        Raylib.SetTargetFPS(0);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("freedrive-shots: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = new WorldRenderer();
        try
        {
            void Frames(int n, string? shot = null)
            {
                for (int f = 0; f < n; f++)
                {
                    EngineLoop.Tick(1f / 60f);
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    if (shot != null && f == n - 1) RampCity.Desktop.DesktopWindow.Screenshot(Path.Combine(dir, shot));
                    Raylib.EndDrawing();
                }
            }

            host.LoadScene(GameScenes.Init);
            for (int i = 0; i < 120 && Scenes.ActiveName != GameScenes.City; i++) Frames(1);
            var city = Objects.FindFirst<CitySceneManager>();
            if (city == null) { Console.Error.WriteLine("freedrive-shots: the city did not start"); return 1; }
            for (int i = 0; i < 900 && !city.activateExternalKeys; i++) Frames(1);

            // Down the coin line, a ring combo running, a coin counting in.
            var car = city.racersVP_Controller[0]!;
            var body = car.rigid!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Rotation = Quaternion.Identity;
            body.Position = CoinLineStart;
            Frames(40);
            Input.SetKey(Key.W, true);
            for (int i = 0; i < 900 && car.Transform.Position.Z < -222f; i++) Frames(1);
            for (int ring = 0; ring < 3; ring++)
            {
                city.circleObjectCounter(1);
                Frames(8);
            }
            int picked = 0;
            foreach (var coin in Objects.FindAll<cashScript>()) if (coin.isPlayerHit) picked++;
            for (int i = 0; i < 600; i++)
            {
                Frames(1);
                int now = 0;
                foreach (var coin in Objects.FindAll<cashScript>()) if (coin.isPlayerHit) now++;
                if (now > picked) break;
            }
            Frames(4, "freedrive-combo.png");
            Input.SetKey(Key.W, false);

            Frames(30);
            UiDriver.Click(CityButtonNames.pauseButton);
            Frames(12, "freedrive-pause.png");

            UiDriver.Click(CityButtonNames.mainMenuButton);
            Frames(80, "freedrive-loading.png");
            return 0;
        }
        finally
        {
            Input.ReleaseAll();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
