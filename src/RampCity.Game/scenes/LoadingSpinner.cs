using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Turns its interface element round once a second on real time (the loading screen runs while the game may be paused).</summary>
public sealed class LoadingSpinner : Script
{
    public float degreesPerSecond = 360f;
    float angle;

    protected override void OnFrame()
    {
        angle = Mathx.Repeat(angle - degreesPerSecond * Time.UnscaledDeltaTime, 360f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
