using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The menu scene "Garage", build index 1. Until the menu itself moves in it is the empty garage: a lit
/// workshop with a turntable, tool cabinets, tyre stacks and a roller door, the version label in the corner,
/// the menu music, and the instance check that sends a run started here through "Init".
/// </summary>
public static class GarageScene
{
    public const string CanvasName = "GarageCanvas";
    public const string VersionLabelName = "VersionText";

    public static void Build()
    {
        RenderEnvironment.Reset();
        RenderEnvironment.SkyTop = Color.FromBytes(0x1A, 0x1F, 0x2E);
        RenderEnvironment.SkyHorizon = Color.FromBytes(0x2A, 0x30, 0x40);
        RenderEnvironment.AmbientSky = Color.FromBytes(0x4A, 0x52, 0x66);
        RenderEnvironment.AmbientGround = Color.FromBytes(0x2A, 0x26, 0x24);
        RenderEnvironment.FogEnabled = false;
        RenderEnvironment.SunDiscSize = 0f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 2.3f, -7.6f);
        cam.Transform.LookAt(new Vector3(0f, 1.1f, 1.5f));
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 52f;
            c.FarClip = 80f;
            c.ClearFlags = CameraClear.SolidColor;
            c.BackgroundColor = Color.FromBytes(0x12, 0x15, 0x1F);
        });
        cam.AddComponent<AudioListener>();

        GarageRoom.Build();

        var canvas = UiBuild.Canvas(CanvasName);
        var version = UiBuild.Text(canvas.Transform, VersionLabelName, "", 18f, new Vector2(1f, 0f), new Vector2(-24f, 18f), new Vector2(240f, 28f),
            UiTheme.TextMuted, TextAnchor.MiddleRight);
        version.Effect = TextEffect.Shadow;
        canvas.GameObject.AddComponent<VersionTextScript>(v => v.versionText_ = version);
        canvas.GameObject.AddComponent<MenuMusicStart>();

        StartupCheck.Place(canvas.GameObject);
    }
}
