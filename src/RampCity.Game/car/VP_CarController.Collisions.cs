/*
 * Turns the car's physics contacts into a registry notification, mesh dents, a crash sound and
 * sparks. OnContactEnter drops weak touches, settles on one contact point and normal, then runs
 * those reactions in that order. Dents need the mesh data SetUpDamage captures at creation, and
 * sparks need the emitters CreateContactSparks pools; without them those steps do nothing. A dent
 * clears the repaired flag, which lets MeshRepair work once repairNow is set.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// Crashes: the registry's notification, dents and their repair, the crash sound and the contact sparks.
public sealed partial class VP_CarController
{
    public const string HitItselfLine = "It Hit Itself";
    /// <summary>Prop names with a crash clip of their own, by clip index.</summary>
    public static readonly string[] NamedCrashProps = { "Crate", "Barrel", "Ball" };

    /// <summary>
    /// The crash clip for a hit on an object of this exact name: "Crate" 0, "Barrel" 1, "Ball" 2, any other
    /// name a random one from 3 to the last. −1 (no sound) when the list is too short for that choice.
    /// </summary>
    public static int CrashClipIndex(string name, int clipCount)
    {
        int named = Array.IndexOf(NamedCrashProps, name);
        // A listed name never falls back to a random clip: with two clips, "Ball" (index 2) gives
        // −1.
        if (named >= 0) return named < clipCount ? named : -1;
        return clipCount > NamedCrashProps.Length ? Rand.Range(NamedCrashProps.Length, clipCount) : -1;
    }

    partial void SetUpDamage()
    {
        // Filters assigned beforehand are kept; only an empty list is filled, with every child
        // mesh that is not under a wheel model, so wheels do not deform.
        if (deformableMeshFilters.Length == 0)
        {
            var wheels = new List<Transform>(4);
            foreach (var t in new[] { FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform })
                if (t != null) wheels.Add(t);
            foreach (var w in ExtraRearWheelsTransform) if (w != null) wheels.Add(w);
            var filters = new List<MeshFilter>();
            foreach (var f in GetComponentsInChildren<MeshFilter>(includeInactive: true))
            {
                bool inWheel = false;
                foreach (var w in wheels) if (f.Transform.IsChildOf(w)) { inWheel = true; break; }
                if (!inWheel && f.SharedMesh != null) filters.Add(f);
            }
            deformableMeshFilters = filters.ToArray();
        }
        originalMeshData = new MeshDamage
        {
            DamageRadius = damageRadius,
            MaximumDamage = maximumDamage,
            RandomizeVertices = randomizeVertices,
            MinimumVertexDistanceForRepaired = minimumVertDistanceForDamagedMesh,
        };
        // Capture must follow the choice of filters, because it works on exactly this array.
        originalMeshData.Capture(deformableMeshFilters);
    }

    partial void MeshRepair(float dt)
    {
        // Called every frame with its time step; Repair is repeated until it returns true, and
        // only then is the request cleared.
        if (!repairNow || repaired || originalMeshData == null) return;
        if (originalMeshData.Repair(dt))
        {
            repaired = true;
            repairNow = false;
        }
    }

    partial void CreateContactSparks()
    {
        var template = VehicleSettingsAsset.Current.ContactParticleTemplate;
        if (template == null || allContactParticles == null) return;
        contactSparkeList.Clear();
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var spark = Objects.Instantiate(template, allContactParticles.Transform);
            var e = spark.GetComponent<ParticleEmitter>();
            if (e == null) continue;
            // Emitters stay dark until ContactSparks places them at a hit.
            e.EmissionEnabled = false;
            contactSparkeList.Add(e);
        }
    }

    protected override void OnContactEnter(Collision collision)
    {
        var rel = collision.RelativeVelocity;
        // Despite its name, minimumCollisionForce is compared here with relative speed. A slower
        // touch ends here, so not even the registry hears of it.
        if (!Vec3.IsFinite(rel) || rel.Length() < minimumCollisionForce) return;
        // The physics layer can report a fast first touch before the pair has its contact points (the solver
        // already pushes the bodies apart); the point nearest the car on the other collider stands in then.
        Vector3 point, normal;
        if (collision.ContactCount > 0)
        {
            var first = collision.GetContact(0);
            point = first.Point;
            normal = first.Normal;
        }
        else
        {
            var centre = rigid != null ? rigid.WorldCenterOfMass : Transform.Position;
            point = collision.Collider.ClosestPoint(centre);
            normal = Vec3.SafeNormalize(centre - point);
            // With no usable point or direction, the whole contact is dropped before anyone is
            // notified.
            if (!Vec3.IsFinite(point) || normal == Vector3.Zero) return;
        }

        VehicleRegistry.NotifyCollision(this, collision);
        // damageFilter is a layer bit mask: layer 3 tests bit value 8. It gates dents and sound,
        // but not the notification or sparks.
        bool filtered = (damageFilter & (1 << collision.Layer)) != 0;
        if (useDamage && filtered) Dent(collision, point, normal, rel);
        if (IsPlayerCar && filtered) CrashSound(collision);
        ContactSparks(point);
    }

    void Dent(Collision collision, Vector3 point, Vector3 n, Vector3 rel)
    {
        // Scales the impact down as the normal nears the car's up axis: a level side hit keeps all
        // of it, a flat landing on the wheels or roof leaves nothing.
        var impact = rel * (1f - MathF.Abs(Vector3.Dot(Transform.Up, n)));
        float c = MathF.Abs(Vector3.Dot(n, Vec3.SafeNormalize(impact)));
        // The negated comparison also rejects NaN, which a plain less-than test would let through.
        if (!(impact.Length() * c >= minimumCollisionForce) || originalMeshData == null) return;
        repaired = false;
        localVector = Transform.InverseTransformDirection(impact) * damageMultiplier / 50f;
        Span<Vector3> points = stackalloc Vector3[Math.Clamp(collision.ContactCount, 1, 8)];
        points[0] = point;
        for (int i = 1; i < points.Length; i++) points[i] = collision.GetContact(i).Point;
        originalMeshData.Deform(points, localVector, c, rot);
    }

    void CrashSound(Collision collision)
    {
        var s = VehicleSettingsAsset.Current;
        var clips = s.CrashClips;
        if (clips == null || clips.Length == 0) return;
        var hitCollider = collision.ContactCount > 0 ? collision.GetContact(0).OtherCollider : collision.Collider;
        // Touching a collider on the car's own parent object is logged and makes no sound.
        if (Transform.Parent != null && hitCollider != null && hitCollider.Transform == Transform.Parent)
        {
            Log.Info(HitItselfLine);
            return;
        }
        int index = CrashClipIndex(collision.GameObject.Name, clips.Length);
        if (index < 0 || clips[index] == null) return;
        var src = AudioSource.CreateTemporary(CrashSourceName, clips[index], Transform.Position, Transform);
        src.MinDistance = 5f;
        src.MaxDistance = 20f;
        src.SpatialBlend = 1f;
        // Muting sets the volume to zero; the temporary source is still created and played.
        src.Volume = SoundMuted ? 0f : s.MaxCrashSoundVolume;
        if (!src.IsPlaying) src.Play();
        crashSound = src;
    }

    void ContactSparks(Vector3 point)
    {
        if (!Vec3.IsFinite(point)) return;
        for (int i = 0; i < contactSparkeList.Count; i++)
        {
            var e = contactSparkeList[i];
            if (!e.Alive()) continue;
            // Stops at the first emitter still playing, so while the first live one plays, a new
            // hit leaves the sparks where they are.
            if (e.IsPlaying) break;
            e.Transform.Position = point;
            e.EmissionEnabled = true;
            e.Play();
        }
    }
}
