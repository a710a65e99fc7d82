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
    readonly Dictionary<string, Transform> groups = new();
    readonly Dictionary<string, int> nameCount = new();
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

    static bool IsMarker(AnchorKind k) => k is AnchorKind.OrangeRing or AnchorKind.GoldenRing or AnchorKind.Coin or AnchorKind.Tank
        or AnchorKind.Mine or AnchorKind.Barrel or AnchorKind.Crate or AnchorKind.Ball or AnchorKind.Breakable or AnchorKind.FallingTree
        or AnchorKind.Pole or AnchorKind.WaterTank or AnchorKind.Letter or AnchorKind.PoliceCar or AnchorKind.PlaneStand;

    const float StageTop = 0.3f;

    static string ObjectName(CityAnchor a) => IsMarker(a.Kind) ? a.Name + CityNames.SpotSuffix : a.Name;

    /// <summary>An anchor's object name: unique names as they are, repeated ones numbered from 0 in table order.</summary>
    string UniqueName(CityAnchor a)
    {
        string name = ObjectName(a);
        if (nameCount.GetValueOrDefault(name) <= 1) return name;
        int n = nameUsed.GetValueOrDefault(name);
        nameUsed[name] = n + 1;
        return $"{name}_{n}";
    }

    GameObject NewObject(CityAnchor a, Vector3 position)
    {
        var go = new GameObject(UniqueName(a), Group(a.Group));
        go.Transform.SetPositionAndRotation(position, Quat.Euler(0f, a.Yaw, 0f));
        return go;
    }

    /// <summary>An object at the anchor's foot (for geometry).</summary>
    GameObject AtFoot(CityAnchor a) => NewObject(a, new Vector3(a.Position.X, a.Bottom, a.Position.Z));

    static void Trigger(GameObject go, Vector3 centre, Vector3 size, string? tag)
    {
        go.Layer = CityLayers.Triggers;
        if (tag != null) go.Tag = tag;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = centre; c.Size = size; });
    }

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
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                AreaGeometry.Pave(m, a);
                Model(go, m, CityLayers.Ground, "Ground");
                break;
            }
            case AnchorKind.MegaRamp:
            case AnchorKind.JumpRamp:
            case AnchorKind.StreetRamp:
            case AnchorKind.RoofRamp:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                float lip = a.Kind switch { AnchorKind.MegaRamp => 24f, AnchorKind.JumpRamp => 22f, _ => 20f };
                var side = a.Kind == AnchorKind.MegaRamp ? new Color(0.16f, 0.3f, 0.55f) : new Color(0.85f, 0.2f, 0.2f);
                StuntGeometry.Ramp(m, size, lip, side, a.Kind == AnchorKind.MegaRamp ? 16 : 8);
                Model(go, m, CityLayers.Ground, "Ground");
                if (a.Kind == AnchorKind.MegaRamp) Blocker(go, half, size);
                break;
            }
            case AnchorKind.QuarterPipe:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                StuntGeometry.QuarterPipe(m, size);
                Model(go, m, CityLayers.Ground, "Ground");
                Blocker(go, new Vector3(0f, size.Y * 0.5f, size.Z * 0.25f), new Vector3(size.X, size.Y, size.Z * 0.5f));
                break;
            }
            case AnchorKind.Loop:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                StuntGeometry.Loop(m, size, a.Value > 0f ? a.Value : size.Y * 0.45f);
                Model(go, m, CityLayers.Ground, "Ground");
                break;
            }
            case AnchorKind.SpeedUpStrip:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                StuntGeometry.SpeedPad(m, size);
                Model(go, m, CityLayers.Ground);
                Trigger(go, new Vector3(0f, 1f, 0f), new Vector3(size.X, 2f, size.Z), null);
                break;
            }
            case AnchorKind.StuntArenaArrow:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                StuntGeometry.ArrowSign(m, size);
                Model(go, m, CityLayers.Props);
                break;
            }
            case AnchorKind.Dragon:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                StuntGeometry.Dragon(m, size);
                Model(go, m, CityLayers.Buildings);
                var fire = new GameObject(CityNames.DragonFireSpot, go.Transform);
                fire.Transform.LocalPosition = new Vector3(0f, 11.6f, 10f);
                fire.Transform.LocalRotation = Quaternion.Identity;
                break;
            }
            case AnchorKind.TeleportGate:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                var glow = a.Name.EndsWith('1') || a.Name.EndsWith('2') ? new Color(0.75f, 0.25f, 1f) : new Color(0.2f, 0.95f, 0.9f);
                PlaceGeometry.TeleportGate(m, size, glow);
                Model(go, m, CityLayers.Props, a.Tag);
                go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0f, (size.Y - 1.2f) * 0.5f, 0f); c.Size = new Vector3(size.X - 2.4f, size.Y - 1.2f, size.Z); });
                break;
            }
            case AnchorKind.ElevatorTower:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                var cabin = layout.AnchorsOfKind(AnchorKind.ElevatorCabin);
                // the shaft's place in the tower's own space (the cabin may sit off the tower's middle)
                var offset = cabin.Count > 0 ? Vector3.Transform(cabin[0].Position - a.Position, Quaternion.Inverse(Quat.Euler(0f, a.Yaw, 0f))) : Vector3.Zero;
                var cabinSize = cabin.Count > 0 ? cabin[0].Size : new Vector3(10f, 6f, 14f);
                PlaceGeometry.ElevatorTower(m, size, offset.X, cabinSize.X + 1.2f, size.Z);
                Model(go, m, CityLayers.Buildings);
                Blocker(go, half, size);
                break;
            }
            case AnchorKind.ElevatorCabin:
            {
                // the cabin rides up and down: drawn on its own, not merged with the still city
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                PlaceGeometry.ElevatorCabin(m, size);
                Model(go, m, CityLayers.Ground, "Ground", isStatic: false);
                break;
            }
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
                var go = NewObject(a, a.Position);
                string? tag = a.Kind is AnchorKind.Wall or AnchorKind.KillFloor ? "Wall" : a.Tag;
                Trigger(go, Vector3.Zero, size, tag);
                break;
            }
            case AnchorKind.ElevatorCarSpot:
            case AnchorKind.TeleportDestination:
            case AnchorKind.AirportController:
            case AnchorKind.JetHoldingPoint:
            case AnchorKind.Runway:
            case AnchorKind.Taxiway:
                NewObject(a, a.Position);
                break;
            case AnchorKind.DanceFloor:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                PlaceGeometry.DanceStage(m, size);
                Model(go, m, CityLayers.Ground, "Ground");
                go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = half; c.Size = size; });
                break;
            }
            case AnchorKind.DanceFloorTile:
                DanceTile(a);
                break;
            case AnchorKind.DiscoLight:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                PlaceGeometry.DiscoMast(m, size);
                Model(go, m, CityLayers.Props);
                var head = new GameObject(CityNames.DiscoHead, go.Transform) { Layer = CityLayers.Props };
                head.Transform.LocalPosition = new Vector3(0f, size.Y - 0.4f, 0f);
                head.Transform.LocalRotation = Quat.Euler(35f, 0f, 0f);
                var hm = new ModelBuilder(CityNames.DiscoHead);
                var colours = new[] { new Color(1f, 0.3f, 0.8f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.85f, 0.2f), new Color(0.4f, 1f, 0.4f) };
                PlaceGeometry.DiscoHead(hm, colours[(int)MathF.Abs(a.Position.X + a.Position.Z) % colours.Length]);
                hm.Apply(head, materials, isStatic: false);
                break;
            }
            case AnchorKind.Terminal:
                Structure(a, PlaceGeometry.Terminal);
                break;
            case AnchorKind.ControlTower:
                Structure(a, PlaceGeometry.ControlTower);
                break;
            case AnchorKind.Hangar:
                Structure(a, PlaceGeometry.Hangar);
                break;
            case AnchorKind.MilitaryBuilding:
                Structure(a, PlaceGeometry.Barracks);
                break;
            case AnchorKind.MilitaryBase:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                AreaGeometry.BaseFence(m, a, layout.Roads);
                Model(go, m, CityLayers.Props);
                break;
            }
            case AnchorKind.Crane:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                PlaceGeometry.CraneFoot(m, size);
                Model(go, m, CityLayers.Buildings);
                var top = new GameObject(CityNames.CraneTop, go.Transform) { Layer = CityLayers.Buildings };
                top.Transform.LocalPosition = new Vector3(0f, size.Y - 5f, 0f);
                top.Transform.LocalRotation = Quaternion.Identity;
                var tm = new ModelBuilder(CityNames.CraneTop);
                PlaceGeometry.CraneTop(tm, 36f);
                tm.Apply(top, materials, isStatic: false);
                break;
            }
            case AnchorKind.WindTurbine:
            {
                var go = AtFoot(a);
                var m = new ModelBuilder(a.Name);
                PlaceGeometry.TurbineTower(m, size);
                Model(go, m, CityLayers.Buildings);
                var rotor = new GameObject(CityNames.TurbineRotor, go.Transform) { Layer = CityLayers.Buildings };
                rotor.Transform.LocalPosition = new Vector3(0f, size.Y + 1.2f, 2.4f);
                rotor.Transform.LocalRotation = Quaternion.Identity;
                var rm = new ModelBuilder(CityNames.TurbineRotor);
                PlaceGeometry.TurbineRotor(rm, 22f);
                rm.Apply(rotor, materials, isStatic: false);
                break;
            }
            default:
                NewObject(a, a.Position);
                break;
        }
    }

    void Structure(CityAnchor a, Action<ModelBuilder, Vector3> build)
    {
        var go = AtFoot(a);
        var m = new ModelBuilder(a.Name);
        build(m, a.Size);
        Model(go, m, CityLayers.Buildings);
        Blocker(go, new Vector3(0f, a.Size.Y * 0.5f, 0f), a.Size);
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
        go.Name = $"{CityNames.DanceFloorTile}_{a.Index}";
        go.Layer = CityLayers.Ground;
        go.Tag = "Ground";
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
            go.Transform.SetPositionAndRotation(poses[i].Position + new Vector3(0f, CityNames.SpawnLift, 0f), poses[i].Rotation);
        }
    }
}
