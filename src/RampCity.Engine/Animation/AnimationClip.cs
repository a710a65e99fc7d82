namespace RampCity.Engine;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees (unkeyed components keep the object's current angle).</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The object's active flag: on while the curve is above 0.5.</summary>
    Active,
    /// <summary>Alpha of the main colour of the object's mesh renderer (its own material copy).</summary>
    MaterialAlpha,
    LightIntensity,
    /// <summary>Alpha of the object's interface graphic (image, label).</summary>
    GraphicAlpha,
    CanvasGroupAlpha,
    /// <summary>A setter given with the curve.</summary>
    Custom,
}

/// <summary>One keyed curve of a clip.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, ClipProperty property, FloatCurve curve, Action<GameObject, float>? setter)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Setter = setter;
    }

    /// <summary>'/'-separated child path from the animated object ("" for the object itself).</summary>
    public string Path { get; }
    public ClipProperty Property { get; }
    public FloatCurve Curve { get; }
    public Action<GameObject, float>? Setter { get; }
}

/// <summary>A method called by name on the animated object's components when playback passes <see cref="Time"/>.</summary>
public readonly record struct ClipEvent(float Time, string Method, object? Argument);

/// <summary>
/// Keyframed animation authored in code: curves on child paths and events at times. A clip either loops or
/// holds its last frame (clamp). Clips are shared between animators and their copies.
/// </summary>
[SharedAsset]
public sealed class AnimationClip
{
    readonly List<ClipCurve> curves = new();
    readonly List<ClipEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? "clip";
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds; a clip of length 0 shows its first frame and ends at once.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipCurve> Curves => curves;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public AnimationClip Curve(string path, ClipProperty property, FloatCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (property == ClipProperty.Custom) throw new ArgumentException("a custom curve needs its setter", nameof(property));
        curves.Add(new ClipCurve(path ?? "", property, curve, null));
        return this;
    }

    public AnimationClip Curve(string path, ClipProperty property, params CurveKey[] keys) => Curve(path, property, new FloatCurve(keys));

    /// <summary>A curve that drives anything: the setter gets the object at the path and the value.</summary>
    public AnimationClip Custom(string path, Action<GameObject, float> setter, FloatCurve curve)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(new ClipCurve(path ?? "", ClipProperty.Custom, curve, setter));
        return this;
    }

    /// <summary>An event; the argument may be a string, an int, a float or null. Times are clamped into the clip.</summary>
    public AnimationClip Event(float time, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (argument is not (null or string or int or float))
            throw new ArgumentException("an animation event takes a string, int or float argument", nameof(argument));
        float t = Mathx.Clamp(Mathx.Finite(time), 0f, Length);
        int i = 0;
        while (i < events.Count && events[i].Time <= t) i++;
        events.Insert(i, new ClipEvent(t, method, argument));
        return this;
    }

    public override string ToString() => Name;
}
