using System.Numerics;

namespace RampCity.Engine;

/// <summary>How a tween with several passes repeats.</summary>
public enum LoopMode
{
    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Passes alternate direction; a backward pass plays the forward pass in reverse.</summary>
    PingPong,
}

internal enum TweenKind : byte
{
    Move, MoveLocal, Rotate, RotateLocal, RotateAround, Scale,
    Anchored, Size,
    GroupAlpha, GraphicAlpha, MaterialAlpha, RectAlpha,
    GraphicColor, MaterialColor,
    Float, Vector, Call,
}

internal enum TweenStatus : byte { Active, Finished, Cancelled }

/// <summary>One running tween. Pooled: a handle remembers the id it was given, so a recycled state ignores old handles.</summary>
internal sealed class TweenState
{
    public int Id;
    public TweenStatus Status;
    public TweenKind Kind;
    public GameObject? Owner;
    public object? Target;

    public Vector4 From, To;
    public bool FromGiven;
    public int Mask;                 // components the tween writes (x = 1, y = 2, z = 4)
    public bool ShortestPath;
    public Vector3 Axis;
    public Quaternion StartRotation;
    public readonly List<Graphic> Graphics = new();

    public float Duration;
    public float Delay;
    public float Elapsed;
    public bool Started;
    public bool Paused;
    public bool Unscaled;
    public Ease Ease;
    public FloatCurve? Curve;
    public int Passes;               // -1 endless
    public int PassesDone;
    public LoopMode Loop;

    public Action? OnStart;
    public Action? OnComplete;
    public Action<float>? OnUpdateFloat;
    public Action<Vector3>? OnUpdateVector;

    public bool IsLive => Status == TweenStatus.Active;

    public void Clear()
    {
        Status = TweenStatus.Finished;
        Owner = null;
        Target = null;
        From = To = Vector4.Zero;
        FromGiven = false;
        Mask = 7;
        ShortestPath = true;
        Axis = Vector3.Zero;
        StartRotation = Quaternion.Identity;
        Graphics.Clear();
        Duration = Delay = Elapsed = 0f;
        Started = Paused = Unscaled = false;
        Ease = Ease.Linear;
        Curve = null;
        Passes = 1;
        PassesDone = 0;
        Loop = LoopMode.Restart;
        OnStart = OnComplete = null;
        OnUpdateFloat = null;
        OnUpdateVector = null;
    }
}
