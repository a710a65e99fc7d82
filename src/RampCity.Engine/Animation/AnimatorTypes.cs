namespace RampCity.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A named state of an animator: a clip (or none: an empty state that leaves the pose alone) and a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int layer)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Layer = layer;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public int Layer { get; }
    public float Speed { get; set; }
    /// <summary>When set, the state's speed is multiplied by this float parameter.</summary>
    public string? SpeedParameter { get; set; }

    public override string ToString() => Name;
}

/// <summary>A move from one state (or from any state) to another when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration, float exitTime, TransitionCondition[] conditions)
    {
        From = from;
        To = to;
        Duration = duration;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    /// <summary>Null: from any state other than <see cref="To"/>.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; }
    /// <summary>Normalized time of the source state the transition waits for; negative: none.</summary>
    public float ExitTime { get; }
    public IReadOnlyList<TransitionCondition> Conditions { get; }
}
