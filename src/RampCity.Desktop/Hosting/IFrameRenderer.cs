namespace RampCity.Desktop;

/// <summary>Draws the engine's world and user interface into the window after each frame.</summary>
interface IFrameRenderer : IDisposable
{
    void Draw();
}
