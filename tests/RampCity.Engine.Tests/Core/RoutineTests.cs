/*
 * Checks coroutines and delayed calls against the frame clock. A test starts work on a script,
 * advances the headless host by a number of frames, and then reads a log list or a counter to see
 * how far the work came. FrameDelta sets the length of a frame and Time.TimeScale the share of it
 * that scaled waits see, so the step counts in the tests follow from those two values. A routine
 * belongs to the script that started it, and stops with that script's object.
 */
using System.Collections;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Script
    {
        public readonly List<string> log = new();
        public int invoked;
        /// <summary>
        /// Called through its name by Invoke and InvokeRepeating, so the text in the tests has to
        /// match it.
        /// </summary>
        void Ping() => invoked++;
    }

    /// <summary>
    /// Logs on both sides of a single wait, so the log shows whether the routine has started, is
    /// held, or has gone on.
    /// </summary>
    static IEnumerator Waits(List<string> log, object wait, string label)
    {
        log.Add(label + " start");
        yield return wait;
        log.Add(label + " done");
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_hold_and_real_time_waits_run()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var h = new GameObject("h").AddComponent<Host>();
        Time.TimeScale = 0f;
        h.StartRoutine(Waits(h.log, Wait.Seconds(0.3f), "scaled"));
        h.StartRoutine(Waits(h.log, Wait.RealSeconds(0.3f), "real"));
        h.StartRoutine(Waits(h.log, Wait.PhysicsStep, "step"));
        Assert.Equal(new[] { "scaled start", "real start", "step start" }, h.log); // synchronous up to the first wait
        // Five frames of 0.1 s make 0.5 s of real time, enough for the 0.3 s real wait, while
        // scaled time and the physics clock do not move.
        host.Step(5);
        Assert.Contains("real done", h.log);
        Assert.DoesNotContain("scaled done", h.log);
        Assert.DoesNotContain("step done", h.log);
        Time.TimeScale = 1f;
        // Now 0.4 s of scaled time passes. The 0.3 s wait starts counting here, as nothing was
        // used up while the scale was zero.
        host.Step(4);
        Assert.Contains("scaled done", h.log);
        Assert.Contains("step done", h.log);
    }

    [Fact]
    public void A_routine_ends_when_its_owner_is_deactivated_or_destroyed_even_if_the_code_is_elsewhere()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var other = new GameObject("other").AddComponent<Host>();
        int ticks = 0;
        // A local function of the test and not a member of either script, so what ends it must be
        // the script it was started on.
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        owner.StartRoutine(Count());
        host.Step(3);
        int before = ticks;
        owner.GameObject.SetActive(false);
        host.Step(3);
        Assert.Equal(before, ticks);
        owner.GameObject.SetActive(true); // re-activation does not revive it
        host.Step(2);
        Assert.Equal(before, ticks);

        other.StartRoutine(Count());
        host.Step(1);
        int mid = ticks;
        Objects.Destroy(other.GameObject);
        host.Step(3);
        // Objects.Destroy waits for the end of the frame, so the routine gets one more turn and
        // then stops.
        Assert.Equal(mid + 1, ticks); // the frame of the destroy still ran it
    }

    [Fact]
    public void Nested_routines_and_stop()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        IEnumerator Inner() { h.log.Add("inner"); yield return null; h.log.Add("inner done"); }
        // Covers both ways of waiting for another routine: yielding the enumerator itself, and
        // yielding the handle that StartRoutine returns. Either way the outer routine resumes
        // after the inner one has finished.
        IEnumerator Outer() { yield return Inner(); h.log.Add("outer done"); yield return h.StartRoutine(Inner()); h.log.Add("after routine"); }
        var r = h.StartRoutine(Outer());
        host.Step(5);
        Assert.Equal(new[] { "inner", "inner done", "outer done", "inner", "inner done", "after routine" }, h.log);
        Assert.False(r.IsRunning);

        int n = 0;
        IEnumerator Forever() { while (true) { n++; yield return null; } }
        var f = h.StartRoutine(Forever());
        h.StopRoutine(f);
        host.Step(3);
        // StartRoutine runs the body up to its first yield before it returns, which gives the one
        // count; stopping it prevents the rest.
        Assert.Equal(1, n);
    }

    [Fact]
    public void Invoke_repeating_cancel_and_is_invoking_on_scaled_time()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        var h = new GameObject("h").AddComponent<Host>();
        h.Invoke("Ping", 0.2f);
        Assert.True(h.IsInvoking("Ping"));
        // Three frames reach 0.15 s, short of the 0.2 s delay; two more reach 0.25 s and pass it.
        host.Step(3);
        Assert.Equal(0, h.invoked);
        host.Step(2);
        Assert.Equal(1, h.invoked);
        Assert.False(h.IsInvoking("Ping"));

        h.InvokeRepeating("Ping", 0f, 0.1f);
        host.Step(10); // 0.5 s
        // The count includes the one earlier Ping, so the range allows 4 to 6 repeats. Calls 0.1 s
        // apart over 0.5 s can gain or lose one at the ends.
        Assert.InRange(h.invoked, 5, 7);
        h.CancelInvoke("Ping");
        int at = h.invoked;
        host.Step(10);
        Assert.Equal(at, h.invoked);

        Time.TimeScale = 0f;
        h.Invoke("Ping", 0.1f);
        host.Step(20);
        Assert.Equal(at, h.invoked); // held while time is stopped
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        h.Invoke("NoSuchMethod", 0f);
        // No step has been made, so the name is looked up inside Invoke itself, and a bad name is
        // logged, not thrown.
        Assert.True(Log.ContainsFragment("no method NoSuchMethod"));
    }
}
