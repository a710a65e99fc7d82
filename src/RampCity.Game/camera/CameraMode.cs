namespace RampCity.Game;

/// <summary>
/// The player camera's views. Only <see cref="TPS"/> (chase), <see cref="INTERIOR"/> and
/// <see cref="CINEMATIC"/> are ever selected; the others are kept so the numbers stay what they are.
/// </summary>
public enum CameraMode
{
    TPS = 0,
    FPS = 1,
    INTERIOR = 2,
    WHEEL = 3,
    FIXED = 4,
    CINEMATIC = 5,
    TOP = 6,
}
