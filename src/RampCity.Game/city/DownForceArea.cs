using RampCity.Engine;

namespace RampCity.Game;

/// <summary>A down-force zone (its object is tagged "increaseDownForce"): the down-force a car takes while inside.</summary>
public sealed class DownForceArea : Script
{
    public float targetDownForce;
}
