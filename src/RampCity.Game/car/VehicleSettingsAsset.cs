using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The game's values for the vehicle layer's settings object (what the desktop build ships with). The layer
/// makes a fresh settings object for every new world; <see cref="Current"/> hands out the live one with these
/// values applied once, so every car and scene reads the same configured instance.
/// </summary>
public static class VehicleSettingsAsset
{
    static VehicleSettings? configured;

    /// <summary>The live settings object, configured with the game's values the first time it is asked for.</summary>
    public static VehicleSettings Current
    {
        get
        {
            var s = VehicleSettings.Instance;
            if (!ReferenceEquals(s, configured))
            {
                Apply(s);
                configured = s;
            }
            return s;
        }
    }

    /// <summary>Writes the game's values into a settings object.</summary>
    public static void Apply(VehicleSettings s)
    {
        s.BehaviorType = VehicleBehaviorType.Racing;
        // What the advert hub selects at boot: the on-screen controls write the inputs (the keyboard presses them).
        s.ControllerType = VehicleControllerType.Mobile;
        s.MobileController = MobileController.TouchScreen;
        s.AutomaticGear = true;
        s.AutoReverse = true;
        s.AutoReset = true;
        s.RunEngineAtCreation = true;
        s.Telemetry = false;
        s.OverrideFixedTimeStep = false;
        s.FixedTimeStep = 0.02f;
        s.MaxAngularVelocity = 8f;
        // Register-first-vehicle is the registry's own setting (on unless a scene turns it off).

        s.VerticalInput = s.VerticalInput2 = "Vertical";       // W/S and the arrows up and down
        s.HorizontalInput = s.HorizontalInput2 = "Horizontal"; // A/D and the arrows left and right
        s.HandbrakeKey = Key.Space;
        s.LowBeamHeadlightsKey = Key.L;
        s.HighBeamHeadlightsKey = Key.K;
        s.StartEngineKey = Key.I;
        s.LeftIndicatorKey = Key.Q;
        s.RightIndicatorKey = Key.E;
        s.HazardIndicatorKey = Key.Z;
        s.NeutralGearKey = Key.N;
        s.ShiftGearUpKey = Key.PageUp;
        s.ShiftGearDownKey = Key.PageDown;
        // C, T and R belong to the camera and the respawn; the layer's own record and playback keys stay unbound.
        s.ChangeCameraKey = Key.C;
        s.RecordKey = Key.None;
        s.PlaybackKey = Key.None;

        s.EngineStartClip ??= SoundLibrary.Get(SoundNames.EngineStart);
        CarEffectSettings.Apply(s);
    }
}
