using RampCity.Engine;

namespace RampCity.Game;

public enum VP_MeshLightType { BrakeLight = 0 }

/// <summary>
/// A brake-light surface: its own copy of the glow material, whose "_BaseColor" alpha eases up while the car
/// brakes and down when it lets go; the renderer is on while braking (or blinks, for a blinking mesh).
/// Nothing changes in the scene "Garage".
/// </summary>
public sealed class VP_Light_Mesh : Script
{
    public static readonly Color DefaultBrakeColor = new(1f, 0.02745098f, 0f, 0f);

    public VP_CarController? carController;
    public VP_MeshLightType lightType;
    public float inertia = 1f;
    public bool blinkThisLight;
    public float blinkTimer = 0.2f, blinkTimerDefault;
    public bool blinkInsideBool;
    public float colorActivationTime = 10f;
    public MeshRenderer? meshRend;
    public Material? mat;
    public Color brakeColor = DefaultBrakeColor;
    public Color currentColor;

    protected override void OnCreated()
    {
        FindController();
        meshRend = GetComponent<MeshRenderer>();
        mat = meshRend?.Material;
        blinkTimerDefault = blinkTimer;
        currentColor = brakeColor;
    }

    void FindController() =>
        carController = Scenes.ActiveName == GameScenes.Garage
            ? VehicleRegistry.ActivePlayerVehicle as VP_CarController
            : Transform.Root.GetComponent<VP_CarController>();

    protected override void OnEnabled() => mat?.SetColor(Material.BaseColorProperty, new Color(1f, 0.02745098f, 0f, 0f));

    protected override void OnFrame()
    {
        if (Scenes.ActiveName == GameScenes.Garage) return;
        var c = carController;
        if (c == null || !c.Alive()) { FindController(); return; }
        if (lightType != VP_MeshLightType.BrakeLight || mat == null || meshRend == null) return;
        bool braking = c.EffectiveBrake >= 0.1f;
        float a = currentColor.A;
        a += ((braking ? 1f : 0f) - a) * Mathx.Clamp01(Time.DeltaTime * colorActivationTime);
        currentColor = new Color(brakeColor.R, brakeColor.G, brakeColor.B, a);
        mat.SetColor(Material.BaseColorProperty, currentColor);
        if (blinkThisLight)
        {
            blinkTimer -= Time.DeltaTime;
            if (blinkTimer <= 0f)
            {
                meshRend.Enabled = !meshRend.Enabled;
                blinkTimer = blinkTimerDefault;
            }
        }
        else meshRend.Enabled = braking;
    }
}
