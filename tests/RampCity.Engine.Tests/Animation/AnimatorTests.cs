/*
 * Runs the Animator on small clips built in code and checks poses, the current state, events and
 * log lines. Each test opens its own HeadlessHost first, usually assembles an object through Rig,
 * then steps the host by known frame times, so expected values can be worked out by hand. Events
 * reach script methods by name, and the Receiver records them in order, which lets a test catch
 * missing, repeated and misordered calls alike.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives the clip events the way the game's event scripts do.</summary>
    sealed class Receiver : Script
    {
        /// <summary>
        /// Kept in call order, with the argument in the text, so one comparison checks name, order,
        /// count and argument.
        /// </summary>
        public readonly List<string> calls = new();
        public void AnimationDone_P1() => calls.Add("done");
        public void callWhooshSound() => calls.Add("whoosh");
        public void Say(string s) => calls.Add("say " + s);
        public void Count(int n) => calls.Add("count " + n);
    }

    /// <summary>
    /// The receiver sits on the same object as the animator, and the "Pivot" child gives curves
    /// with that path something to move. Each state takes its clip's name, and the first clip
    /// passed is the state the animator starts in, so argument order matters.
    /// </summary>
    static (GameObject go, Animator anim, Receiver rx) Rig(params AnimationClip[] clips)
    {
        var go = new GameObject("introCamera");
        new GameObject("Pivot", go.Transform);
        var rx = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animator>();
        foreach (var c in clips) anim.AddState(c.Name, c);
        return (go, anim, rx);
    }

    /// <summary>
    /// Places one event inside the clip and one exactly at its end, the edge a clamped clip could
    /// miss or repeat. With length 1 they fall at 0.25 s and 1 s while Pivot rises from 0 to 10.
    /// </summary>
    static AnimationClip Intro(float length = 1f, bool loop = false) =>
        new AnimationClip("raceStartAnimation_1", length, loop)
            .Curve("Pivot", ClipProperty.PositionY, new CurveKey(0f, 0f), new CurveKey(length, 10f))
            .Event(0.25f * length, "callWhooshSound")
            .Event(length, "AnimationDone_P1");

    /// <summary>
    /// With 0.1 s frames the 0.25 s event falls between two frames, so it must fire on being
    /// passed, not on an exact match. Running 3 s over a 1 s clip would expose repeats after the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Events_fire_once_per_pass_of_a_clamped_clip(float frame)
    {
        using var host = new HeadlessHost { FrameDelta = frame };
        var (go, anim, rx) = Rig(Intro());
        host.StepSeconds(3f);
        Assert.Equal(new[] { "whoosh", "done" }, rx.calls);
        Assert.Equal(10f, go.Transform.Find("Pivot")!.LocalPosition.Y, 3);
        Assert.True(anim.NormalizedTime() >= 1f);
        Assert.True(anim.IsInState("raceStartAnimation_1"));
    }

    [Fact]
    public void A_long_frame_that_jumps_past_events_still_fires_each_once()
    {
        using var host = new HeadlessHost();
        var (_, anim, rx) = Rig(Intro());
        anim.UnscaledTime = true;
        host.Step(1, 5f);
        Assert.Equal(new[] { "whoosh", "done" }, rx.calls);
        // The clip is already past its end, so further frames must add no calls.
        host.Step(10);
        Assert.Equal(2, rx.calls.Count);
    }

    [Fact]
    public void Looping_clips_fire_their_events_every_pass_even_several_in_one_frame()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("spin", 0.5f, loop: true).Event(0f, "Count", 7).Event(0.3f, "Say", "hi");
        var (_, anim, rx) = Rig(clip);
        anim.UnscaledTime = true;
        var finished = 0;
        anim.StateFinished += (_, _) => finished++;
        host.Step(1, 1.2f);  // 0 .. 1.2: passes start at 0, 0.5, 1.0; "hi" at 0.3 and 0.8
        Assert.Equal(new[] { "count 7", "say hi", "count 7", "say hi", "count 7" }, rx.calls);
        // Passes end at 0.5 s and 1.0 s; the third is only 0.2 s in when the frame stops, short of
        // its "hi" at 0.3 s.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Play_by_name_switches_at_once_and_unknown_names_change_nothing()
    {
        using var host = new HeadlessHost();
        var idle = new AnimationClip("Plane1AnimationIdleOnGround", 1f, loop: true);
        // An empty path makes the curve move the animator's own object instead of a child.
        var takeOff = new AnimationClip("Plane1AnimationTakeOff", 2f).Curve("", ClipProperty.PositionZ, new CurveKey(0f, 0f), new CurveKey(2f, 100f));
        var (go, anim, _) = Rig(idle, takeOff);
        host.Step();
        Assert.Equal("Plane1AnimationIdleOnGround", anim.CurrentStateName());

        // The third argument is a fraction of the clip: 0.5 of 2 s starts at 1 s, where Z is 50.
        anim.Play("Plane1AnimationTakeOff", 0, 0.5f);
        Assert.True(anim.IsInState("Plane1AnimationTakeOff"));
        host.Step(); // from halfway, plus this frame's time
        Assert.InRange(go.Transform.LocalPosition.Z, 50f, 51f);

        anim.Play("NoSuchState");
        Assert.True(anim.IsInState("Plane1AnimationTakeOff"));
        Assert.True(Log.ContainsFragment("no state \"NoSuchState\""));
        anim.Play("Plane1AnimationTakeOff", layer: 3);
        Assert.True(anim.IsInState("Plane1AnimationTakeOff"));
    }

    [Fact]
    public void Parameters_drive_transitions_and_speed()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var drive = new AnimationClip("Drive", 1f, loop: true).Curve("", ClipProperty.RotationY, new CurveKey(0f, 0f), new CurveKey(1f, 90f));
        var (go, anim, _) = Rig(idle, drive);
        anim.AddParameter("speed", AnimatorParameterType.Float, 1f);
        anim.AddParameter("go", AnimatorParameterType.Trigger);
        anim.AddTransition("Idle", "Drive", 0f, -1f, new TransitionCondition("go", ConditionMode.If));
        // Speed starts at 1 and later drops to 0.5, both above 0.1, so Drive holds until the speed
        // is set to 0.
        anim.AddTransition("Drive", "Idle", 0f, -1f, new TransitionCondition("speed", ConditionMode.Less, 0.1f));
        anim.GetState("Drive").SpeedParameter = "speed";
        host.Step();
        Assert.True(anim.IsInState("Idle"));

        anim.SetTrigger("go");
        host.Step(); // the transition is taken (the trigger used up) and the new state plays 0.05 s
        Assert.True(anim.IsInState("Drive"));
        anim.SetFloat("speed", 0.5f);
        host.Step(10); // 0.5 s more at half speed: 0.3 of the clip in all
        // One frame at full speed gives 0.05 s and ten at half speed give 0.25 s; 0.3 of 90
        // degrees is 27.
        Assert.Equal(27f, go.Transform.LocalEulerAngles.Y, 1);
        anim.SetFloat("speed", 0f);
        host.Step();
        Assert.True(anim.IsInState("Idle"));
        anim.SetBool("speed", true); // wrong type: logged, ignored
        Assert.True(Log.ContainsFragment("is a Float"));
    }

    [Fact]
    public void Reactivation_restarts_in_the_default_state_and_events_stop_when_an_event_hides_the_object()
    {
        using var host = new HeadlessHost();
        var fade = new AnimationClip("logout", 0.5f).Event(0.5f, "Hide");
        var go = new GameObject("fader");
        var anim = go.AddComponent<Animator>();
        // Added first, so this state without a clip is the default that reactivation returns to.
        anim.AddState("Empty", null);
        anim.AddState("logout", fade);
        var hider = go.AddComponent<Hider>();
        host.Step();
        anim.Play("logout");
        host.StepSeconds(1f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, hider.hides);

        go.SetActive(true);
        Assert.True(anim.IsInState("Empty"));
        anim.KeepStateOnDisable = true;
        // Starts at 0.1 s, well before the Hide event at 0.5 s, so only the explicit SetActive
        // calls toggle the object.
        anim.Play("logout", 0, 0.2f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(anim.IsInState("logout"));
    }

    /// <summary>
    /// Deactivates its own object from inside an event call, so the animator is switched off while
    /// still handling events; the counter shows whether Hide ran again.
    /// </summary>
    sealed class Hider : Script
    {
        public int hides;
        public void Hide() { hides++; GameObject.SetActive(false); }
    }

    [Fact]
    public void Cross_fade_blends_from_the_pose_it_starts_at()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        // Both curves are constant, so any scale between 1 and 3 can only come from blending.
        var low = new AnimationClip("Low", 1f, loop: true).Curve("", ClipProperty.ScaleX, new CurveKey(0f, 1f), new CurveKey(1f, 1f));
        var high = new AnimationClip("High", 1f, loop: true).Curve("", ClipProperty.ScaleX, new CurveKey(0f, 3f), new CurveKey(1f, 3f));
        var (go, anim, _) = Rig(low, high);
        host.Step();
        anim.CrossFade("High", 0.2f);
        host.Step(2);
        // Two 0.05 s frames are half of the 0.2 s fade: 1 + (3 - 1) * 0.5 = 2. Three more pass its
        // end.
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
        host.Step(3);
        Assert.Equal(3f, go.Transform.LocalScale.X, 3);
        Assert.False(anim.IsCrossFading());
    }

    [Fact]
    public void Copies_made_by_instantiate_animate_on_their_own()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        var clip = new AnimationClip("Bob", 1f).Curve("", ClipProperty.PositionY, new CurveKey(0f, 0f), new CurveKey(1f, 1f));
        var (go, anim, _) = Rig(clip);
        host.Step(10);
        var copy = Objects.Instantiate(go);
        host.Step(2);
        // The source has played 12 frames, 0.6 s, but the copy only the last 2, 0.1 s: it starts
        // from the beginning of the clip rather than taking over the source's time.
        Assert.Equal(0.6f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.1f, copy.Transform.LocalPosition.Y, 3);
        Assert.NotSame(anim, copy.GetComponent<Animator>());
    }
}
