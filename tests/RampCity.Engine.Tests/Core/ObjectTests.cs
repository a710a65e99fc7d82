/*
 * Checks the life of game objects: finding them, copying templates, sending messages by name, and
 * keeping objects across scene loads. Tests create a HeadlessHost first, because objects, scenes,
 * prefabs and the log are reached through static classes. Small nested scripts serve as probes,
 * recording what the engine did to them in public fields that the assertions read. Where
 * Objects.Destroy is involved, a host step has to pass before the result is checked, since that
 * removal is deferred.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Core;

public class ObjectTests
{
    public sealed class Marker : Script { public int value; }

    [Serializable]
    public sealed class Settings { public int speed; public Transform? anchor; }

    /// <summary>
    /// Holds one field for each case the copier has to tell apart: plain values, arrays, lists,
    /// nested serializable objects, shared assets, and references inside or outside the copied
    /// hierarchy.
    /// </summary>
    public sealed class Rig : Script
    {
        public int price;
        public float[] curve = { 1f, 2f };
        public Transform? wheel;          // inside the copied hierarchy
        public GameObject? outside;       // outside it
        public List<Marker> markers = new();
        public Settings settings = new();
        public Material? paint;
        /// <summary>
        /// Starts at -1 so that a creation hook that never ran can be told from one that ran and
        /// saw a price of 0.
        /// </summary>
        public int createdSeenPrice = -1;
        protected override void OnCreated() => createdSeenPrice = price;
    }

    [Fact]
    public void Find_by_type_skips_inactive_and_destroyed_objects_and_keeps_creation_order()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Marker>();
        var b = new GameObject("b").AddComponent<Marker>();
        var c = new GameObject("c").AddComponent<Marker>();
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a, c }, Objects.FindAll<Marker>());
        Assert.Equal(new[] { a, b, c }, Objects.FindAll<Marker>(includeInactive: true));
        // Takes effect within the call, so the next search already passes over a; b is still
        // inactive, which leaves c as the first match.
        Objects.DestroyImmediate(a.GameObject);
        Assert.Same(c, Objects.FindFirst<Marker>());
        b.GameObject.SetActive(true); // seen at once, in the same call
        Assert.Same(b, Objects.FindFirst<Marker>());
        // The C# reference is still non-null here. Alive reports false for a destroyed object and
        // also for a null reference, so callers need no separate null test.
        Assert.False(a.Alive());
        Marker? none = null;
        Assert.False(none.Alive());
    }

    [Fact]
    public void Find_by_name_and_tag_see_only_live_active_objects()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("Player") { Tag = "Player" };
        new GameObject("Pivot", p.Transform);
        Assert.Same(p, Objects.FindWithTag("Player"));
        // A path with a slash walks from parent to child by name.
        Assert.NotNull(Objects.Find("Player/Pivot"));
        p.SetActive(false);
        Assert.Null(Objects.Find("Player"));
        Assert.Null(Objects.FindWithTag("Player"));
    }

    [Fact]
    public void Instantiate_copies_fields_remaps_inner_references_and_names_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("world");
        var shared = new Material("paint");
        var template = GameObject.CreateTemplate("Car");
        var wheel = new GameObject("Wheel", template.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var marker = wheel.AddComponent<Marker>();
        marker.value = 7;
        var rig = template.AddComponent<Rig>();
        rig.price = 25000;
        rig.wheel = wheel.Transform;
        rig.outside = outside;
        rig.markers.Add(marker);
        rig.settings.anchor = wheel.Transform;
        // The material is an asset and not part of the hierarchy, so the copy must point to the
        // same instance instead of cloning it.
        rig.paint = shared;
        Assert.Equal(-1, rig.createdSeenPrice); // templates run no hooks

        var copy = Objects.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cr = copy.GetComponent<Rig>()!;
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal(25000, cr.createdSeenPrice); // fields are in place before the creation hook
        Assert.NotSame(rig.wheel, cr.wheel);
        // The reference is remapped to the matching object in the copy. Had it been carried over
        // unchanged, moving the copy's wheel would move the template's wheel.
        Assert.Same(copy.Transform.Find("Wheel"), cr.wheel);
        Assert.Same(outside, cr.outside);
        Assert.Same(cr.wheel!.GameObject.GetComponent<Marker>(), cr.markers[0]);
        Assert.Equal(7, cr.markers[0].value);
        // The settings object is cloned, and the remapping also reaches the transform reference
        // nested inside it.
        Assert.NotSame(rig.settings, cr.settings);
        Assert.Same(cr.wheel, cr.settings.anchor);
        Assert.NotSame(rig.curve, cr.curve);
        Assert.Same(shared, cr.paint);
        // The wheel's local offset (1, 0, 2) is added to the copy's position (10, 0, 0).
        Assert.Equal(new Vector3(11, 0, 2), cr.wheel.Position);

        // Writing through the copy shows that the array has its own storage, beyond merely being a
        // different reference.
        cr.curve[0] = 99f;
        Assert.Equal(1f, rig.curve[0]);

        // A change to the template carries over to later copies.
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        rig.price = 1;
        var second = Objects.Instantiate(template);
        Assert.Equal(new Vector3(2, 2, 2), second.Transform.LocalScale);
        Assert.Equal(1, second.GetComponent<Rig>()!.price);
        Assert.True(template.IsTemplate);
        Assert.Null(Objects.Find("Car")); // templates are not in the scene
    }

    [Fact]
    public void Registered_templates_are_built_once_and_survive_scene_loads()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        Prefabs.Register("Coin", () => { builds++; var g = new GameObject("coin"); g.AddComponent<Marker>(); return g; });
        // The factory runs when the scene is built, so each load of s1 asks for the same template
        // and makes a fresh copy of it.
        Scenes.Register(60, "s1", () => Objects.Instantiate(Prefabs.Get("Coin")!));
        Scenes.LoadImmediate("s1");
        Scenes.LoadImmediate("s1");
        Assert.Equal(1, builds);
        // The first load's copy went away with its scene, and the Marker on the template itself
        // does not count as a scene object.
        Assert.Single(Objects.FindAll<Marker>());
        // The copy takes its name from the registered key "Coin", not from the name "coin" that
        // the factory gave the object.
        Assert.Equal("Coin(Clone)", Objects.FindFirst<Marker>()!.Name);
    }

    [Fact]
    public void Messages_by_name_reach_every_receiver_and_a_missing_required_receiver_is_an_error()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("tank");
        var a = go.AddComponent<Damageable>();
        var b = go.AddComponent<Damageable>();
        // Both components sit on the same object, so one message has to run the method twice, once
        // on each.
        go.SendMessage("ApplyDamage", 30f);
        Assert.Equal(30f, a.taken);
        Assert.Equal(30f, b.taken);
        go.SendMessage("OnDead");
        Assert.True(a.dead && b.dead);
        go.SendMessage("Nothing", null, requireReceiver: false);
        Assert.False(Log.ContainsFragment("Nothing"));
        // The flag changes only the reporting: the same unmatched name was silent a moment ago and
        // is now logged, without an exception.
        go.SendMessage("Nothing", null, requireReceiver: true);
        Assert.True(Log.ContainsFragment("SendMessage Nothing has no receiver"));
    }

    public sealed class Damageable : Script
    {
        public float taken;
        public bool dead;
        /// <summary>
        /// Private and without a direct caller: it is found by the text passed to SendMessage, so
        /// renaming it breaks the link without a compile error.
        /// </summary>
        void ApplyDamage(float amount) => taken += amount;
        void OnDead() => dead = true;
    }

    [Fact]
    public void Keep_across_loads_and_the_two_singleton_patterns()
    {
        using var host = new HeadlessHost();
        Scenes.Register(61, "menu", () =>
        {
            new GameObject("FirstWins").AddComponent<FirstWins>();
            new GameObject("NewestWins").AddComponent<NewestWins>();
        });
        Scenes.LoadImmediate("menu");
        var first = FirstWins.instance;
        var newestA = NewestWins.instance;
        Scenes.LoadImmediate("menu");
        // Loading the menu again made a duplicate of each script, and their creation hooks asked
        // for a deferred destroy. The step lets those removals finish before the survivors are
        // counted.
        host.Step();
        Assert.Same(first, FirstWins.instance);
        Assert.Single(Objects.FindAll<FirstWins>());
        Assert.NotSame(newestA, NewestWins.instance);
        Assert.False(newestA.Alive());
        Assert.Single(Objects.FindAll<NewestWins>());
    }

    public sealed class FirstWins : Script
    {
        public static FirstWins? instance;
        protected override void OnCreated()
        {
            // The newcomer gives way: it destroys its own object and returns before touching the
            // static field. The Alive test lets a new object take over if the field still refers
            // to a destroyed one.
            if (instance.Alive() && instance != this) { Objects.Destroy(GameObject); return; }
            instance = this;
            Objects.KeepAcrossLoads(GameObject);
        }
    }

    public sealed class NewestWins : Script
    {
        public static NewestWins? instance;
        protected override void OnCreated()
        {
            // The reverse rule: the older object is removed and the newcomer takes the field. The
            // comparison with this keeps the script from destroying itself.
            if (instance.Alive() && instance != this) Objects.Destroy(instance!.GameObject);
            instance = this;
            Objects.KeepAcrossLoads(GameObject);
        }
    }
}
