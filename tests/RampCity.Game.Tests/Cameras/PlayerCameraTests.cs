/*
 * Pins how the player's chase camera places itself, widens its view, reacts to blockers and
 * switches to the interior. Apart from the pure speed-shrink check, each test builds its own
 * CameraFixture, normally freezes the car, changes one cause (a flag, a key, a collider), steps
 * the game long enough for the eased values to settle, and then reads the camera's pose or fields.
 * CameraAhead is signed along the car's heading, so negative means the camera is behind. The boost
 * flags, key states and captured log are static, so tests set them explicitly, release them, or
 * measure them as differences.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Cameras;

/// <summary>The player camera's chase, air, occlusion, field-of-view, look-behind and switch rules.</summary>
public class PlayerCameraTests
{
    [Fact]
    public void ChaseViewSitsBehindAndAboveTheCarPitchedDown()
    {
        using var f = new CameraFixture();
        f.Freeze();
        f.StepSeconds(2f);
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);
        Assert.InRange(f.CameraAhead, -f.Cam.TPSDefaultDistance - 0.2f, -f.Cam.TPSDefaultDistance + 0.2f);
        Assert.InRange(f.CameraPosition.Y - f.CarPosition.Y, f.Cam.TPSHeightDefault - 0.2f, f.Cam.TPSHeightDefault + 0.2f);
        // +pitch looks down: the chase camera's added pitch tips its view down towards the road.
        float pitch = Mathx.DeltaAngle(0f, f.Cam.Transform.EulerAngles.X);
        Assert.InRange(pitch, f.Cam.TPSPitchDefault - 0.5f, f.Cam.TPSPitchDefault + 0.5f);
        // Checks the sign convention independently of the Euler angle: whatever pitch is reported,
        // the view direction itself must point below the horizon.
        Assert.True(f.Cam.Transform.Forward.Y < -0.05f, "the chase camera looks down at the car");
        Assert.True(Vector3.Dot(f.Cam.Transform.Forward, f.Car.Transform.Forward) > 0.95f, "and along the car's heading");
    }

    /// <summary>
    /// The rows fit 1 - 0.25 × min(km/h / 100, 1): 50 km/h gives 0.875, and 250 km/h is capped at
    /// the 0.75 already reached at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 50f, 0.875f)]
    [InlineData(false, 100f, 0.75f)]
    [InlineData(false, 250f, 0.75f)]
    [InlineData(true, 0f, 1f)]
    public void DistanceHeightAndPitchShrinkWithSpeed(bool backwards, float kmh, float expected)
    {
        // SpeedShrink takes a velocity in metres per second, hence the division by 3.6.
        var v = new Vector3(0f, 0f, kmh / 3.6f * (backwards ? -1f : 1f));
        Assert.Equal(expected, VP_Camera.SpeedShrink(v), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HighInTheAirTheChaseCameraRisesAndPitchesDownMore(bool inAir)
    {
        using var f = new CameraFixture(airControl: true);
        f.Freeze();
        // The flag alone stands for being high in the air; the frozen car never has to leave the
        // ground. The fixture must be built with airControl, or this lookup returns null.
        f.Car.GetComponent<airControl>()!.parachuteCanBeOpenedNow = inAir;
        f.StepSeconds(5f);
        var c = f.Cam;
        Assert.Equal(inAir ? c.airTPSHeight : c.TPSHeightDefault, c.TPSHeight, 2);
        Assert.Equal(inAir ? c.airTPSPitchAngle : c.TPSPitchDefault, c.TPSPitchAngle, 2);
        Assert.Equal(inAir ? c.airTPSTilt : c.TPSTiltDefault, c.TPSTiltMaximum, 2);
        // Airborne counts as boost for the chase camera's field of view.
        Assert.InRange(c.targetFieldOfView, (inAir ? 50f + 45f : 55f) - 0.2f, (inAir ? 50f + 45f : 55f) + 0.2f);
    }

    [Fact]
    public void ABlockedViewPullsTheCameraInAndUpThenItHoldsASecondAndGrowsBack()
    {
        using var f = new CameraFixture();
        f.Freeze();
        f.StepSeconds(1f);
        float full = f.Cam.TPSDefaultDistance;
        // A blocker over the whole view, wherever the camera goes (a trigger, so the wheels' rays pass through it).
        var wall = new GameObject("Building") { Layer = CityScene.Layers.CameraBlockers };
        // The box is 24 m high and centred 10 m up, so it reaches from 2 m below the car's
        // position to 22 m above it. The camera therefore stays blocked even after it has risen.
        wall.Transform.Position = f.CarPosition - f.Car.Transform.Forward * 4f + new Vector3(0f, 10f, 0f);
        wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(14f, 24f, 8f); b.IsTrigger = true; });
        f.StepSeconds(1f);

        Assert.True(f.Cam.isItOccluding);
        // The occluding distance moves by this much per frame, so it can pass its goal by up to
        // one step. The ranges below allow for that at both ends, 2 m and the full distance.
        float step = f.Cam.changeDistanceInTime * f.Game.Host.FrameDelta;
        Assert.InRange(f.Cam.TPSOccludingDistance, 2f - step - 1e-3f, 2f);
        Assert.InRange(f.Cam.TPSDistance, 2f - step - 0.05f, 2.1f);
        // The height eases more slowly than the distance, so it gets three more seconds before it
        // is compared.
        f.StepSeconds(3f);
        Assert.Equal(f.Cam.TPSOccludingHeight, f.Cam.TPSHeight, 1);

        Objects.Destroy(wall);
        // Stays inside the one-second hold. The next 1.5 s bring the total to 2.3 s, leaving about
        // 1.3 s of growth after the hold ends.
        f.StepSeconds(0.8f);
        Assert.False(f.Cam.isItOccluding);
        Assert.True(f.Cam.TPSOccludingDistance <= 2f, "the distance holds for a second after the view clears");
        f.StepSeconds(1.5f);
        Assert.InRange(f.Cam.TPSOccludingDistance, full, full + step + 1e-3f);
    }

    [Fact]
    public void OnlyTheBlockerLayerCountsAsBlockingTheViewAlthoughBlockersMeetNothing()
    {
        using var f = new CameraFixture();
        f.Freeze();
        Game.CityWorld.CityLayers.ApplyCollisionRules(); // as the city has them: blockers push and report nothing
        var post = new GameObject("Lamp post"); // default layer, like the cars and street props
        post.Transform.Position = f.CarPosition - f.Car.Transform.Forward * 4f + new Vector3(0f, 2f, 0f);
        post.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 6f, 2f));
        f.StepSeconds(1f);
        Assert.False(f.Cam.isItOccluding);
        Assert.Equal(f.Cam.TPSDefaultDistance, f.Cam.TPSDistance, 1);

        // Removed at once rather than at the end of a frame, so the building is the only thing
        // that can raise the flag in the next three frames.
        Objects.DestroyImmediate(post);
        var building = new GameObject("Building") { Layer = CityScene.Layers.CameraBlockers };
        building.Transform.Position = f.CarPosition - f.Car.Transform.Forward * 5f + new Vector3(0f, 2f, 0f);
        building.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 6f, 2f));
        f.Step(3);
        Assert.True(f.Cam.isItOccluding);
    }

    public enum Boost { None, Nos, SpeedStrip, InAir }

    /// <summary>
    /// Without boost the rows fit 55 + 20 × s, where s = min(km/h / 150, 1). With boost, the chase
    /// view uses 50 + 21 × s + 45 and the interior 50 + 3 × s + 35: NOS at 75 km/h would sit at
    /// 60.5 + 45 in the chase view. Being in the air counts as boost only in the chase view, so the
    /// last interior row keeps the plain 75.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, Boost.None, 55f)]
    [InlineData(false, 75f, Boost.None, 65f)]
    [InlineData(false, 150f, Boost.None, 75f)]
    [InlineData(false, 300f, Boost.None, 75f)]
    [InlineData(false, 150f, Boost.Nos, 71f + 45f)]
    [InlineData(false, 0f, Boost.SpeedStrip, 50f + 45f)]
    [InlineData(false, 75f, Boost.InAir, 60.5f + 45f)]
    [InlineData(true, 0f, Boost.None, 55f)]
    [InlineData(true, 150f, Boost.Nos, 53f + 35f)]
    [InlineData(true, 75f, Boost.SpeedStrip, 51.5f + 35f)]
    [InlineData(true, 150f, Boost.InAir, 75f)]
    public void FieldOfViewWidensWithSpeedAndBoost(bool interior, float kmh, Boost boost, float expected)
    {
        using var f = new CameraFixture(airControl: true);
        f.Freeze(kmh);
        if (interior)
        {
            // ChangeCamera does nothing until this is set, and the row would then silently measure
            // the chase view.
            f.City.activateExternalKeys = true;
            f.Cam.ChangeCamera();
            Assert.Equal(CameraMode.INTERIOR, f.Cam.cameraMode);
        }
        // All three causes are written in every row, false included, because the two car flags are
        // static and could still hold an earlier row's value.
        VP_CarController.isNosUsing_P1 = boost == Boost.Nos;
        VP_CarController.isOnSpeedUpBump_P1 = boost == Boost.SpeedStrip;
        f.Car.GetComponent<airControl>()!.parachuteCanBeOpenedNow = boost == Boost.InAir;
        f.StepSeconds(4f);
        Assert.InRange(f.Cam.targetFieldOfView, expected - 0.2f, expected + 0.2f);
        Assert.InRange(f.Rig.PlayerEngineCamera.FieldOfView, expected - 0.2f, expected + 0.2f);
        // The streaks run with NOS or on a speed-up strip only.
        bool streaks = boost is Boost.Nos or Boost.SpeedStrip;
        Assert.Equal(streaks, f.Cam.speedUpEffect!.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LookBehindShowsTheCarFromTheFrontWhileItLasts(bool slowMotion)
    {
        using var f = new CameraFixture();
        f.Freeze();
        var strike = new GameObject("F16AttackSystem").AddComponent<F16AttackSystem>();
        f.Cam.f16AttackSystem = strike;
        f.StepSeconds(1.5f);
        Assert.True(f.CameraAhead < -4f);

        if (slowMotion) strike.isSlowMotionStarted = true; else Input.SetKey(Key.T, true);
        // The captured log keeps earlier lines, so only the growth from here counts: 2 s at 60
        // frames a second gives 120.
        int before = CountLines(VP_Camera.SlowMotionLogLine);
        f.StepSeconds(2f);
        Assert.True(f.CameraAhead > 4f, "the camera comes round in front of the car, looking back past it");
        Assert.Equal(f.Cam.TPSRotationDampingHighestValue, f.Cam.TPSRotationDamping);
        Assert.Equal(120, CountLines(VP_Camera.SlowMotionLogLine) - before); // every frame while it lasts

        if (slowMotion) strike.isSlowMotionStarted = false; else Input.SetKey(Key.T, false);
        f.StepSeconds(2f);
        Assert.True(f.CameraAhead < -4f);
        Assert.Equal(f.Cam.TPSRotationDampingDefaultValue, f.Cam.TPSRotationDamping, 2);
    }

    [Fact]
    public void ReversingTurnsTheViewRoundAndClearsTheDragAngles()
    {
        using var f = new CameraFixture();
        f.Freeze();
        // A drag acts immediately, before any frame runs: 40 × 7.5 × 0.02 = 6 sideways, and the
        // vertical part changes sign, so -20 gives +2.
        f.Cam.OnDrag(new Vector2(40f, -20f));
        Assert.Equal(40f * 7.5f * 0.02f, f.Cam.orbitX, 3);
        Assert.Equal(20f * 5f * 0.02f, f.Cam.orbitY, 3);
        f.Car.direction = -1;
        f.StepSeconds(2f);
        Assert.Equal(0f, f.Cam.orbitX);
        Assert.Equal(0f, f.Cam.orbitY);
        Assert.True(f.CameraAhead > 4f);
        Assert.Equal(f.Cam.TPSRotationDampingHighestValue, f.Cam.TPSRotationDamping);
    }

    [Fact]
    public void TheSwitchTogglesChaseAndInteriorOnlyOnceTheControlsAreLive()
    {
        using var f = new CameraFixture();
        f.Freeze();
        // Tries both routes, the direct call and the key, while the controls are still locked.
        f.Cam.ChangeCamera();
        PressC(f);
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);

        f.City.activateExternalKeys = true;
        PressC(f);
        Assert.Equal(CameraMode.INTERIOR, f.Cam.cameraMode);
        Assert.True(VP_Camera.isInteriorCamActive);
        Assert.True(VP_Camera.isInteriorCameraP1);
        // The interior view rides on the car by being parented to its anchor; going back to chase
        // must detach it again, or the camera would keep moving rigidly with the car.
        Assert.Same(f.Cam.interiorCam, f.Cam.Transform.Parent);

        f.Cam.ChangeCamera();
        f.Step(2);
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);
        Assert.False(VP_Camera.isInteriorCamActive);
        Assert.False(VP_Camera.isInteriorCameraP1);
        Assert.Null(f.Cam.Transform.Parent);
    }

    [Fact]
    public void AfterAnotherComponentChoseTheChaseViewTheNextPressStaysInIt()
    {
        using var f = new CameraFixture();
        f.Freeze();
        f.City.activateExternalKeys = true;
        f.Cam.ChangeCamera();
        f.Step(2);
        // Writing the mode directly does not move the switch's own place in its cycle. The next
        // press therefore completes the step back to chase, and only the one after it reaches the
        // interior.
        f.Cam.cameraMode = CameraMode.TPS; // as the loading screen does
        f.Step(2);
        f.Cam.ChangeCamera();
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);
        f.Cam.ChangeCamera();
        Assert.Equal(CameraMode.INTERIOR, f.Cam.cameraMode);
    }

    [Fact]
    public void ACarWithoutAnInteriorAnchorKeepsTheChaseView()
    {
        using var f = new CameraFixture();
        f.Freeze();
        f.City.activateExternalKeys = true;
        Objects.DestroyImmediate(f.Car.GetComponentInChildren<InteriorCameraAnchor>(includeInactive: true)!.GameObject);
        // Both the anchor and the camera's reference to it are removed, so neither a stored nor a
        // freshly searched anchor can be found.
        f.Cam.interiorCam = null;
        f.Cam.ChangeCamera();
        // A second press would expose a count that had advanced on the refused first one; it must
        // still be 0.
        f.Cam.ChangeCamera();
        Assert.Equal(CameraMode.TPS, f.Cam.cameraMode);
        Assert.Equal(0, f.Cam.cameraSwitchCount);
    }

    /// <summary>
    /// Holds the key for one frame and then runs two frames with it up, so that a following press
    /// registers as a new one.
    /// </summary>
    static void PressC(CameraFixture f)
    {
        Input.SetKey(Key.C, true);
        f.Step(1);
        Input.SetKey(Key.C, false);
        f.Step(2);
    }

    /// <summary>
    /// Counts exact matches in the whole captured log, whatever their level; callers subtract an
    /// earlier count to get the lines of their own period.
    /// </summary>
    static int CountLines(string text)
    {
        int n = 0;
        foreach (var line in Log.Captured) if (line.Text == text) n++;
        return n;
    }
}
