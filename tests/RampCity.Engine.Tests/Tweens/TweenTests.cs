/*
 * Checks easing curves at known points and the running of tweens over simulated frames. Most tests
 * create a HeadlessHost with a fixed frame length, start tweens through the static Tween class,
 * step the host and read the target back. Many frame lengths are 0.0625 s, a power of two, so that
 * sums of frames are exact and values can be tied to a frame number. The running tweens are shared
 * by the whole Tween class, so each test that starts some does so under its own host.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The rows follow from the curve formulas: InCubic at 0.5 is 0.5 cubed = 0.125, and OutCubic
    /// mirrors it as 1 - 0.125 = 0.875. The Back and Elastic rows go below 0 or above 1, so
    /// Evaluate must not clamp its result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Punch, 0.5f, -0.5f)]
    [InlineData(Ease.Punch, 1f / 6f, 0.8333333f)]
    [InlineData(Ease.Shake, 1f / 16f, 0.9375f)]
    public void Eases_at_fixed_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_except_punch_and_shake_which_return()
    {
        // Walks the enum itself, so an ease added later is tested without a change here.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            // Punch and Shake end at 0, which leaves a tweened value where it started.
            Assert.Equal(e is Ease.Punch or Ease.Shake ? 0f : 1f, Easing.Evaluate(e, 1f), 5);
            // NaN counts as time 0, so it does not spread into the tweened value.
            Assert.Equal(Easing.Evaluate(e, 0f), Easing.Evaluate(e, float.NaN));
        }
    }

    [Fact]
    public void Default_ease_is_linear_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        var go = new GameObject("mover");
        Tween.MoveLocalX(go, 10f, 1f).SetDelay(0.5f);
        // Four frames are 0.25 s, half of the delay.
        host.Step(4);
        go.Transform.LocalPosition = new Vector3(2f, 3f, 0f); // moved during the delay
        host.Step(4);                                       // 0.5 s delay over, 0 s in
        Assert.Equal(2f, go.Transform.LocalPosition.X, 4);
        host.Step(8);                                       // halfway, linear
        // From the 2 read at the end of the delay to 10, half way is 2 + 8 * 0.5 = 6. Reading the
        // start at creation would have given 5.
        Assert.Equal(6f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(3f, go.Transform.LocalPosition.Y);     // a single-axis move leaves the others
        // Eight frames are left. The two extra ones show that the value stays at its end and that
        // the finished tween is no longer listed.
        host.Step(10);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 4);
        Assert.False(Tween.IsTweening(go));
    }

    [Fact]
    public void Ping_pong_loops_go_there_and_back()
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        var go = new GameObject("pulse");
        int completions = 0;
        // A pass lasts four frames and changes the scale by 0.25 a frame. Four passes are two
        // round trips, or 16 frames.
        Tween.Scale(go, 2f, 0.25f).SetLoops(4, LoopMode.PingPong).OnComplete(() => completions++);
        var seen = new List<float>();
        for (int i = 0; i < 17; i++) { host.Step(); seen.Add(go.Transform.LocalScale.X); }
        // Exact comparison works because multiples of 0.25 have exact floats. The 17th value shows
        // that nothing moves after the end.
        Assert.Equal(new[] { 1.25f, 1.5f, 1.75f, 2f, 1.75f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.75f, 2f, 1.75f, 1.5f, 1.25f, 1f, 1f }, seen);
        // The callback belongs to the whole run, not to each pass.
        Assert.Equal(1, completions);

        // Without an owner the tween is not tied to a game object, so it runs until it is
        // cancelled or ends by itself.
        var endless = Tween.Value(null, 0f, 1f, 1f, _ => { }).PingPongForever();
        // 400 frames are 25 s, or 25 passes of one second.
        host.Step(400);
        Assert.True(endless.IsActive);
    }

    [Fact]
    public void Restart_loops_jump_back_and_a_long_frame_counts_whole_passes()
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        var values = new List<float>();
        int done = 0;
        Tween.Value(null, 0f, 4f, 0.25f, values.Add).SetLoops(3).SetUnscaled().OnComplete(() => done++);
        host.Step(5);
        // The fourth frame falls exactly on the border between passes and reports 0, the start of
        // the new pass, not the 4 that ended the old one.
        Assert.Equal(new[] { 1f, 2f, 3f, 0f, 1f }, values); // a new pass starts where the last one ended
        // One frame of 10 s, where the whole run lasts 0.75 s.
        host.Step(1, 10f); // far past the end: the last pass finishes, the completion fires once
        Assert.Equal(4f, values[^1]);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var scaled = new GameObject("scaled");
        Time.TimeScale = 0f;
        Tween.Alpha(group, 1f, 0.5f).SetUnscaled();
        Tween.MoveX(scaled, 5f, 0.5f);
        // 0.6 s is more than the 0.5 s duration, so the unscaled tween must have finished while
        // the scaled one has not begun to move.
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, scaled.Transform.Position.X);
        // Waiting at time scale 0 keeps the tween listed, so it can go on once time runs again.
        Assert.True(Tween.IsTweening(scaled));
        Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(5f, scaled.Transform.Position.X, 4);
    }

    [Fact]
    public void Cancel_all_in_a_completion_callback_stops_the_rest_and_keeps_what_it_starts()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var a = new GameObject("a");
        var b = new GameObject("b");
        int bDone = 0, cDone = 0;
        // Declared outside the callback so that the checks below can follow the tween started
        // inside it.
        TweenHandle chained = default;
        // This tween is created before the one on b and finishes in the same frame, so its
        // callback cancels b's tween before that one can complete.
        Tween.MoveX(a, 1f, 0.1f).OnComplete(() =>
        {
            Tween.CancelAll();
            // Started after CancelAll but still inside the running pass: the cancel must not reach
            // it.
            chained = Tween.MoveX(a, 2f, 0.2f).OnComplete(() => cDone++);
        });
        Tween.MoveX(b, 1f, 0.1f).OnComplete(() => bDone++); // would complete later in the same pass
        Tween.DelayedCall(b, 5f, () => bDone++);
        host.Step();
        Assert.Equal(0, bDone);
        Assert.True(chained.IsActive);
        // The chained tween is the one left. Those cancelled in the middle of the pass are no
        // longer counted.
        Assert.Equal(1, Tween.Count);
        // The chained tween needs two frames of 0.1 s, and the third is to spare.
        host.Step(3);
        Assert.Equal(1, cDone);
        Assert.Equal(2f, a.Transform.Position.X, 4);
        Assert.Equal(0, Tween.Count);
        // Exceptions during a frame may be logged instead of thrown, so the counter is checked as
        // well.
        Assert.Equal(0, Log.UnhandledErrors);
    }

    [Fact]
    public void Rotation_takes_the_short_way_per_component()
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        var cam = new GameObject("flyInCamera");
        cam.Transform.LocalEulerAngles = new Vector3(0.4f, -194f, -8.8f);
        Tween.RotateLocal(cam, new Vector3(3.48f, -228f, -7.4f), 5f).SetEase(Ease.InOutQuad);
        float yaw = cam.Transform.LocalEulerAngles.Y, travelled = 0f;
        // 80 frames of 0.0625 s are the full 5 s.
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            float now = cam.Transform.LocalEulerAngles.Y;
            // DeltaAngle gives the small step even if the angle read back jumps between 0 and 360.
            // Summing absolute steps also catches a detour or a turn back.
            travelled += MathF.Abs(Mathx.DeltaAngle(yaw, now));
            yaw = now;
        }
        // From -194 to -228 is 34 degrees. The long way round would add up to 326.
        Assert.Equal(34f, travelled, 2);
        var end = cam.Transform.LocalEulerAngles;
        Assert.Equal(3.48f, end.X, 2);
        // Angles are read back in the range 0 to 360, so -228 is expected as 132 and -7.4 as
        // 352.6.
        Assert.Equal(Mathx.WrapAngle360(-228f), end.Y, 2);
        Assert.Equal(Mathx.WrapAngle360(-7.4f), end.Z, 2);
    }

    [Fact]
    public void Rotate_around_turns_the_whole_amount()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var coin = new GameObject("coin");
        // 720 degrees in 0.8 s are 90 degrees a frame. Two full turns end where they began, so the
        // reading after two frames is what shows that the object turns at all.
        Tween.RotateAround(coin, Vector3.UnitY, 720f, 0.8f);
        host.Step(2); // a quarter: 180°
        Assert.Equal(180f, coin.Transform.LocalEulerAngles.Y, 2);
        host.Step(6);
        // Measures the angle between the rotations, because an Euler reading could come out just
        // below 360 instead of 0.
        Assert.Equal(0f, Quat.Angle(Quaternion.Identity, coin.Transform.LocalRotation), 2);
    }

    [Fact]
    public void Control_by_id_and_by_object_and_destroyed_targets_stop_silently()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var a = new GameObject("a");
        var b = new GameObject("b");
        var move = Tween.MoveX(a, 10f, 1f);
        var turn = Tween.RotateY(a, 90f, 1f);
        Tween.Scale(b, 3f, 1f);
        int completed = 0;
        Tween.ScaleY(b, 2f, 1f).OnComplete(() => completed++);
        Assert.Equal(4, Tween.Count);
        Assert.True(Tween.IsTweening(move.Id));

        // Pauses one tween by its id; the others keep running.
        Tween.Pause(move.Id);
        host.Step(2);
        Assert.Equal(0f, a.Transform.Position.X);
        Tween.Resume(move.Id);
        // Cancelling the turn must leave the move on the same object, so a is still listed as
        // tweening.
        turn.Cancel();
        Assert.False(Tween.IsTweening(turn.Id));
        Assert.True(Tween.IsTweening(a));

        // Both tweens on b are still running here. They must end without calling the completion
        // callback and without logging an error.
        Objects.Destroy(b);
        // Two seconds, more than the move still needs after its pause.
        host.Step(20);
        Assert.Equal(0, completed);
        Assert.Equal(0, Log.UnhandledErrors);
        Assert.Equal(10f, a.Transform.Position.X, 4);

        Tween.Cancel(a); // nothing left: harmless
        // SetEase on a finished tween still returns a handle, so a chain of calls stays usable.
        move.SetEase(Ease.OutBack).Cancel(); // a stale handle does nothing
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void Alpha_of_a_whole_rect_colour_material_and_value_tweens()
    {
        using var host = new HeadlessHost { FrameDelta = 0.0625f };
        var canvas = UiBuild.Canvas("Canvas");
        var panel = UiBuild.Box(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        var label = UiBuild.Text(panel.Transform, "Caption", "Hi", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        // The label is switched off, yet its colour must still reach the end value.
        label.GameObject.SetActive(false);
        var mat = new Material("coin");
        float volume = 1f;
        // Also covers the label below the panel. The colour tween on the label is started after
        // this one, which decides the label's final alpha.
        Tween.AlphaOfRect(panel.GameObject, 0f, 1f);
        Tween.Color(label, Color.Green, 1f);
        Tween.Alpha(mat, 0f, 0.5f, owner: panel.GameObject);
        Tween.Value(null, volume, 0f, 0.5f, v => volume = v).SetEase(Ease.OutQuad);
        // Eight frames are 0.5 s: half way for the tweens of one second and the end for those of
        // half a second.
        host.Step(8);
        Assert.Equal(0.5f, panel.Alpha, 4);
        Assert.Equal(0f, mat.Alpha, 4);
        Assert.Equal(0f, volume);
        host.Step(8);
        Assert.Equal(0f, panel.Alpha, 4);
        Assert.Equal(Color.Green, label.Color); // colour tweens set the alpha too: the last tween on it wins
    }
}
