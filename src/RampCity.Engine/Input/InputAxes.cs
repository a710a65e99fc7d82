namespace RampCity.Engine;

/// <summary>Where a named axis takes its value from.</summary>
public enum AxisSource
{
    /// <summary>Two key lists; the value glides toward −1, 0 or +1 at <see cref="AxisDefinition.Sensitivity"/> and back at <see cref="AxisDefinition.Gravity"/>.</summary>
    Keys,
    /// <summary>Horizontal pointer movement of this frame in pixels × sensitivity.</summary>
    PointerX,
    /// <summary>Vertical pointer movement (up is positive) in pixels × sensitivity.</summary>
    PointerY,
    /// <summary>Mouse wheel notches of this frame × sensitivity.</summary>
    ScrollWheel,
}

/// <summary>A named input axis and how it reads the devices.</summary>
public sealed class AxisDefinition
{
    public AxisDefinition(string name, AxisSource source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }
    public AxisSource Source { get; }
    public Key[] Positive { get; init; } = Array.Empty<Key>();
    public Key[] Negative { get; init; } = Array.Empty<Key>();
    /// <summary>Units per second toward the pressed direction (keys), or the scale of pointer and wheel readings.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second back to 0 once the keys are released.</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Pressing the opposite direction first jumps the value to 0.</summary>
    public bool Snap { get; init; } = true;
    public bool Invert { get; init; }
}

/// <summary>Named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel") and named buttons ("NOSP1_P1MODE").</summary>
public static partial class Input
{
    sealed class AxisState
    {
        public AxisState(AxisDefinition d) => Definition = d;
        public AxisDefinition Definition;
        public float Value;
        public float Raw;
    }

    static readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Key[]> buttons = new(StringComparer.Ordinal);
    static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>The button the keyboard boost of the player's car reads.</summary>
    public const string NosButton = "NOSP1_P1MODE";

    static Input() => DefineDefaults();

    static void DefineDefaults()
    {
        axes.Clear();
        buttons.Clear();
        DefineAxis(new AxisDefinition("Horizontal", AxisSource.Keys)
        {
            Positive = new[] { Key.Right, Key.D },
            Negative = new[] { Key.Left, Key.A },
        });
        DefineAxis(new AxisDefinition("Vertical", AxisSource.Keys)
        {
            Positive = new[] { Key.Up, Key.W },
            Negative = new[] { Key.Down, Key.S },
        });
        DefineAxis(new AxisDefinition("Mouse X", AxisSource.PointerX) { Sensitivity = 0.1f });
        DefineAxis(new AxisDefinition("Mouse Y", AxisSource.PointerY) { Sensitivity = 0.1f });
        DefineAxis(new AxisDefinition("Mouse ScrollWheel", AxisSource.ScrollWheel) { Sensitivity = 0.1f });
        DefineButton(NosButton, Key.LeftShift, Key.RightShift);
    }

    /// <summary>Adds an axis or replaces the one of the same name.</summary>
    public static void DefineAxis(AxisDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        axes[definition.Name] = new AxisState(definition);
    }

    /// <summary>Adds a named button or replaces its key list.</summary>
    public static void DefineButton(string name, params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(name);
        buttons[name] = keys is null ? Array.Empty<Key>() : (Key[])keys.Clone();
    }

    /// <summary>The keys of a named button (empty when it is unknown).</summary>
    public static IReadOnlyList<Key> ButtonKeys(string name) => buttons.TryGetValue(name, out var k) ? k : Array.Empty<Key>();

    /// <summary>The smoothed value of a named axis, −1..1 for key axes; 0 (and one log line) for an unknown name.</summary>
    public static float GetAxis(string name) => Axis(name)?.Value ?? 0f;

    /// <summary>The value without smoothing: −1, 0 or 1 for key axes, the same as <see cref="GetAxis"/> for pointer and wheel.</summary>
    public static float GetAxisRaw(string name) => Axis(name)?.Raw ?? 0f;

    static AxisState? Axis(string name)
    {
        if (name != null && axes.TryGetValue(name, out var a)) return a;
        ReportUnknown("axis", name);
        return null;
    }

    public static bool GetButton(string name)
    {
        var keys = Button(name);
        if (keys == null) return false;
        foreach (var k in keys) if (GetKey(k)) return true;
        return false;
    }

    /// <summary>True in the frame the button went down (the first of its keys pressed while none was held).</summary>
    public static bool GetButtonDown(string name)
    {
        var keys = Button(name);
        if (keys == null) return false;
        bool any = false;
        foreach (var k in keys)
        {
            if (GetKeyDown(k)) any = true;
            else if (GetKey(k)) return false; // already held through another key
        }
        return any;
    }

    /// <summary>True in the frame the last held key of the button was released.</summary>
    public static bool GetButtonUp(string name)
    {
        var keys = Button(name);
        if (keys == null) return false;
        bool any = false;
        foreach (var k in keys)
        {
            if (GetKey(k)) return false;
            if (GetKeyUp(k)) any = true;
        }
        return any;
    }

    static Key[]? Button(string name)
    {
        if (name != null && buttons.TryGetValue(name, out var k)) return k;
        ReportUnknown("button", name);
        return null;
    }

    static void ReportUnknown(string kind, string? name)
    {
        string key = kind + ":" + (name ?? "(null)");
        if (reportedUnknown.Add(key)) Log.Warning($"[input] no {kind} named \"{name}\"");
    }

    static void UpdateAxes(float dt)
    {
        foreach (var a in axes.Values)
        {
            var d = a.Definition;
            switch (d.Source)
            {
                case AxisSource.Keys:
                    UpdateKeyAxis(a, d, dt);
                    break;
                case AxisSource.PointerX:
                    a.Raw = a.Value = PointerDelta.X * d.Sensitivity * (d.Invert ? -1f : 1f);
                    break;
                case AxisSource.PointerY:
                    // Screen y grows downward; moving the pointer up reads positive.
                    a.Raw = a.Value = -PointerDelta.Y * d.Sensitivity * (d.Invert ? -1f : 1f);
                    break;
                case AxisSource.ScrollWheel:
                    a.Raw = a.Value = ScrollDelta * d.Sensitivity * (d.Invert ? -1f : 1f);
                    break;
            }
        }
    }

    static void UpdateKeyAxis(AxisState a, AxisDefinition d, float dt)
    {
        bool pos = false, neg = false;
        foreach (var k in d.Positive) pos |= GetKey(k);
        foreach (var k in d.Negative) neg |= GetKey(k);
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        if (d.Invert) target = -target;
        a.Raw = target;
        float v = a.Value;
        if (target != 0f)
        {
            if (d.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
            v = Mathx.MoveTowards(v, target, MathF.Max(0f, d.Sensitivity) * dt);
        }
        else
        {
            v = Mathx.MoveTowards(v, 0f, MathF.Max(0f, d.Gravity) * dt);
        }
        a.Value = Mathx.Clamp(v, -1f, 1f);
    }

    static void ResetAxes()
    {
        DefineDefaults();
        reportedUnknown.Clear();
    }
}
