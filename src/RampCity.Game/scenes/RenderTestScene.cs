/*
 * Builds by hand a scene that shows many rendering features at once and lets keys switch some of
 * them. Build runs straight through from environment, camera, sun and post effects to the props,
 * with Lit and Place as helpers for materials and mesh objects. The controls script sits on the
 * post volume's object and changes, frame by frame, the effects Build added there. It finds the
 * paint ball and the overhead camera by object name, so those names must agree in both places. One
 * render texture joins the two cameras: the overhead one draws into it, and a screen in the main
 * view shows it.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Development scene "RenderTest": a lit, fogged plaza under a sky with coloured primitives, sun shadows, a
/// point light, a particle fountain, a text label and a second camera whose picture is shown on a screen in
/// the scene. The red box stands at +X, right of the camera that looks down +Z.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";
    public const int BuildIndex = 90;

    public static void Build()
    {
        // Comes before the fog distances, since a later reset would discard them. Fog is never
        // switched on explicitly here, so that state is whatever the reset leaves.
        RenderEnvironment.Reset();
        RenderEnvironment.FogStart = 40f;
        RenderEnvironment.FogEnd = 260f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 4.2f, -15f);
        cam.Transform.LookAt(new Vector3(0f, 1.4f, 2f));
        // The far clip lies well past the fog's end at 260, so distant geometry fades out before
        // it is cut off.
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 600f; });

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.86f); l.Intensity = 1.05f; l.CastShadows = true; });

        var volume = new GameObject("Post Volume").AddComponent<PostVolume>();
        volume.Profile.Add<Vignette>().Intensity = 0.32f;
        volume.Profile.Add<ColorAdjustments>().Saturation = 12f;
        volume.Profile.Add<DepthOfField>().FocusDistance = 15f;
        volume.Profile.Add<Glitch>();
        volume.Profile.Add<AccumulationBlur>().Amount = 0.6f;
        // Added above with its strength set but started inactive, so the first press of B turns it
        // on.
        volume.Profile.Get<AccumulationBlur>()!.Active = false;
        // Starts at 0, a clear picture. The effect has to be in the profile because the controls
        // look it up each frame and skip the fade when it is missing.
        volume.Profile.Add<ScreenFade>().Amount = 0f;
        // Must share the volume's object, because the script gets its volume with GetComponent.
        volume.GameObject.AddComponent<RenderTestControls>();

        // Ground: a large checker floor that runs out into the fog.
        var groundTex = DevMeshes.Checker(256, 8, new Color(0.46f, 0.5f, 0.47f), new Color(0.56f, 0.6f, 0.56f), "plaza tiles");
        var groundMat = new Material("ground") { MainTexture = groundTex };
        groundMat.SetFloat(Material.SmoothnessProperty, 0.1f);
        // The floor reaches 400 units from the origin on each side, beyond the fog's end, so its
        // edge does not show.
        Place("Ground", DevMeshes.Plane(new Vector2(800f, 800f), new Vector2(200f, 200f)), groundMat, Vector3.Zero, isStatic: true, shadows: false);

        var red = Lit("red", new Color(0.86f, 0.18f, 0.14f), 0.45f);
        var blue = Lit("blue", new Color(0.16f, 0.38f, 0.9f), 0.7f);
        var yellow = Lit("yellow", new Color(0.98f, 0.78f, 0.16f), 0.3f);
        var concrete = Lit("concrete", new Color(0.72f, 0.71f, 0.68f), 0.05f);
        var orange = Lit("orange", new Color(0.95f, 0.5f, 0.12f), 0.4f);

        // Box, ball and ramp heights are half the mesh height, which rests them on the ground:
        // this box is 2 high and placed at y 1. The drum is placed at y 0 instead.
        Place("Red Box (+X)", DevMeshes.Box(new Vector3(2f, 2f, 2f)), red, new Vector3(4.5f, 1f, 1f), yaw: 20f);
        Place("Blue Ball (-X)", DevMeshes.Sphere(1.3f), blue, new Vector3(-4.5f, 1.3f, 1.5f));
        Place("Yellow Drum", DevMeshes.Cylinder(0.9f, 2.4f), yellow, new Vector3(-1.2f, 0f, 4.5f));
        Place("Ramp", DevMeshes.Wedge(new Vector3(3f, 1.4f, 4f)), orange, new Vector3(1.4f, 0.7f, 6.5f), yaw: -15f);
        // The same ramp mirrored: it must look solid, not inside-out.
        var mirrored = Place("Ramp (mirrored)", DevMeshes.Wedge(new Vector3(3f, 1.4f, 4f)), orange, new Vector3(6.2f, 0.7f, 7.5f), yaw: 15f);
        // A negative X scale reverses the triangles' winding, which is what makes this a test of
        // face culling and normals.
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var paint = new Material("car paint", ShaderKind.CarPaint) { Color = new Color(0.55f, 0.04f, 0.1f) };
        paint.SetColor(Material.FresnelColorProperty, new Color(0.95f, 0.55f, 0.1f));
        paint.SetColor(Material.FresnelColor2Property, new Color(1f, 1f, 1f));
        paint.SetFloat(Material.FresnelPowerProperty, 2.5f);
        paint.SetFloat(Material.SmoothnessProperty, 0.85f);
        var ball = Place("Paint Ball", DevMeshes.Sphere(1f, 32, 20), paint, new Vector3(1.6f, 1f, 0.2f));
        // Drawn at the lowest quality, where the sun casts no shadow map.
        ball.AddComponent<BlobShadow>(b => { b.Size = new Vector2(3.4f, 3.4f); b.Offset = new Vector3(0f, -1f, 0f); b.Opacity = 0.7f; });

        var glow = Lit("glow", new Color(0.2f, 0.9f, 0.8f), 0.2f);
        // Lit returns a new material per call, so the emission affects this box alone.
        glow.SetEmission(new Color(0.1f, 0.55f, 0.5f));
        Place("Glow Box", DevMeshes.Box(new Vector3(0.8f, 0.8f, 0.8f)), glow, new Vector3(-2.6f, 0.4f, -1.5f), yaw: 35f);

        var glass = new Material("glass", ShaderKind.Transparent) { Color = new Color(0.55f, 0.8f, 1f, 0.35f) };
        glass.SetFloat(Material.SmoothnessProperty, 0.9f);
        Place("Glass Pane", DevMeshes.Box(new Vector3(2.4f, 1.6f, 0.12f)), glass, new Vector3(-0.4f, 0.8f, -2.6f), yaw: -10f, shadows: false);

        // Distant blocks, fading into the fog.
        for (int i = 0; i < 28; i++)
        {
            // Float division spreads the 28 blocks evenly round a full circle.
            float a = i / 28f * MathF.Tau;
            // The remainders scatter radius and height while giving the same layout on each run:
            // radius 45 to 135, height 6 to 30. For i = 1, 37 % 11 = 4 gives radius 81 and 53 % 7
            // = 4 gives height 22, so the block is centred at y 11.
            float r = 45f + (i * 37 % 11) * 9f;
            float height = 6f + (i * 53 % 7) * 4f;
            Place($"Block {i}", DevMeshes.Box(new Vector3(8f, height, 8f)), concrete,
                new Vector3(MathF.Sin(a) * r, height * 0.5f, MathF.Cos(a) * r + 30f), yaw: i * 17f, isStatic: true);
        }

        var lamp = new GameObject("Point Light");
        // Stands 1.5 above the spark fountain, at the same x and z, so its orange light seems to
        // come from the sparks.
        lamp.Transform.Position = new Vector3(-2.2f, 1.6f, 0.2f);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.55f, 0.2f); l.Intensity = 2.2f; l.Range = 7f; });

        // A fountain of sparks with a warm glow.
        var sparkMat = new Material("sparks", ShaderKind.Additive) { Color = new Color(1f, 0.7f, 0.3f, 1f) };
        var fountain = new GameObject("Spark Fountain");
        fountain.Transform.Position = new Vector3(-2.2f, 0.1f, 0.2f);
        // Pitching by -90 turns the object's forward axis straight up; the overhead camera uses
        // +90 to look down.
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        fountain.AddComponent<ParticleEmitter>(p =>
        {
            p.SharedMaterial = sparkMat;
            p.RateOverTime = 90f;
            p.StartLifetime = new FloatRange(0.8f, 1.4f);
            p.StartSpeed = new FloatRange(3.5f, 5.5f);
            p.StartSize = new FloatRange(0.18f, 0.34f);
            p.StartColor = new Color(1f, 0.9f, 0.5f);
            p.StartColor2 = new Color(1f, 0.45f, 0.1f);
            p.ConeAngle = 18f;
            p.Radius = 0.1f;
            p.GravityModifier = 0.8f;
            p.SimulationSpace = ParticleSpace.World;
            // Ends fully clear, so a spark fades out instead of vanishing at the end of its life.
            p.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Color.White), new ColorKey(0.7f, new Color(1f, 0.6f, 0.3f, 0.8f)), new ColorKey(1f, Color.Clear));
            p.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0.3f));
        });

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(4.5f, 3.1f, 1f);
        label.AddComponent<TextLabel>(t => { t.Text = "RenderTest +X"; t.Size = 0.55f; t.Color = new Color(1f, 0.86f, 0.3f); });

        // A second camera looking down on the plaza, shown on a screen at the back.
        var picture = new RenderTexture(256, 256, "overhead view");
        var overhead = new GameObject("Overhead Camera");
        overhead.Transform.Position = new Vector3(0f, 26f, 2f);
        overhead.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        // From 26 units up, a 40 degree view of a square picture covers about 19 units of ground
        // (2 × 26 × tan 20°), enough for the props near the centre.
        overhead.AddComponent<Camera>(c => { c.TargetTexture = picture; c.FieldOfView = 40f; c.Depth = -1f; });
        var screenMat = new Material("overhead screen", ShaderKind.Unlit) { MainTexture = picture };
        var frame = Place("Screen Frame", DevMeshes.Box(new Vector3(4.4f, 4.4f, 0.2f)), concrete, new Vector3(-6f, 3.2f, 9f), yaw: -20f);
        var screen = new GameObject("Screen");
        screen.Transform.SetParent(frame.Transform, false);
        // The frame is 0.2 deep, so its front face is at -0.1; the extra 0.01 keeps the two
        // surfaces from flickering through each other.
        screen.Transform.LocalPosition = new Vector3(0f, 0f, -0.11f);
        // Tips the flat, upward-facing plane so that it faces -Z, towards the main camera.
        screen.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        screen.AddComponent<MeshFilter>().SharedMesh = DevMeshes.Plane(new Vector2(4f, 4f), Vector2.One, "screen");
        screen.AddComponent<MeshRenderer>(r => { r.SharedMaterial = screenMat; r.CastShadows = false; });
    }

    /// <summary>
    /// Keys of the test scene: 1-3 quality level, G glitch, F depth of field, B motion blur, M fade to black,
    /// S grey picture, O spin the paint ball and the overhead camera.
    /// </summary>
    public sealed class RenderTestControls : Script
    {
        PostVolume? volume;
        Transform? ball, overhead;
        bool spin;

        protected override void OnFirstFrame()
        {
            // Lookups wait for the first frame because Build adds this script before it creates
            // the ball and the overhead camera. An object that is not found stays null and is
            // skipped when spinning.
            volume = GetComponent<PostVolume>();
            ball = Objects.Find("Paint Ball")?.Transform;
            overhead = Objects.Find("Overhead Camera")?.Transform;
        }

        protected override void OnFrame()
        {
            // Without a volume no key works, not even quality or spin.
            if (volume == null) return;
            var p = volume.Profile;
            // Relies on the number keys being consecutive in the enum: key 1 gives level 0, key 3
            // gives level 2.
            for (int i = 0; i < 3; i++) if (Input.GetKeyDown(Key.Alpha1 + i)) GraphicsQuality.SetLevel(i);
            if (Input.GetKeyDown(Key.G)) Toggle(p.Get<Glitch>());
            if (Input.GetKeyDown(Key.F)) Toggle(p.Get<DepthOfField>());
            if (Input.GetKeyDown(Key.B)) Toggle(p.Get<AccumulationBlur>());
            if (Input.GetKeyDown(Key.O)) spin = !spin;
            // The threshold tells the two states apart without an exact float comparison: 12 goes
            // to -100, and -100 back to 12. The 12 repeats the value set in Build, so change both
            // together.
            if (Input.GetKeyDown(Key.S) && p.Get<ColorAdjustments>() is { } c) c.Saturation = c.Saturation > -50f ? -100f : 12f;
            // Moves by 2 per second, so a full fade takes half a second while M is held and
            // reverses on release.
            if (p.Get<ScreenFade>() is { } fade) fade.Amount = Mathx.MoveTowards(fade.Amount, Input.GetKey(Key.M) ? 1f : 0f, Time.DeltaTime * 2f);
            if (spin)
            {
                ball?.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
                // The pivot is directly below the camera at (0, 26, 2), so the camera stays in
                // place and only its picture turns, once in 18 seconds.
                overhead?.RotateAround(new Vector3(0f, 0f, 2f), Vector3.UnitY, 20f * Time.DeltaTime);
            }
        }

        static void Toggle(PostEffect? e) { if (e != null) e.Active = !e.Active; }
    }

    /// <summary>
    /// Callers may share the result: both ramps use one orange material, and the distant blocks and
    /// screen frame one concrete, so a change to either shows on each user.
    /// </summary>
    static Material Lit(string name, Color color, float smoothness)
    {
        var m = new Material(name) { Color = color };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    /// <summary>
    /// Position is where the mesh's own origin goes, so the caller allows for its height. The
    /// object is returned for further changes, such as the mirrored scale or the blob shadow.
    /// </summary>
    static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f, bool isStatic = false, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = isStatic; r.CastShadows = shadows; });
        return go;
    }
}
