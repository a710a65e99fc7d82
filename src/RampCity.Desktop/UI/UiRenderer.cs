namespace RampCity.Desktop;

/// <summary>Draws every canvas of the user interface over the 3D picture, in canvas order.</summary>
static class UiRenderer
{
    /// <summary>Called once per frame after the world and its post effects have been drawn.</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
    }
}
