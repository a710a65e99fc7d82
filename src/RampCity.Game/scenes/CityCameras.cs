using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game;

/// <summary>
/// The city's cameras: the player camera with its occlusion trigger, pivot, engine camera, draw distances and
/// speed-up streaks; the race-start intro camera on its anchor at the car; the cinematic rig; the mini-map
/// camera with its render texture and car marker; the camera shake and the two fades.
/// </summary>
public static class CityCameras
{
    public const string PlayerCameraName = "PlayerCamera";
    public const string IntroAnchorName = "RaceStartCameraAnchor";
    public const string IntroCameraName = "RaceStartCamera";
    public const string CinematicName = "CinematicCameraSystem";
    public const string CinematicScriptName = "CinematicMode";
    public const string MiniMapCameraName = "MiniMapCamera";
    public const string MiniMapArrowName = "MiniMapPlayerArrow";
    public const int MiniMapPixels = 256;
    /// <summary>The layer only the mini-map camera draws (the car marker high above the city).</summary>
    public const int MiniMapLayer = 21;
    /// <summary>Half the height of the ground the mini-map shows, metres.</summary>
    public const float MiniMapHalfSize = 120f;

    /// <summary>Where the city's layers are (the view's blockers, props and trees for the draw distances, what the map shows).</summary>
    public readonly record struct Layers(int CameraBlockers, int Props, float PropsDistance, int Trees, float TreesDistance, int MapLayerMask);

    public sealed class Rig
    {
        public required VP_Camera PlayerCamera { get; init; }
        public required Camera PlayerEngineCamera { get; init; }
        public required Camera IntroCamera { get; init; }
        public required AnimationCameraController Intro { get; init; }
        public required CinematicCameraRig Cinematic { get; init; }
        public required RenderTexture MiniMapPicture { get; init; }
        public required Camera MiniMapCamera { get; init; }
    }

    /// <summary>Which camera shows the city when it starts.</summary>
    public enum Start { Intro, Player, None }

    /// <summary>Builds the cameras; <paramref name="start"/> says which one is on when the scene starts.</summary>
    public static Rig Build(CitySceneManager city, Layers layers, Start start)
    {
        var cinematic = new GameObject(CinematicName).AddComponent<CinematicCameraRig>();
        cinematic.GameObject.SetActive(false);

        var (vp, engineCam) = PlayerCamera(city, cinematic, layers);
        var (introCam, intro) = IntroCamera(city, engineCam);
        intro.GameObject.SetActive(start == Start.Intro);
        engineCam.Enabled = start == Start.Player;

        var script = new GameObject(CinematicScriptName);
        script.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        script.AddComponent<CinematicModeScript>(c =>
        {
            c.cinematicCameraSystem = cinematic.GameObject;
            c.p1AnimCamera = intro.GameObject;
        });

        var (mapCam, picture) = MiniMap(layers.MapLayerMask);
        return new Rig
        {
            PlayerCamera = vp, PlayerEngineCamera = engineCam, IntroCamera = introCam, Intro = intro, Cinematic = cinematic,
            MiniMapPicture = picture, MiniMapCamera = mapCam,
        };
    }

    static (VP_Camera, Camera) PlayerCamera(CitySceneManager city, CinematicCameraRig cinematic, Layers layers)
    {
        var root = new GameObject(PlayerCameraName);
        root.AddComponent<ScriptDefiner>(d =>
        {
            d.citySceneMan = city;
            d.cinematicCam_ScriptDefiner = cinematic;
        });
        var pivot = new GameObject(VP_Camera.PivotName, root.Transform);
        var camObject = new GameObject(VP_Camera.CameraName, pivot.Transform) { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.2f;
            c.CullingMask = ~(1 << MiniMapLayer);
        });
        camObject.AddComponent<AudioListener>();
        camObject.AddComponent<CameraCulling>(c =>
        {
            c.defaultDistance = 1000f;
            c.LayerID1 = layers.Props;
            c.LayerDistance1 = layers.PropsDistance;
            c.LayerID2 = layers.Trees;
            c.LayerDistance2 = layers.TreesDistance;
            // The pairs left over repeat the first, so they change nothing.
            c.LayerID3 = c.LayerID4 = c.LayerID5 = c.LayerID6 = layers.Props;
            c.LayerDistance3 = c.LayerDistance4 = c.LayerDistance5 = c.LayerDistance6 = layers.PropsDistance;
        });
        camObject.AddComponent<ShakeCam>();
        SpeedStreaks(camObject.Transform);

        var vp = root.AddComponent<VP_Camera>(v =>
        {
            v.pivot = pivot.Transform;
            v.occlusionLayerMask = 1 << layers.CameraBlockers;
        });
        return (vp, cam);
    }

    /// <summary>White streaks rushing past the lens while the car boosts ("OverSpeedCamEffect").</summary>
    static void SpeedStreaks(Transform camera)
    {
        var fx = new GameObject(VP_Camera.SpeedEffectName, camera);
        fx.Transform.LocalPosition = new Vector3(0f, 0f, 14f);
        fx.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f); // emits back towards the lens
        var streak = new Material("speed streaks", ShaderKind.Additive) { Color = new Color(1f, 1f, 1f, 0.8f) };
        fx.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = true;
            p.SharedMaterial = streak;
            p.RateOverTime = 140f;
            p.MaxParticles = 240;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 14f;
            p.Radius = 3.2f;
            p.StartSpeed = new FloatRange(34f, 46f);
            p.StartLifetime = new FloatRange(0.32f, 0.42f);
            p.StartSize = new FloatRange(0.12f, 0.3f);
            p.StartColor = new Color(1f, 1f, 1f, 0.95f);
            p.StartColor2 = new Color(0.75f, 0.88f, 1f, 0.8f);
            p.SimulationSpace = ParticleSpace.Local;
            p.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Color.Clear), new ColorKey(0.3f, Color.White),
                new ColorKey(0.85f, Color.White), new ColorKey(1f, Color.Clear));
        });
    }

    static (Camera, AnimationCameraController) IntroCamera(CitySceneManager city, Camera playerCamera)
    {
        var anchor = new GameObject(IntroAnchorName);
        anchor.AddComponent<IntroCameraAnchor>();
        var go = new GameObject(IntroCameraName, anchor.Transform);
        go.Transform.LocalPosition = IntroCameraClips.ChaseEnd;
        var cam = go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.2f;
            c.Depth = 1f;
            c.CullingMask = ~(1 << MiniMapLayer);
        });
        var animator = go.AddComponent<Animator>();
        IntroCameraClips.AddStates(animator);
        var intro = go.AddComponent<AnimationCameraController>(a =>
        {
            a.thisCam = cam;
            a.playerCamera = playerCamera;
            a.citySceneMan = city;
        });
        return (cam, intro);
    }

    static (Camera, RenderTexture) MiniMap(int mapMask)
    {
        var picture = new RenderTexture(MiniMapPixels, MiniMapPixels, "mini-map");
        var go = new GameObject(MiniMapCameraName);
        go.Transform.SetPositionAndRotation(new Vector3(0f, MiniMapCamPos.ArrowHeight + 100f, 0f), Quat.Euler(90f, 0f, 0f));
        var cam = go.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = MiniMapHalfSize;
            c.NearClip = 1f;
            c.FarClip = MiniMapCamPos.ArrowHeight + 200f;
            c.TargetTexture = picture;
            c.ClearFlags = CameraClear.SolidColor;
            c.BackgroundColor = new Color(0.16f, 0.3f, 0.36f);
            c.Depth = -10f;
            c.CullingMask = mapMask | (1 << MiniMapLayer);
        });

        var arrow = new GameObject(MiniMapArrowName) { Layer = MiniMapLayer };
        arrow.Transform.Position = new Vector3(0f, MiniMapCamPos.ArrowHeight, 0f);
        arrow.AddComponent<MeshFilter>(f => f.SharedMesh = ArrowMesh());
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = new Material("map arrow", ShaderKind.Unlit) { Color = Color.White };
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        go.AddComponent<MiniMapCamPos>(m => m.playerArrow = arrow.Transform);
        return (cam, picture);
    }

    /// <summary>
    /// A flat arrowhead about 14 m long with a dark outline, drawn in its own XY plane pointing +Y and facing -Z:
    /// the marker's rotation (90, car yaw, 0) lays it flat, facing up, pointing along the car.
    /// </summary>
    static Mesh ArrowMesh()
    {
        return MeshBuilder.Build("map arrow", b =>
        {
            void Head(float scale, float lift, Color color)
            {
                b.Color = color;
                var tip = new Vector3(0f, 8f * scale, -lift);
                var left = new Vector3(-6f * scale, -6f * scale, -lift);
                var notch = new Vector3(0f, -2.5f * scale, -lift);
                var right = new Vector3(6f * scale, -6f * scale, -lift);
                b.AddTriangle(tip, right, notch);
                b.AddTriangle(tip, notch, left);
            }
            Head(1.25f, 0f, new Color(0.08f, 0.1f, 0.16f));
            Head(1f, 0.5f, UiTheme.Accent);
        });
    }
}

