namespace RampCity.Engine;

/// <summary>
/// A post-processing volume: its profile applies to the whole screen while it is enabled. When several are
/// enabled, each kind of effect comes from the volume of highest <see cref="Priority"/> whose profile has
/// that effect switched on (the later-enabled one among equals).
/// </summary>
public sealed class PostVolume : Behaviour
{
    internal static readonly List<PostVolume> enabledVolumes = new();

    static PostVolume() => EngineLoop.ResetStatics += () => enabledVolumes.Clear();

    public static IReadOnlyList<PostVolume> AllEnabled => enabledVolumes;

    public PostProfile Profile { get; set; } = new();
    public float Priority { get; set; }

    protected override void OnEnabled() => enabledVolumes.Add(this);
    protected override void OnDisabled() => enabledVolumes.Remove(this);

    internal override void AfterClone(Component source)
    {
        // A copied volume gets its own profile, so switching its effects leaves the original alone.
        Profile = ((PostVolume)source).Profile.Copy();
    }

    /// <summary>The active effect of kind T that applies now, or null.</summary>
    public static T? Resolve<T>() where T : PostEffect
    {
        T? best = null;
        float bestPriority = float.NegativeInfinity;
        foreach (var v in enabledVolumes)
        {
            if (v.Profile == null || !v.Profile.TryGet<T>(out var e) || !e.Active) continue;
            if (v.Priority >= bestPriority) { best = e; bestPriority = v.Priority; }
        }
        return best;
    }
}
