namespace RampCity.Engine;

/// <summary>
/// Keyboard stand-in for a finger on an on-screen button: while any of <see cref="Keys"/> is held, a pointer
/// of its own presses the centre of this element exactly as a finger would (press when the first key goes
/// down, release and click when the last one comes up). Each stand-in is a separate pointer, so a held key
/// and the mouse can press two buttons at once.
/// </summary>
public sealed class KeyPressStandIn : Behaviour
{
    internal static readonly List<KeyPressStandIn> enabledStandIns = new();
    static KeyPressStandIn() => EngineLoop.ResetStatics += () => enabledStandIns.Clear();

    static int nextId = 1000;
    internal PointerInfo pointer = new(nextId++);

    Key[] keys = Array.Empty<Key>();

    public Key[] Keys
    {
        get => keys;
        set => keys = value ?? Array.Empty<Key>();
    }

    /// <summary>True while the stand-in's pointer is down.</summary>
    public bool IsHeld => pointer.IsPressed;

    internal bool AnyKeyHeld()
    {
        foreach (var k in keys) if (Input.GetKey(k)) return true;
        return false;
    }

    protected override void OnEnabled() => enabledStandIns.Add(this);

    protected override void OnDisabled()
    {
        enabledStandIns.Remove(this);
        UiSystem.Router.Cancel(pointer);
    }

    internal override void AfterClone(Component source) => pointer = new PointerInfo(nextId++);
}
