/*
 * Covers the helpers around the player camera: intro clips and hand-over, cinematic show, layer
 * draw distances, mini-map, orbit, shake and two kinds of fade. Tests that need the whole rig and
 * a car use CameraFixture; the others put one component on a bare GameHost. Components are
 * configured in the AddComponent callback and given a frame to start before they are driven. Some
 * rules are counted in frames and others in seconds, so Step and StepSeconds are not
 * interchangeable here.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Cameras;

/// <summary>The intro camera and its clips, the cinematic mode, draw distances, the mini-map, orbit, shake and fades.</summary>
public class CameraHelpersTests
{
    [Fact]
    public void EachIntroClipSweepsForFiveSecondsOrMoreAndEndsOnTheChasePoseWithTheHandOver()
    {
        var clips = IntroCameraClips.Build();
        // Names and order must both match the controller's list of states.
        Assert.Equal(AnimationCameraController.IntroStates, clips.Select(c => c.Name));
        foreach (var clip in clips)
        {
            Assert.True(clip.Length >= 5f, clip.Name);
            // The clip's only event is the hand-over, placed exactly at its end; earlier it would
            // cut the sweep short.
            var done = Assert.Single(clip.Events);
            Assert.Equal(nameof(AnimationCameraController.AnimationDone_P1), done.Method);
            Assert.Equal(clip.Length, done.Time);
            var start = Pose(clip, 0f);
            var end = Pose(clip, clip.Length);
            Assert.True(Vector3.Distance(end, IntroCameraClips.ChaseEnd) < 0.01f, clip.Name + " ends behind the car");
            Assert.True(Vector3.Distance(start, end) > 6f, clip.Name + " travels");
            // Never inside the car, never below the road, never far out over the pavements.
            for (float t = 0f; t <= clip.Length; t += 0.05f)
            {
                // Sampled every 0.05 s, about 100 poses for a five-second clip. Positions are
                // relative to the car, so the last test keeps the camera over 3 units from a point
                // 0.7 above the car's origin.
                var p = Pose(clip, t);
                Assert.True(p.Y > 0.4f && MathF.Abs(p.X) < 6f && Vector3.Distance(p, new Vector3(0f, 0.7f, 0f)) > 3f, $"{clip.Name} at {t:0.00} s: {p}");
            }
        }
    }

    /// <summary>
    /// Reads the position straight from the curves without playing the clip. Single throws if an
    /// axis has no curve or more than one.
    /// </summary>
    static Vector3 Pose(AnimationClip clip, float t)
    {
        float Value(ClipProperty p) => clip.Curves.Single(c => c.Property == p).Curve.Evaluate(t);
        return new Vector3(Value(ClipProperty.PositionX), Value(ClipProperty.PositionY), Value(ClipProperty.PositionZ));
    }

    [Fact]
    public void AnIntroStateWithoutTheEndEventNeverHandsOver()
    {
        using var f = new CameraFixture(introAtStart: true);
        var animator = f.Rig.Intro.GetComponent<Animator>()!;
        // A two-second clip with no events: after 8 s it is long over, yet the intro must stay up
        // because only the event hands over, not the clip's end.
        animator.AddState("endless", new AnimationClip("endless", 2f));
        animator.Play("endless");
        f.StepSeconds(8f);
        Assert.False(f.City.activateExternalKeys);
        Assert.True(f.Rig.Intro.GameObject.ActiveSelf);
        Assert.False(f.Rig.PlayerEngineCamera.Enabled);

        f.Rig.Intro.LateStart(); // a real intro again: it hands over at its end
        // The extra 0.2 s lets the end event fire and the cameras switch.
        f.StepSeconds(IntroCameraClips.Length + 0.2f);
        Assert.True(f.City.activateExternalKeys);
        Assert.False(f.Rig.Intro.GameObject.ActiveSelf);
        Assert.True(f.Rig.PlayerEngineCamera.Enabled);
    }

    [Fact]
    public void TheIntroCameraFieldOfViewDriftsToThePlayerCameras()
    {
        using var f = new CameraFixture(introAtStart: true);
        // Set far from the player's value so that the drift is visible; the comparison is rounded
        // to whole degrees.
        f.Rig.IntroCamera.FieldOfView = 20f;
        f.StepSeconds(1.5f);
        Assert.Equal(f.Rig.PlayerEngineCamera.FieldOfView, f.Rig.IntroCamera.FieldOfView, 0);
    }

    /// <summary>
    /// Stands for a combination of menu flags; SetMode does the translation.
    /// </summary>
    public enum Mode { Free, Race, Challenge, Plane }

    [Theory]
    [InlineData(Mode.Free, true)]
    [InlineData(Mode.Race, false)]
    [InlineData(Mode.Challenge, false)]
    public void TheCinematicShowGivesControlBackInFreeDriveOnly(Mode mode, bool givesBack)
    {
        using var f = new CameraFixture();
        SetMode(mode);
        var script = Objects.FindFirst<CinematicModeScript>()!;
        // The script sets the camera mode when it starts, as the next test shows, so those frames
        // must pass before the show begins.
        f.Step(2);
        script.StartCinematicAnimation();
        f.Step(3);
        Assert.Equal(CameraMode.CINEMATIC, f.Cam.cameraMode);
        Assert.True(f.Rig.Cinematic.GameObject.ActiveSelf);
        Assert.False(f.Car.canControl);
        Assert.False(f.Car.engineRunning);

        // The 0.3 s margin covers the frames in which the show ends.
        f.StepSeconds(CinematicModeScript.ShowSeconds + 0.3f);
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);
        Assert.False(f.Rig.Cinematic.GameObject.ActiveSelf);
        // The camera returns in every mode, but in a race or challenge the car and the keys stay
        // locked after the show.
        Assert.Equal(givesBack, f.Car.canControl);
        Assert.Equal(givesBack, f.Car.engineRunning);
        Assert.Equal(givesBack, f.City.activateExternalKeys);
    }

    [Theory]
    [InlineData(Mode.Free, true)]
    [InlineData(Mode.Challenge, true)]
    [InlineData(Mode.Plane, false)]
    public void TheCinematicScriptLeavesTheCamerasAloneInThePlaneChallenge(Mode mode, bool touches)
    {
        using var game = new GameHost();
        SetMode(mode);
        // Half-screen viewport and cinematic mode are starting values the script would change, so
        // leaving them alone can be told from resetting them.
        var intro = new GameObject("intro").AddComponent<Camera>(c => c.Viewport = new Rect(0.5f, 0f, 0.5f, 1f));
        var cam = new GameObject("player").AddComponent<VP_Camera>(v => v.cameraMode = CameraMode.CINEMATIC);
        new GameObject("script").AddComponent<CinematicModeScript>(s => s.p1AnimCamera = intro.GameObject);
        game.Step(1);
        Assert.Equal(touches ? Rect.Unit : new Rect(0.5f, 0f, 0.5f, 1f), intro.Viewport);
        Assert.Equal(touches ? CameraMode.TPS : CameraMode.CINEMATIC, cam.cameraMode);
    }

    /// <summary>
    /// Writes all four static values every time, so nothing remains from an earlier mode. The plane
    /// mode is a challenge with number 0; the ordinary challenge uses 2.
    /// </summary>
    static void SetMode(Mode mode)
    {
        MainMenuController.isFreeDriveSelected = mode == Mode.Free;
        MainMenuController.isRacingSelected = mode == Mode.Race;
        MainMenuController.isChallengeRaceSelected = mode is Mode.Challenge or Mode.Plane;
        MainMenuController.challengeRaceNumber = mode == Mode.Plane ? 0 : 2;
    }

    [Fact]
    public void DrawDistancesTakeTheLaterPairForTheSameLayerAndLeaveTheRestAtTheDefault()
    {
        using var game = new GameHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var culling = cam.GameObject.AddComponent<CameraCulling>(c =>
        {
            c.defaultDistance = 800f;
            // Pairs 1 and 3 both name layer 10. They are applied in order, so 90 replaces 150.
            c.LayerID1 = 10; c.LayerDistance1 = 150f;
            c.LayerID2 = 13; c.LayerDistance2 = 400f;
            c.LayerID3 = 10; c.LayerDistance3 = 90f;
        });
        game.Step(1);
        Assert.Equal(800f, cam.FarClip);
        Assert.Equal(90f, cam.LayerCullDistances[10]);
        Assert.Equal(400f, cam.LayerCullDistances[13]);
        // Pairs 4 to 6 were left alone: they all name layer 0, the last of them wins.
        Assert.Equal(300f, cam.LayerCullDistances[0]);
        // No pair names layer 5, so it keeps the default distance.
        Assert.Equal(800f, cam.LayerCullDistances[5]);
        Assert.Equal(32, culling.LayerIndex.Length);
    }

    [Fact]
    public void TheMiniMapLooksStraightDownOnTheCarWithItsHeadingUp()
    {
        using var f = new CameraFixture();
        var map = f.Rig.MiniMapCamera;
        // Remembered before the car turns: the map follows X and Z but must hold its height.
        float height = map.Transform.Position.Y;
        f.Car.Transform.Rotation = Quat.Euler(0f, 35f, 0f);
        f.Step(3);
        var car = f.CarPosition;
        Assert.Equal(car.X, map.Transform.Position.X, 2);
        Assert.Equal(car.Z, map.Transform.Position.Z, 2);
        Assert.Equal(height, map.Transform.Position.Y, 2);
        // A dot product above 0.999 allows a tilt of about 2.5 degrees from straight down.
        Assert.True(Vector3.Dot(map.Transform.Forward, -Vector3.UnitY) > 0.999f);
        // The car's nose is flattened to the ground plane first, because its pitch on the springs
        // must not count. 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(map.Transform.Up, f.Car.Transform.Forward with { Y = 0f }) > 0.99f);
        var arrow = Objects.Find(CityCameras.MiniMapArrowName)!.Transform;
        Assert.Equal(MiniMapCamPos.ArrowHeight, arrow.Position.Y, 2);
        Assert.Equal(car.X, arrow.Position.X, 2);
        Assert.True(map.IsActiveAndEnabled && map.TargetTexture != null && map.Orthographic);
    }

    [Fact]
    public void OrbitingKeepsTheDistanceToThePivot()
    {
        using var game = new GameHost();
        var pivot = new GameObject("pivot").Transform;
        var cam = new GameObject("cam");
        // The distance to the pivot at the origin is the root of 9 + 4 + 16 = 29, about 5.39.
        cam.Transform.Position = new Vector3(3f, 2f, -4f);
        cam.Transform.LookAt(Vector3.Zero);
        var orbit = cam.AddComponent<OrbitCam2>(o => o.pivot = pivot);
        game.Step(1);
        // The button is held for a frame before the pointer moves, and the distance is checked at
        // once so that the drag starts from a known value.
        Input.SetMouseButton(MouseButton.Left, true);
        game.Step(1);
        Assert.Equal(MathF.Sqrt(29f), orbit.distance, 3);
        for (int i = 0; i < 30; i++)
        {
            // Positions are absolute, so each frame adds 60 across and 20 in the other axis.
            Input.SetPointer(new Vector2(400f + i * 60f, 300f + i * 20f));
            game.Step(1);
        }
        Input.SetMouseButton(MouseButton.Left, false);
        game.Step(1);
        Assert.Equal(MathF.Sqrt(29f), Vector3.Distance(cam.Transform.Position, pivot.Position), 2);
        // Without this check a camera that ignored the drag would also keep its distance.
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(3f, 2f, -4f)) > 0.2f, "the drag moved the camera round");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vec3.SafeNormalize(-cam.Transform.Position)) > 0.99f, "still looking at the pivot");
    }

    [Fact]
    public void AShakeReplacesTheLocalXAndYAndASecondCallDuringItIsIgnored()
    {
        using var game = new GameHost();
        var cam = new GameObject("cam");
        // Well away from zero, so a shake that added to X and Y would leave them near 4 and 5,
        // while one that replaces them gives values within 0.05.
        cam.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        var shake = cam.AddComponent<ShakeCam>(s => { s.cameraShakeDuration = 0.2f; s.cameraShakeAmount = 0.05f; });
        game.Step(1);
        shake.ShakeCamera();
        game.Step(1);
        var p = cam.Transform.LocalPosition;
        Assert.True(MathF.Abs(p.X) <= 0.05f && MathF.Abs(p.Y) <= 0.05f && p.Z == 6f, p.ToString());
        shake.ShakeCamera(); // ignored: one shake at a time
        // Longer than the 0.2 s shake. Had the second call taken the shaken position as the one to
        // return to, the exact position below would not come back.
        game.StepSeconds(0.25f);
        Assert.False(shake.isShakeStarted);
        Assert.Equal(new Vector3(4f, 5f, 6f), cam.Transform.LocalPosition);
    }

    [Fact]
    public void AFullFaderFadeIsFiftyFramesAndTheOpaquePictureStaysUp()
    {
        using var game = new GameHost();
        var canvas = UiBuild.Canvas("fade");
        var image = UiBuild.Fill(canvas.Transform, "picture").GameObject.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0f);
        // Switched off, so the fader has to turn the picture on itself when a fade begins.
        image.GameObject.SetActive(false);
        var fader = canvas.GameObject.AddComponent<Fader>(f => f.FadingCanvas = image);
        game.Step(1);
        fader.fading = true;
        // Each frame changes the alpha by 1/50: after 49 frames it is about 0.98, and the fiftieth
        // must land exactly on 1.
        game.Step(49);
        Assert.True(image.Alpha < 1f);
        Assert.True(image.GameObject.ActiveSelf);
        game.Step(1);
        Assert.Equal(1f, image.Alpha);
        game.Step(120);
        Assert.Equal(1f, image.Alpha);
        Assert.True(image.GameObject.ActiveSelf, "an opaque fade picture stays on");

        // The way back takes the same fifty frames, but here the picture is switched off once it
        // is clear.
        fader.fading = false;
        game.Step(49);
        Assert.True(image.Alpha > 0f && image.GameObject.ActiveSelf);
        game.Step(1);
        Assert.Equal(0f, image.Alpha);
        Assert.False(image.GameObject.ActiveSelf);

        image.Alpha = 7f; // a bad value from elsewhere is clamped, never shown above opaque
        // The finished fade switched the picture off, so it is turned on again before the bad
        // value is tried.
        image.GameObject.SetActive(true);
        fader.fading = true;
        game.Step(1);
        Assert.Equal(1f, image.Alpha);
    }

    /// <summary>
    /// Only a fully opaque picture fades to clear. One at 0 or 0.5 fades to opaque, and the
    /// half-shown one first jumps to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    public void AScreenFadeRunsFromOpaqueToClearOrFromClearToOpaqueOnRealTime(float alpha, float to)
    {
        using var game = new GameHost();
        var canvas = UiBuild.Canvas("fade");
        var image = UiBuild.Fill(canvas.Transform, "picture").GameObject.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(alpha);
        // Kept off while the component is added and its duration set, so the fade starts at
        // SetActive(true) below.
        image.GameObject.SetActive(false);
        var fade = image.GameObject.AddComponent<FadeScreenControl>(f => f.duration = 1f);
        Time.TimeScale = 0f; // a paused game still fades
        image.GameObject.SetActive(true);
        Assert.Equal(1f - to, image.Alpha); // starts from the far end, also from a half-shown picture
        game.StepSeconds(0.5f);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        // 1.1 s in total, past the one-second duration, so the alpha must be exactly at its
        // target.
        game.StepSeconds(0.6f);
        Assert.Equal(to, image.Alpha);
        // -1 means that no tween is held any more once the fade is over.
        Assert.Equal(-1, fade.tweenId);
        Assert.Equal(to == 1f, image.GameObject.ActiveSelf); // after a fade out the picture goes away
        // The time scale is static, so it is put back to normal speed.
        Time.TimeScale = 1f;
    }
}
