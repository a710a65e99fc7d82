using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>What <see cref="CarHudBuilder.Build"/> made.</summary>
public sealed record CarHud(Canvas Canvas, VP_MobileButtons Buttons, VP_DashboardInputs Dashboard);

/// <summary>
/// The driving interface of the player's car, in the house style: steering arrows bottom left (or the
/// steering wheel or joystick of those schemes), pedals bottom right with the handbrake and the NOS button
/// above them, the camera button top right, and the speed cluster bottom centre (speed, rev ring with its
/// seven lights, speed bar, NOS bar). Keys press the on-screen buttons: ↑/W gas, ↓/S brake, ←/A and →/D
/// steer, Space handbrake, Left Shift NOS. Any scene that drives the player's car builds it with
/// <see cref="Build"/>.
/// </summary>
public static class CarHudBuilder
{
    public const string CanvasName = "Car HUD";
    public const string GasName = "GasButton", BrakeName = "BrakeButton", LeftName = "LeftButton", RightName = "RightButton";
    public const string HandbrakeName = "HandbrakeButton", NosName = "NOSButton", CameraName = "CameraButton", LightName = "LightButton";
    public const string WheelName = "SteeringWheel", JoystickName = "Joystick", DragName = "CameraDrag";
    public const string AutoLeftName = "LeftButton_AutoGas", AutoRightName = "RightButton_AutoGas";
    public const string AutoBrakeName = "BrakeButton_AutoGas", AutoTiltBrakeName = "BrakeButton_AutoGas_Tilt";

    static readonly Color Glass = new(0.08f, 0.11f, 0.2f, 0.55f);
    static readonly Color GlassRim = new(1f, 1f, 1f, 0.16f);

    static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), TopRight = Vector2.One, BottomCentre = new(0.5f, 0f);

    /// <summary>
    /// Builds the interface as its own canvas, or inside <paramref name="parent"/> (filling it). The camera and
    /// light buttons sit <paramref name="topRightInset"/> units in from the top-right corner, clear of whatever
    /// the scene keeps there. <paramref name="clusterAbovePedals"/> moves the speed cluster from the bottom
    /// centre to above the pedals, for cameras that keep the car low in the middle of the screen.
    /// </summary>
    public static CarHud Build(Transform? parent = null, int sortOrder = 10, float topRightInset = 0f, bool clusterAbovePedals = false)
    {
        var canvas = UiBuild.Canvas(CanvasName, sortOrder, parent);
        var root = canvas.Transform;
        if (parent != null) canvas.GetComponent<UiRect>()!.Stretch();

        // The free screen orbits the camera; the controls sit on top of it.
        var drag = UiBuild.Box(root, DragName, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        drag.Rect.Stretch(0f, 0f, 0f, 0f);
        var uiDrag = drag.GameObject.AddComponent<VP_UIDrag>();

        var dashboard = BuildCluster(root, clusterAbovePedals);

        var left = Round(root, LeftName, BottomLeft, new Vector2(40f, 36f), 132f, HudIcons.ArrowLeft, Key.Left, Key.A);
        var right = Round(root, RightName, BottomLeft, new Vector2(196f, 36f), 132f, HudIcons.ArrowRight, Key.Right, Key.D);
        left.isItLeft = true;
        right.isItRight = true;

        var gas = Pedal(root, GasName, new Vector2(-36f, 36f), new Vector2(118f, 210f), UiTheme.Success, Color.FromBytes(0x1F, 0x9A, 0x5A), "GAS", Key.Up, Key.W);
        gas.isItGas = true;
        var brake = Pedal(root, BrakeName, new Vector2(-170f, 36f), new Vector2(132f, 150f), UiTheme.Danger, Color.FromBytes(0xC0, 0x2A, 0x3A), "BRAKE", Key.Down, Key.S);
        brake.isItBrake = true;
        var handbrake = Round(root, HandbrakeName, BottomRight, new Vector2(-326f, 40f), 96f, HudIcons.Handbrake, Key.Space);
        Caption(handbrake.Transform, "HANDBRAKE", 62f);
        var nos = NosButton(root);

        var autoLeft = Round(root, AutoLeftName, BottomLeft, new Vector2(40f, 36f), 132f, HudIcons.ArrowLeft, Key.Left, Key.A);
        var autoRight = Round(root, AutoRightName, BottomLeft, new Vector2(196f, 36f), 132f, HudIcons.ArrowRight, Key.Right, Key.D);
        var autoBrake = Pedal(root, AutoBrakeName, new Vector2(-36f, 36f), new Vector2(132f, 160f), UiTheme.Danger, Color.FromBytes(0xC0, 0x2A, 0x3A), "BRAKE", Key.Down, Key.S);
        var autoTiltBrake = Pedal(root, AutoTiltBrakeName, new Vector2(-36f, 36f), new Vector2(132f, 160f), UiTheme.Danger, Color.FromBytes(0xC0, 0x2A, 0x3A), "BRAKE", Key.Down, Key.S);

        var wheel = BuildWheel(root);
        var stick = BuildJoystick(root);

        var camera = UiBuild.Box(root, CameraName, TopRight, new Vector2(-28f - topRightInset, -28f), new Vector2(72f, 72f), Glass, 36, shadow: true);
        Rim(camera.Transform, 36);
        Icon(camera.Transform, HudIcons.CameraIcon, 40f, UiTheme.Text);
        var cameraButton = camera.GameObject.AddComponent<Button>();
        cameraButton.TargetGraphic = camera;
        camera.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.C });

        var light = UiBuild.Box(root, LightName, TopRight, new Vector2(-28f - topRightInset, -112f), new Vector2(72f, 72f), Glass, 36, shadow: true);
        Rim(light.Transform, 36);
        Icon(light.Transform, HudIcons.Headlight, 40f, UiTheme.Text);
        var lightButton = light.GameObject.AddComponent<Button>();
        lightButton.TargetGraphic = light;
        lightButton.Clicked.Add(_ => ToggleLights());

        var buttons = canvas.GameObject.AddComponent<VP_MobileButtons>(b =>
        {
            b.gasButton = gas; b.brakeButton = brake; b.leftButton = left; b.rightButton = right;
            b.handbrakeButton = handbrake; b.NOSButton = nos; b.drag = uiDrag;
            b.leftButton_AutoGas = autoLeft; b.rightButton_AutoGas = autoRight;
            b.brakeButton_AutoGas = autoBrake; b.brakeButton_AutoGas_Tilt = autoTiltBrake;
            b.steeringWheel = wheel; b.joystick = stick;
        });
        cameraButton.Clicked.Add(_ => buttons.ChangeCamera());
        foreach (var o in new GameObject[] { autoLeft.GameObject, autoRight.GameObject, autoBrake.GameObject, autoTiltBrake.GameObject, wheel.GameObject, stick.GameObject })
            o.SetActive(false);
        return new CarHud(canvas, buttons, dashboard);
    }

    /// <summary>The light button: the car's light controller switches its headlight flares, and the low beam follows.</summary>
    public static void ToggleLights()
    {
        if (VehicleRegistry.ActivePlayerVehicle is not VP_CarController car) return;
        var lights = car.GetComponentInChildren<CarLightController>();
        if (lights == null) { car.lowBeamHeadLightsOn = !car.lowBeamHeadLightsOn; return; }
        lights.OnClickLightButton();
        car.lowBeamHeadLightsOn = lights.isLightOn;
    }

    static void Rim(Transform parent, int radius)
    {
        var rim = UiBuild.Box(parent, "Rim", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, GlassRim);
        rim.Rect.Stretch();
        rim.Sprite = UiSprites.Ring(radius, 2);
        rim.RaycastTarget = false;
    }

    static Image Icon(Transform parent, Sprite sprite, float size, Color color)
    {
        var icon = UiBuild.Box(parent, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), color);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        return icon;
    }

    static void Caption(Transform parent, string text, float y)
    {
        var l = UiBuild.Text(parent, "Caption", text, 13f, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(140f, 20f), UiTheme.TextMuted, bold: true);
        l.Effect = TextEffect.Shadow;
    }

    /// <summary>A round glass button with an icon, pressed by a finger or the given keys.</summary>
    static VP_UIController Round(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Sprite icon, params Key[] keys)
    {
        int r = (int)(size / 2f);
        var img = UiBuild.Box(parent, name, anchor, position, new Vector2(size, size), Glass, r, shadow: true);
        Rim(img.Transform, r);
        Icon(img.Transform, icon, size * 0.5f, UiTheme.Text);
        return Pressable(img, keys);
    }

    static VP_UIController Pressable(Image img, Key[] keys)
    {
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = b.Colors with { Pressed = new Color(1.6f, 1.6f, 1.8f, 1.25f), Highlighted = new Color(1.15f, 1.15f, 1.2f, 1.05f) };
        img.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = keys);
        return img.GameObject.AddComponent<VP_UIController>();
    }

    /// <summary>A pedal: a tall rounded plate in its colour with rubber ribs and its name.</summary>
    static VP_UIController Pedal(Transform parent, string name, Vector2 position, Vector2 size, Color top, Color bottom, string caption, params Key[] keys)
    {
        var img = UiBuild.Box(parent, name, BottomRight, position, size, top.WithAlpha(0.92f), 22, bottom.WithAlpha(0.92f), shadow: true);
        var ribs = Icon(img.Transform, HudIcons.PedalRibs, MathF.Min(size.X, size.Y) * 0.62f, new Color(0f, 0f, 0f, 0.22f));
        ribs.Rect.AnchoredPosition = new Vector2(0f, 12f);
        ribs.Rect.SizeDelta = new Vector2(size.X * 0.62f, size.Y * 0.6f);
        var l = UiBuild.Text(img.Transform, "Caption", caption, 17f, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(size.X, 24f), UiTheme.Text, bold: true);
        l.Effect = TextEffect.Shadow;
        return Pressable(img, keys);
    }

    /// <summary>The NOS button: a blue round button with a glow ring.</summary>
    static VP_UIController NosButton(Transform parent)
    {
        var img = UiBuild.Box(parent, NosName, BottomRight, new Vector2(-44f, 270f), new Vector2(104f, 104f), UiTheme.Secondary, 52, UiTheme.SecondaryBottom, shadow: true);
        var ring = UiBuild.Box(img.Transform, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 116f), new Color(0.45f, 0.75f, 1f, 0.55f));
        ring.Sprite = UiSprites.Ring(58, 4);
        ring.RaycastTarget = false;
        var l = UiBuild.Text(img.Transform, "Caption", "NOS", 30f, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(104f, 40f), UiTheme.Text, bold: true);
        l.Effect = TextEffect.Shadow;
        return Pressable(img, new[] { Key.LeftShift });
    }

    static SteeringWheelControl BuildWheel(Transform parent)
    {
        var img = UiBuild.Box(parent, WheelName, BottomLeft, new Vector2(44f, 28f), new Vector2(236f, 236f), new Color(0.92f, 0.94f, 1f, 0.9f));
        img.Sprite = HudIcons.Wheel;
        img.ShadowColor = UiTheme.Shadow;
        var wheel = img.GameObject.AddComponent<SteeringWheelControl>();
        img.GameObject.AddComponent<SteeringWheelTouch>();
        return wheel;
    }

    static VP_UIJoystick BuildJoystick(Transform parent)
    {
        var bg = UiBuild.Box(parent, JoystickName, BottomLeft, new Vector2(56f, 40f), new Vector2(210f, 210f), Glass, 105, shadow: true);
        Rim(bg.Transform, 105);
        var handle = UiBuild.Box(bg.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f), UiTheme.Text.WithAlpha(0.92f), 46, UiTheme.TextMuted, shadow: true);
        handle.RaycastTarget = false;
        return bg.GameObject.AddComponent<VP_UIJoystick>(j => { j.backgroundSprite = bg.Rect; j.handleSprite = handle.Rect; });
    }

    /// <summary>The speed cluster: rev ring with the speed inside, the seven rev lights, speed and NOS bars.</summary>
    static VP_DashboardInputs BuildCluster(Transform parent, bool abovePedals)
    {
        // Above the pedals: left of the NOS button, over the brake pedal and the handbrake.
        var panel = abovePedals
            ? UiBuild.Element(parent, "Dashboard", BottomRight, new Vector2(-160f, 196f), new Vector2(300f, 250f))
            : UiBuild.Element(parent, "Dashboard", BottomCentre, new Vector2(0f, 18f), new Vector2(300f, 250f));
        var p = panel.Transform;
        var back = UiBuild.Box(p, "Gauge Back", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(184f, 184f), new Color(0.05f, 0.07f, 0.13f, 0.72f), 92, shadow: true);
        back.RaycastTarget = false;
        var track = UiBuild.Box(back.Transform, "RPM Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(172f, 172f), new Color(1f, 1f, 1f, 0.1f));
        track.Sprite = UiSprites.Ring(86, 10);
        track.RaycastTarget = false;
        var rpm = UiBuild.Box(back.Transform, "RPM_Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(172f, 172f), UiTheme.Accent, gradientBottom: UiTheme.AccentBottom);
        rpm.Sprite = UiSprites.Ring(86, 10);
        rpm.Kind = ImageKind.Filled;
        rpm.FillMethod = FillMethod.Radial360;
        rpm.FillOrigin = 0;
        rpm.FillAmount = 0f;
        rpm.RaycastTarget = false;
        var speed = UiBuild.Text(back.Transform, "Speed", "0", 58f, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(170f, 64f), UiTheme.Text, bold: true);
        speed.Effect = TextEffect.Shadow;
        UiBuild.Text(back.Transform, "Unit", "KM/H", 15f, new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(120f, 20f), UiTheme.TextMuted, bold: true);

        // Seven rev lights across the top of the ring, green to red.
        var lights = new GameObject[7];
        var lightsRow = UiBuild.Element(p, "RPM Lights", new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(196f, 14f));
        for (int i = 0; i < 7; i++)
        {
            var c = i < 3 ? UiTheme.Success : i < 5 ? UiTheme.Accent : UiTheme.Danger;
            var dot = UiBuild.Box(lightsRow.Transform, "RpmLight" + NumberText.Of(i + 1), new Vector2(0f, 0.5f), new Vector2(i * 28f + 7f, 0f), new Vector2(14f, 14f), c, 7);
            dot.RaycastTarget = false;
            lights[i] = dot.GameObject;
        }

        var kmh = UiBuild.Slider(p, "Speed Bar", new Vector2(0.5f, 0f), new Vector2(0f, 34f), 220f, 0f, 1f, 0f);
        QuietBar(kmh);

        var nosNeedle = UiBuild.Element(p, "NoSNeedle", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(220f, 20f));
        UiBuild.Text(nosNeedle.Transform, "Label", "NOS", 14f, new Vector2(0f, 0.5f), new Vector2(-42f, 0f), new Vector2(40f, 18f), UiTheme.Secondary, TextAnchor.MiddleRight, bold: true);
        var nosBack = UiBuild.Box(nosNeedle.Transform, "NOS Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 10f), UiTheme.SurfaceSunken.WithAlpha(0.85f), 5);
        nosBack.RaycastTarget = false;
        var nosFill = UiBuild.Box(nosNeedle.Transform, "NOS Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 10f), new Color(0.45f, 0.8f, 1f), 5, UiTheme.Secondary);
        nosFill.Kind = ImageKind.Filled;
        nosFill.FillMethod = FillMethod.Horizontal;
        nosFill.RaycastTarget = false;

        return panel.GameObject.AddComponent<VP_DashboardInputs>(d =>
        {
            d.kmhLabel = speed;
            d.RPM_Image = rpm;
            d.kmhSlider = kmh;
            d.nosFillImage = nosFill;
            d.NoSNeedle = nosNeedle.GameObject;
            d.useCustomRPMLights = true;
            d.rpmLights = lights;
            d.nosBarValue = 100f;
        });
    }

    /// <summary>A slider that only shows a value: no knob, no pointer.</summary>
    static void QuietBar(Slider s)
    {
        if (s.HandleRect != null) s.HandleRect.GameObject.SetActive(false);
        foreach (var g in s.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        s.Interactable = true;
    }
}
