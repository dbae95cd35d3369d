namespace Motorix;

/// <summary>
/// A move from one state to another. It fires on its <see cref="Trigger"/> (consuming it), on reaching
/// <see cref="ExitTime"/> of the state's clip, or, when both are given, on the trigger once the exit time passed.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int to, string toName, string? trigger, int triggerIndex, float? exitTime, bool canTransitionToSelf)
    {
        To = to;
        ToName = toName;
        Trigger = trigger;
        TriggerIndex = triggerIndex;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    internal int To { get; }

    /// <summary>Name of the target state.</summary>
    public string ToName { get; }

    /// <summary>The trigger that fires it, or null.</summary>
    public string? Trigger { get; }

    internal int TriggerIndex { get; }

    /// <summary>Normalised clip time (1 = the clip's end) the state must reach first, or null.</summary>
    public float? ExitTime { get; }

    /// <summary>For any-state transitions: may it restart the state it already is in.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>One state of a controller: the clip it plays and where it may go next. A state without transitions holds.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int clipIndex, float speed)
    {
        Name = name;
        Clip = clip;
        ClipIndex = clipIndex;
        Speed = speed;
    }

    internal int ClipIndex { get; }

    public string Name { get; }

    /// <summary>The clip played, or null for a state that only waits.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; }

    /// <summary>Duration of one pass of the clip in seconds (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;

    internal AnimatorTransition[] TransitionArray = [];

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;
}

/// <summary>
/// An authored state machine for <see cref="Animator"/>s (content/animators/&lt;name&gt;.yaml): states
/// playing clips, trigger and exit-time transitions, transitions from any state. Shared by every animator using it.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(string name, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState, AnimationClip[] clips, string[] triggers)
    {
        Name = name;
        StateArray = states;
        DefaultStateIndex = defaultState;
        AnyStateArray = anyState;
        ClipArray = clips;
        TriggerArray = triggers;
    }

    public string Name { get; }

    internal AnimatorState[] StateArray { get; }

    internal AnimatorTransition[] AnyStateArray { get; }

    internal AnimationClip[] ClipArray { get; }

    internal string[] TriggerArray { get; }

    internal int DefaultStateIndex { get; }

    public IReadOnlyList<AnimatorState> States => StateArray;

    /// <summary>The state entered on enable.</summary>
    public AnimatorState? DefaultState => DefaultStateIndex >= 0 ? StateArray[DefaultStateIndex] : null;

    /// <summary>Transitions checked before the current state's own, whatever the state.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;

    /// <summary>Every clip with its name and length.</summary>
    public IReadOnlyList<AnimationClip> Clips => ClipArray;

    /// <summary>Every trigger name the transitions use.</summary>
    public IReadOnlyList<string> Triggers => TriggerArray;

    /// <summary>Index of a state by name, or -1.</summary>
    public int FindState(string name)
    {
        for (int i = 0; i < StateArray.Length; i++)
            if (string.Equals(StateArray[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Index of a trigger by name, or -1.</summary>
    public int FindTrigger(string name)
    {
        for (int i = 0; i < TriggerArray.Length; i++)
            if (string.Equals(TriggerArray[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A clip by name, or null.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in ClipArray)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        return null;
    }

    public override string ToString() => Name;
}
