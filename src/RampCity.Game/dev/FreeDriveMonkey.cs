using System.Diagnostics;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A seeded soak run of free drive: the game boots as a player's would (terms answered, the simulated
/// advert service), goes into the city and is then driven by random keys and clicks on the buttons that are
/// visible and interactable. Every frame it checks that no hook threw and that the cash never went down (the
/// city sells nothing); every few frames, that every transform and every body holds finite numbers. When the
/// run lands in the menu it goes back into free drive as the menu's play button would.
/// </summary>
public sealed class FreeDriveMonkey
{
    /// <summary>
    /// Keys a player presses in the city (driving, boost, respawn, pause, camera, lights) with the chance per frame
    /// of pressing one that is up and of letting go of one that is down: the gas is held most of the time,
    /// steering comes and goes, brakes and the rest are short taps.
    /// </summary>
    static readonly (Key Key, double Press, double Release)[] Keys =
    {
        (Key.W, 0.05, 0.005), (Key.Up, 0.01, 0.02), (Key.A, 0.03, 0.05), (Key.D, 0.03, 0.05), (Key.Left, 0.01, 0.05),
        (Key.Right, 0.01, 0.05), (Key.S, 0.005, 0.1), (Key.Down, 0.003, 0.1), (Key.Space, 0.005, 0.1), (Key.LeftShift, 0.01, 0.05),
        (Key.R, 0.0005, 0.5), (Key.Escape, 0.0004, 0.5), (Key.P, 0.0004, 0.5), (Key.C, 0.002, 0.5), (Key.L, 0.002, 0.5),
    };

    public sealed record Result(int Frames, int Seed, double Milliseconds, int Clicks, int KeyPresses, int CityLoads, int MenuVisits,
        int CoinsPicked, int Respawns, float CashGained, float TopSpeedKmh, IReadOnlyList<string> Faults)
    {
        public bool Passed => Faults.Count == 0;

        public override string ToString() =>
            $"monkey: seed {Seed}, {Frames} frames in {Milliseconds / 1000.0:0.0} s ({Milliseconds / Math.Max(1, Frames):0.00} ms a frame); " +
            $"{Clicks} clicks, {KeyPresses} key presses, {CityLoads} city loads, {MenuVisits} menu visits, {CoinsPicked} coins, " +
            $"{Respawns} respawns, cash +{CashGained:0}, top speed {TopSpeedKmh:0} km/h; " + (Passed ? "no faults" : $"{Faults.Count} faults: " + string.Join("; ", Faults.Take(5)));
    }

    readonly int seed;
    readonly Random random;
    readonly List<string> faults = new();
    readonly List<Transform> transforms = new(8192);
    readonly List<Rigidbody> bodies = new(256);
    readonly bool[] held = new bool[Keys.Length];
    int clicks, keyPresses, cityLoads, menuVisits, coinsPicked, respawns;
    float cashGained, topSpeed;

    public FreeDriveMonkey(int seed)
    {
        this.seed = seed;
        random = new Random(seed);
    }

    /// <summary>Boots the game and plays <paramref name="frames"/> frames of it at 60 frames a second.</summary>
    public Result Run(int frames)
    {
        using var host = new HeadlessHost(seed: seed);
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        DevLaunch.SceneAfterInit = GameScenes.City;
        DevLaunch.Mode = DevMode.Free;
        DevLaunch.Car = random.Next(CarTemplates.PlayerCount);
        host.LoadScene(GameScenes.Init);

        var clock = Stopwatch.StartNew();
        float cash = MainMenuController.playerCash;
        int menuFrames = 0;
        bool wasCity = false;
        int lastCoins = 0;
        for (int f = 0; f < frames; f++)
        {
            Press();
            if (f % 20 == 0 && random.NextDouble() < 0.3) Click();
            host.Step(1);

            bool inCity = Scenes.ActiveName == GameScenes.City;
            if (inCity && !wasCity)
            {
                cityLoads++;
                lastCoins = 0;
                // The first start reads the stored cash: only what the city pays from here on counts as gained.
                if (cityLoads == 1) cash = MainMenuController.playerCash;
            }
            wasCity = inCity;
            if (Scenes.ActiveName == GameScenes.Garage && ++menuFrames > 90)
            {
                // The menu's free-drive button: the mode flags, then the city.
                menuFrames = 0;
                menuVisits++;
                MainMenuController.isFreeDriveSelected = true;
                MainMenuController.isRacingSelected = MainMenuController.isChallengeRaceSelected = false;
                Time.TimeScale = 1f;
                Scenes.Load(GameScenes.CityIndex);
            }

            if (Log.UnhandledErrors > 0) { Fault($"frame {f}: a hook threw: {LastError()}"); break; }
            float now = MainMenuController.playerCash;
            if (!float.IsFinite(now) || now < cash) { Fault($"frame {f}: cash went from {cash} to {now}"); break; }
            cashGained += now - cash;
            cash = now;
            if (inCity && f % 10 == 0)
            {
                int picked = CountPickedCoins();
                if (picked > lastCoins) coinsPicked += picked - lastCoins;
                lastCoins = picked;
                if (!AllFinite(f)) break;
            }
        }
        ReleaseKeys();
        clock.Stop();
        return new Result(frames, seed, clock.Elapsed.TotalMilliseconds, clicks, keyPresses, cityLoads, menuVisits, coinsPicked, respawns,
            cashGained, topSpeed, faults.ToArray());
    }

    void Press()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, press, release) = Keys[i];
            if (random.NextDouble() >= (held[i] ? release : press)) continue;
            held[i] = !held[i];
            Input.SetKey(key, held[i]);
            if (held[i])
            {
                keyPresses++;
                if (key == Key.R) respawns++;
            }
        }
    }

    void Click()
    {
        var buttons = UiDriver.VisibleButtons();
        int candidates = 0;
        foreach (var b in buttons) if (b.Interactable) candidates++;
        if (candidates == 0) return;
        int pick = random.Next(candidates);
        foreach (var b in buttons)
        {
            if (!b.Interactable || pick-- != 0) continue;
            if (UiDriver.TryClick(b.Name) == null)
            {
                clicks++;
                if (b.Name == CityButtonNames.resetP1Car) respawns++;
            }
            return;
        }
    }

    void ReleaseKeys()
    {
        for (int i = 0; i < Keys.Length; i++)
            if (held[i]) { held[i] = false; Input.SetKey(Keys[i].Key, false); }
    }

    static int CountPickedCoins()
    {
        int n = 0;
        foreach (var c in Objects.FindAll<cashScript>(includeInactive: true)) if (c.isPlayerHit) n++;
        return n;
    }

    bool AllFinite(int frame)
    {
        transforms.Clear();
        Objects.FindAll(transforms, includeInactive: true);
        foreach (var t in transforms)
        {
            if (!Vec3.IsFinite(t.Position) || !Quat.IsFinite(t.Rotation) || !Vec3.IsFinite(t.LocalScale))
            {
                Fault($"frame {frame}: {t.GameObject.Name} has a transform that is not a number");
                return false;
            }
        }
        bodies.Clear();
        Objects.FindAll(bodies);
        foreach (var b in bodies)
        {
            if (!Vec3.IsFinite(b.Velocity) || !Vec3.IsFinite(b.AngularVelocity) || !Vec3.IsFinite(b.Position))
            {
                Fault($"frame {frame}: {b.GameObject.Name}'s body is not a number");
                return false;
            }
            if (b.CompareTag(VP_CarController.PlayerTag)) topSpeed = MathF.Max(topSpeed, b.Velocity.Length() * 3.6f);
        }
        return true;
    }

    static string LastError()
    {
        var lines = Log.Captured;
        for (int i = lines.Count - 1; i >= 0; i--)
            if (lines[i].Level == LogLevel.Error) return lines[i].Text;
        return "?";
    }

    void Fault(string text) => faults.Add(text);
}
