using RampCity.Engine;

namespace RampCity.Game;

// The player camera's interior-view statics, read by the car's interior dashboard. The camera sets them
// in its camera switch and its per-frame routine.
public partial class VP_Camera : Script
{
    /// <summary>The player chose the interior view with the camera switch.</summary>
    public static bool isInteriorCamActive;
    /// <summary>The camera runs its interior routine this frame.</summary>
    public static bool isInteriorCameraP1;
}
