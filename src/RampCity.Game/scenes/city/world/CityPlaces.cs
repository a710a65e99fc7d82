/*
 * Turns the layout's anchor table and spawn poses into scene objects in one pass, started by the
 * static Build. The constructor first counts how often each object name occurs, because the names
 * handed out later depend on the full count. Place then sends each anchor either to an empty
 * marker or to a branch that models it through Geometry, adds a zone through Trigger, or leaves a
 * bare point. NewObject gives these their name, group and yaw, drawing on the name counters and
 * the group cache kept in the instance. Spawn points come last and bypass the anchor naming.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Makes a named object for every anchor of the layout, in the group the city switches by mode, with the
/// anchor's geometry and colliders where it is geometry and a trigger volume where it is a zone. What a later
/// step brings (pickups, breakable props, tanks, planes, police cars) gets an empty marker named after the
/// anchor with "Spot" appended. See <see cref="CityNames"/> for the names.
/// </summary>
internal sealed class CityPlaces
{
    readonly CityLayout layout;
    readonly CityMaterials materials;
    readonly Transform places;
    /// <summary>
    /// Holds only groups other than the world group, which is the places object itself. Group fills
    /// it on first use, so a group without anchors gets no object.
    /// </summary>
    readonly Dictionary<string, Transform> groups = new();
    /// <summary>
    /// Total anchors per object name, marker suffix included. It is complete before the first
    /// object is made and only read afterwards.
    /// </summary>
    readonly Dictionary<string, int> nameCount = new();
    /// <summary>
    /// Next free number per repeated name. With three anchors called "Wall" the count stays 3 while
    /// this goes 0, 1, 2, giving "Wall_0", "Wall_1" and "Wall_2".
    /// </summary>
    readonly Dictionary<string, int> nameUsed = new();

    CityPlaces(CityLayout layout, CityMaterials materials, Transform root)
    {
        this.layout = layout;
        this.materials = materials;
        places = new GameObject(CityNames.Places, root).Transform;
        foreach (var a in layout.Anchors)
            nameCount[ObjectName(a)] = nameCount.GetValueOrDefault(ObjectName(a)) + 1;
    }

    public static void Build(CityLayout layout, CityMaterials materials, Transform root)
    {
        var p = new CityPlaces(layout, materials, root);
        // Table order matters here: it decides which of several anchors with the same name gets
        // which number, and lookups by numbered name rely on that.
        foreach (var a in layout.Anchors) p.Place(a);
        p.SpawnPoints();
    }

    /// <summary>The group object an anchor's group name stands for (made on first use).</summary>
    Transform Group(string group)
    {
        if (group == AnchorGroups.World) return places;
        if (groups.TryGetValue(group, out var t)) return t;
        t = new GameObject(group, places).Transform;
        groups[group] = t;
        return t;
    }

    /// <summary>
    /// Decides two things at once: the "Spot" suffix in ObjectName and the early return in Place. A
    /// kind listed here never reaches the switch in Place, so giving a marker kind geometry there
    /// has no effect.
    /// </summary>
    static bool IsMarker(AnchorKind k) => k is AnchorKind.OrangeRing or AnchorKind.GoldenRing or AnchorKind.Coin or AnchorKind.Tank
        or AnchorKind.Mine or AnchorKind.Barrel or AnchorKind.Crate or AnchorKind.Ball or AnchorKind.Breakable or AnchorKind.FallingTree
        or AnchorKind.Pole or AnchorKind.WaterTank or AnchorKind.Letter or AnchorKind.PoliceCar or AnchorKind.PlaneStand;

    /// <summary>
    /// Height above a tile's Bottom at which DanceTile takes the stage surface to be. A tile 0.2 m
    /// thick gets its middle at 0.3 + 0.02 - 0.1 = 0.22 m and its top at 0.32 m.
    /// </summary>
    const float StageTop = 0.3f;

    static string ObjectName(CityAnchor a) => IsMarker(a.Kind) ? a.Name + CityNames.SpotSuffix : a.Name;

    /// <summary>An anchor's object name: unique names as they are, repeated ones numbered from 0 in table order.</summary>
    string UniqueName(CityAnchor a)
    {
        string name = ObjectName(a);
        if (nameCount.GetValueOrDefault(name) <= 1) return name;
        int n = nameUsed.GetValueOrDefault(name);
        // Each call uses up a number, so ask once per anchor; a second call for the same anchor
        // would shift the numbers of those after it.
        nameUsed[name] = n + 1;
        return $"{name}_{n}";
    }

    /// <summary>
    /// The yaw goes on the object, so the collider centres and sizes given by the callers are in
    /// the anchor's own turned space, with X across and Z along it.
    /// </summary>
    GameObject NewObject(CityAnchor a, Vector3 position)
    {
        var go = new GameObject(UniqueName(a), Group(a.Group));
        go.Transform.SetPositionAndRotation(position, Quat.Euler(0f, a.Yaw, 0f));
        return go;
    }

    /// <summary>An object at the anchor's foot (for geometry).</summary>
    GameObject AtFoot(CityAnchor a) => NewObject(a, new Vector3(a.Position.X, a.Bottom, a.Position.Z));

    /// <summary>
    /// Moves the whole object to the trigger layer, overriding a layer set earlier. A null tag
    /// leaves the object's tag alone.
    /// </summary>
    static void Trigger(GameObject go, Vector3 centre, Vector3 size, string? tag)
    {
        go.Layer = CityLayers.Triggers;
        if (tag != null) go.Tag = tag;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = centre; c.Size = size; });
    }

    /// <summary>
    /// The box needs a child object because a layer belongs to a whole object, and the parent has
    /// to keep its own. With no local offset or turn, centre and size read in the parent's space.
    /// </summary>
    void Blocker(GameObject go, Vector3 centre, Vector3 size)
    {
        var b = new GameObject(CityNames.CameraBlocker, go.Transform) { Layer = CityLayers.CameraBlockers };
        b.Transform.LocalPosition = Vector3.Zero;
        b.Transform.LocalRotation = Quaternion.Identity;
        b.AddComponent<BoxCollider>(c => { c.Center = centre; c.Size = size; });
    }

    void Model(GameObject go, ModelBuilder m, int layer, string? tag = null, bool isStatic = true)
    {
        go.Layer = layer;
        if (tag != null) go.Tag = tag;
        m.Apply(go, materials, isStatic);
    }

    void Place(CityAnchor a)
    {
        var size = a.Size;
        // Middle of a box that stands on the foot: a size of 12 m high gives a centre at 6 m, so
        // the box spans 0 to 12 m above an object made by AtFoot.
        var half = new Vector3(0f, size.Y * 0.5f, 0f);
        if (IsMarker(a.Kind))
        {
            var marker = NewObject(a, a.Position);
            if (a.Kind == AnchorKind.PlaneStand)
            {
                // the stand's markings stay when a plane is away
                var stand = new GameObject($"{CityNames.PlaneStand}{a.Index + 1}", marker.Transform.Parent);
                stand.Transform.SetPositionAndRotation(new Vector3(a.Position.X, a.Bottom, a.Position.Z), marker.Transform.Rotation);
                var sm = new ModelBuilder(stand.Name);
                PlaceGeometry.PlaneStand(sm, size);
                Model(stand, sm, CityLayers.Props);
            }
            return;
        }
        switch (a.Kind)
        {
            case AnchorKind.Area:
                Geometry(a, CityLayers.Ground, m => AreaGeometry.Pave(m, a), "Ground");
                break;
            case AnchorKind.MegaRamp:
            case AnchorKind.JumpRamp:
            case AnchorKind.StreetRamp:
            case AnchorKind.RoofRamp:
            {
                bool mega = a.Kind == AnchorKind.MegaRamp;
                float lip = a.Kind switch { AnchorKind.MegaRamp => 24f, AnchorKind.JumpRamp => 22f, _ => 20f };
                var side = mega ? new Color(0.16f, 0.3f, 0.55f) : new Color(0.85f, 0.2f, 0.2f);
                var go = Geometry(a, CityLayers.Ground, m => StuntGeometry.Ramp(m, size, lip, side, mega ? 16 : 8), "Ground");
                // Only the mega ramp gets a camera box; the other ramp kinds sharing this branch
                // do not.
                if (mega) Blocker(go, half, size);
                break;
            }
            case AnchorKind.QuarterPipe:
            {
                var go = Geometry(a, CityLayers.Ground, m => StuntGeometry.QuarterPipe(m, size), "Ground");
                // Covers only the half of the footprint on the local +Z side. With a depth of 20 m
                // the centre lies at 5 m and the length is 10 m, so the box spans 0 to 10 m.
                Blocker(go, new Vector3(0f, size.Y * 0.5f, size.Z * 0.25f), new Vector3(size.X, size.Y, size.Z * 0.5f));
                break;
            }
            case AnchorKind.Loop:
                // The anchor's Value is used when positive; otherwise the figure comes from the
                // height, so a loop 20 m high gets 9.
                Geometry(a, CityLayers.Ground, m => StuntGeometry.Loop(m, size, a.Value > 0f ? a.Value : size.Y * 0.45f), "Ground");
                break;
            case AnchorKind.SpeedUpStrip:
                // Trigger runs after the model is built, so the strip's object ends on the trigger
                // layer instead of Ground. The zone reaches from the foot to 2 m up.
                Trigger(Geometry(a, CityLayers.Ground, m => StuntGeometry.SpeedPad(m, size)), new Vector3(0f, 1f, 0f), new Vector3(size.X, 2f, size.Z), null);
                break;
            case AnchorKind.StuntArenaArrow:
                Geometry(a, CityLayers.Props, m => StuntGeometry.ArrowSign(m, size));
                break;
            case AnchorKind.Dragon:
            {
                var go = Geometry(a, CityLayers.Buildings, m => StuntGeometry.Dragon(m, size));
                Part(go, CityNames.DragonFireSpot, new Vector3(0f, 11.6f, 10f), Quaternion.Identity, go.Layer, null);
                break;
            }
            case AnchorKind.TeleportGate:
            {
                // Tests the anchor's own name, before any numbering, so gates ending in 1 and 2
                // share one colour and the others share the second.
                var glow = a.Name.EndsWith('1') || a.Name.EndsWith('2') ? new Color(0.75f, 0.25f, 1f) : new Color(0.2f, 0.95f, 0.9f);
                var go = Geometry(a, CityLayers.Props, m => PlaceGeometry.TeleportGate(m, size, glow), a.Tag);
                // Keeps the zone 1.2 m in from each side and from the top, still starting at the
                // foot. A gate 10 m wide and 6 m high gets a zone 7.6 by 4.8 m, centred 2.4 m up.
                go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0f, (size.Y - 1.2f) * 0.5f, 0f); c.Size = new Vector3(size.X - 2.4f, size.Y - 1.2f, size.Z); });
                break;
            }
            case AnchorKind.ElevatorTower:
            {
                var cabin = layout.AnchorsOfKind(AnchorKind.ElevatorCabin);
                // the shaft's place in the tower's own space (the cabin may sit off the tower's middle)
                var offset = cabin.Count > 0 ? Vector3.Transform(cabin[0].Position - a.Position, Quaternion.Inverse(Quat.Euler(0f, a.Yaw, 0f))) : Vector3.Zero;
                // Only the first cabin anchor counts. Without one, the shaft sits at the tower's
                // middle and is sized for a 10 m wide cabin, 11.2 m with the added 1.2 m.
                var cabinSize = cabin.Count > 0 ? cabin[0].Size : new Vector3(10f, 6f, 14f);
                Blocker(Geometry(a, CityLayers.Buildings, m => PlaceGeometry.ElevatorTower(m, size, offset.X, cabinSize.X + 1.2f, size.Z)), half, size);
                break;
            }
            case AnchorKind.ElevatorCabin:
                // the cabin rides up and down: drawn on its own, not merged with the still city
                Geometry(a, CityLayers.Ground, m => PlaceGeometry.ElevatorCabin(m, size), "Ground", isStatic: false);
                break;
            case AnchorKind.ElevatorEntryPiece:
            case AnchorKind.ElevatorExitPiece:
            case AnchorKind.ElevatorZone:
            case AnchorKind.Wall:
            case AnchorKind.KillFloor:
            case AnchorKind.DownForceZone:
            case AnchorKind.CoinGroupOffer:
            case AnchorKind.StrikeZone:
            case AnchorKind.MilitaryZone:
            case AnchorKind.Obstacle:
            {
                // Walls and the kill floor share one tag whatever the table says; the other zones
                // take the anchor's own.
                string? tag = a.Kind is AnchorKind.Wall or AnchorKind.KillFloor ? "Wall" : a.Tag;
                // Unlike geometry, a zone's object stands at the anchor's Position rather than its
                // foot, hence the zero centre.
                Trigger(NewObject(a, a.Position), Vector3.Zero, size, tag);
                break;
            }
            case AnchorKind.DanceFloor:
            {
                var go = Geometry(a, CityLayers.Ground, m => PlaceGeometry.DanceStage(m, size), "Ground");
                // Added directly because Trigger would take the stage off the Ground layer and
                // cars drive on it by that layer and tag.
                go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = half; c.Size = size; });
                break;
            }
            case AnchorKind.DanceFloorTile:
                DanceTile(a);
                break;
            case AnchorKind.DiscoLight:
            {
                var go = Geometry(a, CityLayers.Props, m => PlaceGeometry.DiscoMast(m, size));
                var colours = new[] { new Color(1f, 0.3f, 0.8f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.85f, 0.2f), new Color(0.4f, 1f, 0.4f) };
                // Picks the colour from the position, so a mast keeps it from build to build. Abs
                // is needed because a negative remainder would be an invalid index. X = -130.5 and
                // Z = 20 give 110, and 110 % 4 = 2, the third colour.
                var colour = colours[(int)MathF.Abs(a.Position.X + a.Position.Z) % colours.Length];
                Part(go, CityNames.DiscoHead, new Vector3(0f, size.Y - 0.4f, 0f), Quat.Euler(35f, 0f, 0f), CityLayers.Props, m => PlaceGeometry.DiscoHead(m, colour));
                break;
            }
            case AnchorKind.Terminal:
            case AnchorKind.ControlTower:
            case AnchorKind.Hangar:
            case AnchorKind.MilitaryBuilding:
            {
                Action<ModelBuilder, Vector3> build = a.Kind switch
                {
                    AnchorKind.Terminal => PlaceGeometry.Terminal,
                    AnchorKind.ControlTower => PlaceGeometry.ControlTower,
                    AnchorKind.Hangar => PlaceGeometry.Hangar,
                    _ => PlaceGeometry.Barracks,
                };
                Blocker(Geometry(a, CityLayers.Buildings, m => build(m, size)), half, size);
                break;
            }
            case AnchorKind.MilitaryBase:
                Geometry(a, CityLayers.Props, m =>
                {
                    AreaGeometry.BaseFence(m, a, layout.Roads);
                    AreaGeometry.TankTracks(m, a, CityAnchors.TankPaths(layout.Anchors));
                });
                break;
            case AnchorKind.Crane:
            {
                var go = Geometry(a, CityLayers.Buildings, m => PlaceGeometry.CraneFoot(m, size));
                // The top hangs from a pivot 5 m below the crane's full height, 35 m up on a 40 m
                // crane, and turns about that point.
                Part(go, CityNames.CraneTop, new Vector3(0f, size.Y - 5f, 0f), Quaternion.Identity, CityLayers.Buildings, m => PlaceGeometry.CraneTop(m, 36f));
                break;
            }
            case AnchorKind.WindTurbine:
            {
                var go = Geometry(a, CityLayers.Buildings, m => PlaceGeometry.TurbineTower(m, size));
                Part(go, CityNames.TurbineRotor, new Vector3(0f, size.Y + 1.2f, 2.4f), Quaternion.Identity, CityLayers.Buildings, m => PlaceGeometry.TurbineRotor(m, 22f));
                break;
            }
            default:
                // points the game's later steps use as they are (destinations, holding points, the airport's controller)
                NewObject(a, a.Position);
                break;
        }
    }

    /// <summary>An object at the anchor's foot with the model <paramref name="build"/> makes.</summary>
    GameObject Geometry(CityAnchor a, int layer, Action<ModelBuilder> build, string? tag = null, bool isStatic = true)
    {
        var go = AtFoot(a);
        var m = new ModelBuilder(a.Name);
        build(m);
        Model(go, m, layer, tag, isStatic);
        return go;
    }

    /// <summary>A part of a place that a later step moves (drawn on its own), or an empty point on it.</summary>
    void Part(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation, int layer, Action<ModelBuilder>? build)
    {
        // Being a child, the part follows its parent and is placed in the parent's space. A null
        // build leaves just the empty point.
        var go = new GameObject(name, parent.Transform) { Layer = layer };
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        if (build == null) return;
        var m = new ModelBuilder(name);
        build(m);
        m.Apply(go, materials, isStatic: false);
    }

    static readonly Color[] TileColours =
    {
        new(0.95f, 0.2f, 0.45f), new(0.2f, 0.6f, 1f), new(1f, 0.8f, 0.15f), new(0.35f, 0.95f, 0.45f),
        new(0.7f, 0.3f, 1f), new(1f, 0.45f, 0.15f),
    };

    /// <summary>A tile of the dance floor with a material of its own, so each can light up alone.</summary>
    void DanceTile(CityAnchor a)
    {
        var go = AtFoot(a);
        // Replaces the name from AtFoot, so the tile's number is the anchor's index and not its
        // place among repeated names.
        go.Name = $"{CityNames.DanceFloorTile}_{a.Index}";
        go.Layer = CityLayers.Ground;
        go.Tag = "Ground";
        // Each run of six tiles starts one colour later: indices 0 to 5 take colours 0 to 5, index
        // 6 takes (6 + 1) % 6 = 1 and index 12 takes 2. Tiles six apart therefore differ.
        var c = TileColours[(a.Index + a.Index / 6) % TileColours.Length];
        var mat = new Material($"dance tile {a.Index}") { Color = c };
        mat.SetFloat(Material.SmoothnessProperty, 0.8f);
        mat.SetColor(Material.EmissionColorProperty, Color.Black);
        var mesh = Engine.Procedural.Primitives.Box(new Vector3(a.Size.X, a.Size.Y, a.Size.Z));
        // the tiles stand a hair proud of the stage, most of their thickness sunk into it
        go.Transform.Position = new Vector3(a.Position.X, a.Bottom + StageTop + 0.02f - a.Size.Y * 0.5f, a.Position.Z);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = mat; r.IsStatic = true; r.CastShadows = false; });
    }

    /// <summary>The free-drive spawn points and respawn points as empty objects under their two named parents.</summary>
    void SpawnPoints()
    {
        Points(CityNames.LastKnownPos, layout.LastKnownPos);
        Points(CityNames.SpawnPointsP1, layout.SpawnPoints_P1);
    }

    void Points(string name, IReadOnlyList<Pose> poses)
    {
        var parent = new GameObject(name, places);
        for (int i = 0; i < poses.Count; i++)
        {
            var go = new GameObject($"{name}_{i}", parent.Transform);
            // The lift is along the world's up axis, whatever the pose's rotation. List order
            // gives the numbers, and an empty list still leaves the parent object.
            go.Transform.SetPositionAndRotation(poses[i].Position + new Vector3(0f, CityNames.SpawnLift, 0f), poses[i].Rotation);
        }
    }
}
