namespace RampCity.Engine;

/// <summary>The effects a <see cref="PostVolume"/> applies, at most one of each kind.</summary>
public sealed class PostProfile
{
    readonly List<PostEffect> effects = new();

    public IReadOnlyList<PostEffect> Effects => effects;

    /// <summary>Adds the effect of that kind, or returns the one already there.</summary>
    public T Add<T>() where T : PostEffect, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var e = new T();
        effects.Add(e);
        return e;
    }

    public bool TryGet<T>(out T effect) where T : PostEffect
    {
        foreach (var e in effects)
            if (e is T t) { effect = t; return true; }
        effect = null!;
        return false;
    }

    public T? Get<T>() where T : PostEffect => TryGet<T>(out var e) ? e : null;

    public bool Has<T>() where T : PostEffect => TryGet<T>(out _);

    public bool Remove<T>() where T : PostEffect
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i] is T) { effects.RemoveAt(i); return true; }
        return false;
    }

    public PostProfile Copy()
    {
        var p = new PostProfile();
        foreach (var e in effects) p.effects.Add(e.Copy());
        return p;
    }
}
