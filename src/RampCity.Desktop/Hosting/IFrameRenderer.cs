namespace RampCity.Desktop;

/// <summary>Draws the engine's world and user interface into the window after each frame.</summary>
interface IFrameRenderer : IDisposable
{
    void Draw();
}

/// <summary>Until the 3D renderer is in: a plain backdrop with the title and the active scene.</summary>
sealed class PlaceholderRenderer : IFrameRenderer
{
    public void Draw()
    {
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 30, 44, 255));
        Raylib_cs.Raylib.DrawText("RampCity", 40, 40, 48, new Raylib_cs.Color(255, 196, 64, 255));
        Raylib_cs.Raylib.DrawText(Engine.Scenes.ActiveName, 40, 100, 24, Raylib_cs.Color.RayWhite);
        UiRenderer.Draw(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    public void Dispose() { }
}
