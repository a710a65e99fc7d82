/*
 * Checks when a scene change takes effect: at once, at the end of the frame, or in the background
 * with activation held back. Each test registers scenes A and B and loads A immediately, so a
 * later switch to B is visible in Scenes.ActiveName. Requests go through the static Scenes class,
 * and host steps carry them out.
 */
using System.Collections;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

public class SceneLoadTests
{
    static void Register()
    {
        Scenes.Register(70, "A", () => new GameObject("in A"));
        Scenes.Register(71, "B", () => new GameObject("in B"));
    }

    [Fact]
    public void A_plain_load_happens_at_the_end_of_the_frame_and_a_second_request_is_ignored()
    {
        using var host = new HeadlessHost();
        Register();
        Scenes.LoadImmediate("A");
        var seen = new List<SceneInfo>();
        // Subscribed after A was loaded, so the list should hold the switch to B alone.
        Scenes.Loaded += seen.Add;
        Scenes.Load("B");
        // The first request is still pending, and it wins; this one is dropped with a log line
        // instead of replacing it.
        Scenes.Load("A");
        Assert.Equal("A", Scenes.ActiveName);
        host.Step();
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Equal(71, Scenes.ActiveIndex);
        Assert.Equal(new[] { new SceneInfo(71, "B") }, seen);
        Assert.Null(Objects.Find("in A"));
        Assert.True(Log.ContainsFragment("ignored"));
        Scenes.Load("nowhere");
        Assert.True(Log.ContainsFragment("'nowhere' is not registered"));
    }

    [Fact]
    public void An_async_load_stalls_at_0_9_until_activation_is_allowed()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        Register();
        Scenes.LoadImmediate("A");
        Scenes.AsyncLoadSeconds = 0.2f;
        var op = Scenes.LoadAsync("B")!;
        op.AllowActivation = false;
        // Ten frames of 0.05 s make 0.5 s, well past the 0.2 s load time, so what holds the load
        // at 0.9 is the activation flag and not the clock.
        host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", Scenes.ActiveName);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Scenes.ActiveName);
    }

    public sealed class Waiter : Script
    {
        public bool resumed;
        public IEnumerator WaitFor(IWaitable op) { yield return op; resumed = true; }
    }

    [Fact]
    public void A_persistent_routine_can_wait_for_the_load_it_started()
    {
        using var host = new HeadlessHost();
        Register();
        Scenes.LoadImmediate("A");
        var w = new GameObject("loader").AddComponent<Waiter>();
        // Needed for the wait to finish: otherwise the loader would go with scene A, and its
        // routine would end before it could resume.
        Objects.KeepAcrossLoads(w.GameObject);
        w.StartRoutine(w.WaitFor(Scenes.LoadAsync("B")!));
        // The limit of 100 steps turns a wait that never resumes into a failed assertion instead
        // of an endless loop.
        host.StepUntil(() => w.resumed, 100);
        Assert.True(w.resumed);
        Assert.Equal("B", Scenes.ActiveName);
    }
}
