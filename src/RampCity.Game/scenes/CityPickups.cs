using System.Globalization;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;
using RampCity.Game.CityWorld;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// Puts the free-drive pickups and zones at the city's named places: coins in lines and arcs, golden rings in
/// the air over the jumps, the orange ring sets over the kickers, the walls, the kill floor, the down-force
/// zones, the coin-group offer (with its coins inside it) and the stunt-arena arrow. The world names its
/// places after the anchors ("Wall_3", markers "CoinSpot_12", see <see cref="CityNames"/>): a pickup goes into
/// its marker, a zone gets its behaviour added. A place the world did not build is made here, in its group
/// ("stuntArenaMalzemeleri", "deactivateTheseObjectsDuringRaces") or under "CityPlayObjects".
/// </summary>
public static class CityPickups
{
    public const string RootName = "CityPlayObjects";

    /// <summary>How close (metres) a world object must stand to a place to count as the one built for it.</summary>
    const float SameSpot = 1f;

    public sealed class Report
    {
        public int Coins, GoldenRings, OrangeRings, Volumes;
    }

    public static Report Place(IReadOnlyList<CityAnchor> anchors)
    {
        var report = new Report();
        var existing = IndexByName();
        var groups = new Dictionary<string, Transform>();
        Transform Group(string name)
        {
            if (groups.TryGetValue(name, out var t)) return t;
            var go = name == AnchorGroups.World ? null : Objects.FindIncludingInactive(name);
            go ??= new GameObject(name == AnchorGroups.World ? RootName : name);
            groups[name] = go.Transform;
            return go.Transform;
        }

        // Volumes first: the coin group's coins go inside its object.
        var coinGroups = new List<(CityAnchor Anchor, GameObject Object)>();
        foreach (var a in anchors)
        {
            if (!IsVolume(a.Kind)) continue;
            var go = FindOrMake(existing, a, Group(a.Group));
            Volume(go, a);
            report.Volumes++;
            if (a.Kind == AnchorKind.CoinGroupOffer) coinGroups.Add((a, go));
        }

        PickupModels.RegisterTemplates();
        var coin = PickupModels.CoinTemplate();
        var ring = PickupModels.GoldenRingTemplate();
        var ringSets = new Dictionary<string, (Transform Set, Material Material)>();
        foreach (var a in anchors)
        {
            switch (a.Kind)
            {
                case AnchorKind.Coin:
                {
                    var parent = Marker(existing, a) ?? Group(a.Group);
                    foreach (var (g, go) in coinGroups)
                        if (g.Contains(a.Position)) { parent = go.Transform; break; }
                    var c = Objects.Instantiate(coin, a.Position, Quat.Euler(0f, a.Yaw, 0f), parent);
                    c.Name = PickupModels.CoinName;
                    c.Layer = CityLayers.Props;
                    report.Coins++;
                    break;
                }
                case AnchorKind.GoldenRing:
                {
                    var r = Objects.Instantiate(ring, a.Position, Quat.Euler(0f, a.Yaw, 0f), Marker(existing, a) ?? Group(a.Group));
                    r.Name = PickupModels.GoldenRingName;
                    report.GoldenRings++;
                    break;
                }
                case AnchorKind.OrangeRing:
                {
                    if (!ringSets.TryGetValue(a.Name, out var set))
                    {
                        var setObject = new GameObject(a.Name, Group(a.Group));
                        set = (setObject.Transform, PickupModels.OrangeRingMaterial());
                        ringSets[a.Name] = set;
                    }
                    var o = PickupModels.OrangeRing(set.Set, set.Material, a.Index);
                    o.Transform.SetPositionAndRotation(a.Position, Quat.Euler(0f, a.Yaw, 0f));
                    report.OrangeRings++;
                    break;
                }
            }
        }
        return report;
    }

    static bool IsVolume(AnchorKind kind) => kind is AnchorKind.Wall or AnchorKind.KillFloor or AnchorKind.DownForceZone
        or AnchorKind.CoinGroupOffer or AnchorKind.StuntArenaArrow;

    /// <summary>A trigger volume's tag, layer, box and behaviour.</summary>
    static void Volume(GameObject go, CityAnchor a)
    {
        go.Layer = CityLayers.Triggers;
        // The kill floor is no wall: a car falling into it asks for a respawn, which a race allows only after
        // its first seconds, where a wall puts the car back at once.
        go.Tag = a.Kind switch
        {
            AnchorKind.Wall => airControl.WallTag,
            AnchorKind.DownForceZone => airControl.DownForceTag,
            AnchorKind.CoinGroupOffer => airControl.CoinGroupTag,
            _ => string.IsNullOrEmpty(a.Tag) ? GameObject.Untagged : a.Tag,
        };
        if (go.GetComponent<Collider>() == null)
        {
            // A model stands on its foot: its volume is half its height up.
            var centre = go.Transform.InverseTransformPoint(a.Position);
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = centre; c.Size = a.Size; });
        }
        switch (a.Kind)
        {
            case AnchorKind.KillFloor:
                if (go.GetComponent<challengeGroundDetector>() == null) go.AddComponent<challengeGroundDetector>();
                break;
            case AnchorKind.DownForceZone:
                (go.GetComponent<DownForceArea>() ?? go.AddComponent<DownForceArea>()).targetDownForce = a.Value;
                break;
            case AnchorKind.StuntArenaArrow:
                if (go.GetComponent<deactivateStuntArenaArrow>() == null) go.AddComponent<deactivateStuntArenaArrow>();
                break;
        }
    }

    /// <summary>The world's object for the place (its name, within a metre of it), or a new one there.</summary>
    static GameObject FindOrMake(Dictionary<string, List<Transform>> existing, CityAnchor a, Transform group)
    {
        var found = Find(existing, a.Name, a);
        if (found != null) return found.GameObject;
        var go = new GameObject(a.Name, group);
        go.Transform.SetPositionAndRotation(a.Position, Quat.Euler(0f, a.Yaw, 0f));
        return go;
    }

    /// <summary>The world's empty marker for a pickup ("CoinSpot_12"), or null.</summary>
    static Transform? Marker(Dictionary<string, List<Transform>> existing, CityAnchor a) => Find(existing, a.Name + CityNames.SpotSuffix, a);

    static Transform? Find(Dictionary<string, List<Transform>> existing, string baseName, CityAnchor a)
    {
        if (!existing.TryGetValue(baseName, out var list)) return null;
        foreach (var t in list)
        {
            // A model stands on the anchor's foot, a volume or a marker at its middle.
            var p = t.Position;
            if (Vector3.Distance(p, a.Position) <= SameSpot || Vector3.Distance(p, new Vector3(a.Position.X, a.Bottom, a.Position.Z)) <= SameSpot) return t;
        }
        return null;
    }

    /// <summary>Every object of the scene by its name without the "_N" the world numbers repeated names with.</summary>
    static Dictionary<string, List<Transform>> IndexByName()
    {
        var index = new Dictionary<string, List<Transform>>(StringComparer.Ordinal);
        var stack = new Stack<Transform>();
        foreach (var root in Objects.Roots()) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            string name = BaseName(t.GameObject.Name);
            if (!index.TryGetValue(name, out var list)) index[name] = list = new List<Transform>(1);
            list.Add(t);
            foreach (var c in t.Children) stack.Push(c);
        }
        return index;
    }

    static string BaseName(string name)
    {
        int i = name.LastIndexOf('_');
        if (i <= 0 || i == name.Length - 1) return name;
        for (int k = i + 1; k < name.Length; k++)
            if (!char.IsAsciiDigit(name[k])) return name;
        return name[..i];
    }
}
