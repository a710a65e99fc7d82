namespace RampCity.Engine;

/// <summary>
/// Something an interface element draws: an image, a raw picture, a label. Its colour (with alpha) is
/// multiplied by the tint of a control's state and the alpha of the canvas groups above it. A graphic with
/// <see cref="RaycastTarget"/> set is hit by pointers and stops them from reaching what lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    internal Color tint = Color.White;
    internal float grey;

    public Color Color
    {
        get => color;
        set
        {
            if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A)) return;
            color = value;
        }
    }

    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(Mathx.Clamp01(Mathx.Finite(value, color.A)));
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control's state currently multiplies in (white when none).</summary>
    public Color Tint => tint;

    public UiRect Rect => UiSystem.RectOf(this);

    /// <summary>Adds the graphic's triangles or glyphs; <paramref name="groupAlpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Paint(UiDrawList list, UiPainter painter, UiRect rect, float groupAlpha);

    /// <summary>A colour of this graphic as drawn: times the state tint, alpha times the groups' alpha.</summary>
    internal Color Drawn(Color c, float groupAlpha)
    {
        if (grey > 0f)
        {
            float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = new Color(c.R + (l - c.R) * grey, c.G + (l - c.G) * grey, c.B + (l - c.B) * grey, c.A);
        }
        return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * groupAlpha);
    }

    protected override void OnCreated()
    {
        UiSystem.RectOf(this);
        UiSystem.ComponentsChanged();
    }

    protected override void OnDestroyed() => UiSystem.ComponentsChanged();

    internal override void AfterClone(Component source)
    {
        tint = Color.White;
        grey = 0f;
    }
}
