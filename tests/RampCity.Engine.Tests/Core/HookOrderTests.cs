/*
 * Fixes the order in which the engine calls Script hooks across frames, scene loads, activation,
 * errors and destruction. Recorder components append "label.hook" lines to one static journal; a
 * test builds objects, clears the journal, steps a HeadlessHost and compares the lines. Because
 * the journal is shared, each test that reads it must clear leftovers first, and again after setup
 * when the creation hooks are not of interest. Where exact lists include physics, the frame is set
 * to 0.02 s, which gives one physics step per frame.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

/// <summary>Records every hook it sees into a shared journal.</summary>
public sealed class Recorder : Script
{
    public static readonly List<string> Journal = new();
    public string label = "";
    public Action<Recorder>? onFirstFrame;
    public Action<Recorder>? onFrame;

    void Note(string hook) => Journal.Add($"{label}.{hook}");
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() { Note("first"); onFirstFrame?.Invoke(this); }
    protected override void OnPhysicsStep() => Note("physics");
    /// <summary>
    /// The note goes in before the callback, so anything the callback triggers is listed after this
    /// hook.
    /// </summary>
    protected override void OnFrame() { Note("frame"); onFrame?.Invoke(this); }
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

public class HookOrderTests
{
    static Recorder Make(string label, Action<Recorder>? init = null)
    {
        // The label is set in the AddComponent callback, ahead of the created and enabled hooks,
        // or their entries would carry an empty label.
        return new GameObject(label).AddComponent<Recorder>(r => { r.label = label; init?.Invoke(r); });
    }

    [Fact]
    public void One_frame_runs_hooks_in_the_documented_order_and_creation_order()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        Recorder.Journal.Clear();
        Make("a");
        Make("b");
        Assert.Equal(new[] { "a.created", "a.enabled", "b.created", "b.enabled" }, Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        // Each hook runs for all objects before the next hook begins, so a and b alternate instead
        // of a finishing its whole frame first.
        Assert.Equal(new[] { "a.first", "b.first", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late" }, Recorder.Journal);
    }

    [Fact]
    public void A_component_created_mid_frame_gets_its_first_frame_hook_before_end_of_frame_routines()
    {
        using var host = new HeadlessHost();
        Recorder.Journal.Clear();
        bool spawned = false;
        var spawner = Make("spawner", r => r.onFrame = self =>
        {
            // onFrame is called every frame; without this guard the second step would create
            // another child.
            if (spawned) return;
            spawned = true;
            Make("child");
        });
        var watcher = new GameObject("watcher").AddComponent<Recorder>(r => r.label = "w");
        // The routine leaves a marker in the journal at the end-of-frame point, against which the
        // child's entries can be placed.
        watcher.StartRoutine(EndOfFrameNote());
        host.Step();
        // This is the live list and not a snapshot, so the check after the second step sees the
        // new entries through the same variable.
        var j = Recorder.Journal;
        int childFirst = j.IndexOf("child.first");
        int endOfFrame = j.IndexOf("end-of-frame");
        Assert.True(childFirst >= 0 && endOfFrame > childFirst, string.Join(", ", j));
        Assert.DoesNotContain("child.frame", j.Take(endOfFrame)); // per-frame hooks of the newcomer start next frame
        host.Step();
        Assert.Contains("child.frame", j);

        static System.Collections.IEnumerator EndOfFrameNote()
        {
            yield return Wait.EndOfFrame;
            Recorder.Journal.Add("end-of-frame");
        }
    }

    [Fact]
    public void Scene_load_runs_creation_and_enable_of_the_whole_scene_then_the_loaded_event_then_first_frame()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        Scenes.Register(50, "hook test", () =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            // Setting the label after AddComponent works only here, where hooks wait for the
            // builder to return; outside a scene build, created and enabled would already have
            // run.
            a.label = "a"; // scene values are set before any hook runs
            var b = new GameObject("b").AddComponent<Recorder>();
            b.label = "b";
        });
        Scenes.Loaded += s => Recorder.Journal.Add("loaded " + s.Name);
        Recorder.Journal.Clear();
        var old = Make("old");
        // Drops the created and enabled entries of "old", so the list below starts with its first
        // frame.
        Recorder.Journal.Clear();
        Scenes.Load("hook test");
        Assert.Empty(Recorder.Journal); // deferred to the end of the frame
        host.Step();
        // The old scene completes its whole frame, is torn down, and only then is the new one
        // created. The loaded event follows the last enable, and the new objects get no
        // first-frame hook until the next step.
        Assert.Equal(new[]
        {
            "old.first", "old.physics", "old.frame", "old.late", "old.disabled", "old.destroyed",
            "a.created", "a.enabled", "b.created", "b.enabled", "loaded hook test",
        }, Recorder.Journal);
        Assert.False(old.Alive());
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.first", "b.first", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_are_created_on_first_activation_and_disabled_components_get_no_frame_hooks()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        Recorder.Journal.Clear();
        var go = new GameObject("x");
        // The object is inactive before the component is added, so not even the created hook runs;
        // SetActive(true) then fires created and enabled at once, without waiting for a step.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>(c => c.label = "x");
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "x.created", "x.enabled" }, Recorder.Journal);
        // Disabling before any step leaves the first-frame hook owed. It is delivered once the
        // component is enabled again, and created is not repeated.
        r.Enabled = false;
        Recorder.Journal.Clear();
        host.Step();
        Assert.Empty(Recorder.Journal); // nothing runs while disabled
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "x.enabled", "x.first", "x.physics", "x.frame", "x.late" }, Recorder.Journal);
    }

    sealed class Thrower : Script
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        // Created ahead of "good" so that, in creation order, its exception comes before the other
        // component's frame hook and could have cut it off.
        new GameObject("bad").AddComponent<Thrower>();
        Recorder.Journal.Clear();
        Make("good");
        host.Step();
        Assert.Contains("good.frame", Recorder.Journal);
        Assert.True(Log.ContainsFragment("boom"));
        Assert.Equal(1, Log.UnhandledErrors);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_children_go_with_the_parent()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var parent = Make("p");
        var child = new GameObject("c", parent.Transform).AddComponent<Recorder>(r => r.label = "c");
        // Uses up the first-frame hooks, so that the journal below holds only a normal frame and
        // the teardown.
        host.Step();
        Recorder.Journal.Clear();
        Objects.Destroy(parent.GameObject);
        Assert.True(parent.Alive());
        host.Step();
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        // Both objects still get their full frame after Destroy. Teardown then goes object by
        // object, with the parent's disabled and destroyed before the child's.
        Assert.Equal(new[] { "p.physics", "c.physics", "p.frame", "c.frame", "p.late", "c.late", "p.disabled", "p.destroyed", "c.disabled", "c.destroyed" }, Recorder.Journal);
        Assert.Null(Objects.Find("c"));
    }
}
