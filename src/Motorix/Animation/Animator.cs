using System.Numerics;

namespace Motorix;

/// <summary>How an animator measures time.</summary>
public enum AnimatorUpdateMode : byte
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: keeps animating during a pause (menus, the win celebration).</summary>
    RealTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the children its tracks name.
/// Transitions are immediate (no cross-fade). A trigger stays set until a transition takes it, so a
/// trigger set early fires once the machine reaches a state that listens for it. Disabling and
/// re-enabling restarts from the default state unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behaviour
{
    // Enough for any sane chain of zero-length states; stops a loop of them from hanging a frame.
    private const int MaxTransitionsPerUpdate = 16;

    /// <summary>The state machine to play (an asset, "animators/&lt;name&gt;").</summary>
    public AnimatorController? Controller;

    /// <summary>Game time or real time.</summary>
    public AnimatorUpdateMode UpdateMode;

    /// <summary>Playback speed multiplier for every state.</summary>
    public float Speed = 1f;

    /// <summary>Keep state and triggers across disable/enable.</summary>
    public bool KeepStateOnDisable;

    private AnimatorController? _bound;
    private Binding[][] _bindings = [];
    private bool[] _triggers = [];
    private HashSet<string>? _reportedNames;
    private int _state = -1;
    private float _time;
    private bool _disabledSinceEnter;

    /// <summary>The current state's name, or null before the animator has a state.</summary>
    public string? CurrentStateName => _state >= 0 && _bound is not null ? _bound.StateArray[_state].Name : null;

    /// <summary>Seconds spent in the current state (scaled by the speeds).</summary>
    public float StateTime => _time;

    /// <summary>Progress through the current state's clip: 1 per pass, growing past 1 while looping or holding.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state < 0 || _bound is null) return 0f;
            var length = _bound.StateArray[_state].Length;
            return length > 0 ? _time / length : 1f;
        }
    }

    /// <summary>True when the current state has that name.</summary>
    public bool IsInState(string stateName) => string.Equals(CurrentStateName, stateName, StringComparison.Ordinal);

    /// <summary>Every clip of the controller with its name and length (empty without one).</summary>
    public IReadOnlyList<AnimationClip> Clips => Controller?.Clips ?? Array.Empty<AnimationClip>();

    /// <summary>A clip's length in seconds; 0 (and a warning) when the controller has no such clip.</summary>
    public float GetClipLength(string clipName)
    {
        var clip = Controller?.FindClip(clipName);
        if (clip is not null) return clip.Length;
        Report("clip:" + clipName, $"Animator on '{SafePath()}' has no clip '{clipName}'.");
        return 0f;
    }

    /// <summary>Jumps to a state (restarting it when current) at a normalised time of its clip; the pose applies at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBoundOrReport()) return;
        int index = _bound!.FindState(stateName);
        if (index < 0)
        {
            Report("state:" + stateName, $"Animator on '{SafePath()}' has no state '{stateName}' (controller '{_bound.Name}').");
            return;
        }
        Enter(index, normalizedTime * _bound.StateArray[index].Length);
        _disabledSinceEnter = false;
        Apply();
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => SetTriggerValue(name, true);

    /// <summary>Clears a trigger that no transition used yet.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(name, false);

    /// <summary>True while a trigger waits to be used.</summary>
    public bool IsTriggerSet(string name)
    {
        if (!EnsureBound()) return false;
        int i = _bound!.FindTrigger(name);
        return i >= 0 && _triggers[i];
    }

    private void SetTriggerValue(string name, bool value)
    {
        if (!EnsureBoundOrReport()) return;
        int i = _bound!.FindTrigger(name);
        if (i < 0)
        {
            Report("trigger:" + name, $"Animator on '{SafePath()}': controller '{_bound.Name}' has no trigger '{name}'.");
            return;
        }
        _triggers[i] = value;
    }

    protected override void OnEnable()
    {
        if (!EnsureBound()) return;
        if (_state < 0 || (_disabledSinceEnter && !KeepStateOnDisable))
        {
            Array.Clear(_triggers);
            Enter(_bound!.DefaultStateIndex, 0f);
        }
        _disabledSinceEnter = false;
        Apply();
    }

    protected override void OnDisable() => _disabledSinceEnter = true;

    protected override void OnUpdate()
    {
        var time = Engine.Time;
        Advance(UpdateMode == AnimatorUpdateMode.RealTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Moves time on by <paramref name="seconds"/>, takes due transitions and applies the pose.</summary>
    public void Advance(float seconds)
    {
        if (!EnsureBound() || _state < 0) return;
        var states = _bound!.StateArray;
        _time += seconds * Speed * states[_state].Speed;
        for (int guard = 0; guard < MaxTransitionsPerUpdate; guard++)
            if (!TryTransition()) break;
        Apply();
    }

    private bool TryTransition()
    {
        var controller = _bound!;
        var any = controller.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!_triggers[t.TriggerIndex]) continue;
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            _triggers[t.TriggerIndex] = false;
            Enter(t.To, 0f);
            return true;
        }
        var state = controller.StateArray[_state];
        var own = state.TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            float exitAt = t.ExitTime is { } e ? e * state.Length : 0f;
            if (t.ExitTime is not null && _time < exitAt) continue;
            if (t.TriggerIndex >= 0)
            {
                if (!_triggers[t.TriggerIndex]) continue;
                _triggers[t.TriggerIndex] = false;
            }
            // Time past an exit point carries into the next state so chains keep their rhythm.
            Enter(t.To, t.ExitTime is not null && t.TriggerIndex < 0 ? _time - exitAt : 0f);
            return true;
        }
        return false;
    }

    private void Enter(int state, float time)
    {
        _state = state;
        _time = MathF.Max(0f, time);
    }

    private void Apply()
    {
        if (_state < 0 || _bound is null) return;
        var state = _bound.StateArray[_state];
        var clip = state.Clip;
        if (clip is null) return;
        var bindings = _bindings[state.ClipIndex];
        float t = clip.LocalTime(_time);
        var tracks = clip.TrackArray;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            if (b.Target is null) continue;
            ApplyTrack(tracks[i], in b, t);
        }
    }

    private static void ApplyTrack(AnimationTrack track, in Binding b, float t)
    {
        var transform = b.Target!;
        if (transform.IsDestroyed) return;
        switch (track.Property)
        {
            case AnimatedProperty.Position:
            {
                var v = track.Sample(t);
                var p = transform.LocalPosition;
                transform.LocalPosition = new Vector3(v.X, v.Y, track.Components == 3 ? v.Z : p.Z);
                break;
            }
            case AnimatedProperty.PositionX: transform.LocalPosition = transform.LocalPosition with { X = track.Sample(t).X }; break;
            case AnimatedProperty.PositionY: transform.LocalPosition = transform.LocalPosition with { Y = track.Sample(t).X }; break;
            case AnimatedProperty.PositionZ: transform.LocalPosition = transform.LocalPosition with { Z = track.Sample(t).X }; break;
            case AnimatedProperty.RotationZ:
                transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, track.Sample(t).X * MathUtil.Deg2Rad);
                break;
            case AnimatedProperty.Scale:
            {
                var v = track.Sample(t);
                var s = transform.LocalScale;
                transform.LocalScale = new Vector3(v.X, v.Y, track.Components == 3 ? v.Z : s.Z);
                break;
            }
            case AnimatedProperty.ScaleX: transform.LocalScale = transform.LocalScale with { X = track.Sample(t).X }; break;
            case AnimatedProperty.ScaleY: transform.LocalScale = transform.LocalScale with { Y = track.Sample(t).X }; break;
            case AnimatedProperty.ScaleZ: transform.LocalScale = transform.LocalScale with { Z = track.Sample(t).X }; break;
            case AnimatedProperty.Color:
                if (b.Colored is { } colored)
                {
                    var c = track.Sample(t);
                    colored.Color = new Color(c.X, c.Y, c.Z, c.W);
                }
                break;
            case AnimatedProperty.Alpha:
                if (b.Colored is { } tinted) tinted.Color = tinted.Color.WithAlpha(track.Sample(t).X);
                break;
            case AnimatedProperty.Sprite:
                if (b.Pictured is { } pictured) pictured.Sprite = track.SampleSprite(t);
                break;
            case AnimatedProperty.Active:
                transform.GameObject.SetActive(track.Sample(t).X >= 0.5f);
                break;
        }
    }

    private bool EnsureBoundOrReport()
    {
        if (EnsureBound()) return true;
        Report("controller", $"Animator on '{SafePath()}' has no controller; Play and triggers do nothing.");
        return false;
    }

    private bool EnsureBound()
    {
        var controller = Controller;
        if (controller is null)
        {
            _bound = null;
            _state = -1;
            return false;
        }
        if (ReferenceEquals(controller, _bound)) return true;
        Bind(controller);
        return true;
    }

    // Targets are looked up once per controller: tracks name children by path, and the lookups cost.
    private void Bind(AnimatorController controller)
    {
        _bound = controller;
        _state = -1;
        _time = 0f;
        _triggers = new bool[controller.TriggerArray.Length];
        var clips = controller.ClipArray;
        _bindings = new Binding[clips.Length][];
        for (int c = 0; c < clips.Length; c++)
        {
            var tracks = clips[c].TrackArray;
            var bindings = new Binding[tracks.Length];
            for (int i = 0; i < tracks.Length; i++) bindings[i] = Resolve(clips[c], tracks[i]);
            _bindings[c] = bindings;
        }
        if (controller.DefaultStateIndex >= 0) Enter(controller.DefaultStateIndex, 0f);
    }

    private Binding Resolve(AnimationClip clip, AnimationTrack track)
    {
        var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        if (target is null)
        {
            Report("path:" + track.Path, $"Animator on '{SafePath()}': clip '{clip.Name}' animates '{track.Path}', which is not a child; the track is skipped.");
            return default;
        }
        var binding = new Binding { Target = target };
        if (track.Property is AnimatedProperty.Color or AnimatedProperty.Alpha)
        {
            binding.Colored = target.GameObject.GetComponent<IHasColor>();
            if (binding.Colored is null)
                Report("color:" + track.Path, $"Animator on '{SafePath()}': clip '{clip.Name}' tints '{PathName(track)}', which has no coloured component; the track is skipped.");
        }
        else if (track.Property == AnimatedProperty.Sprite)
        {
            binding.Pictured = target.GameObject.GetComponent<IHasSprite>();
            if (binding.Pictured is null)
                Report("sprite:" + track.Path, $"Animator on '{SafePath()}': clip '{clip.Name}' swaps the sprite of '{PathName(track)}', which shows none; the track is skipped.");
        }
        return binding;
    }

    private string PathName(AnimationTrack track) => track.Path.Length == 0 ? Name : track.Path;

    private string SafePath()
    {
        try { return Transform.GetPath(); }
        catch (InvalidOperationException) { return Name; }
    }

    private void Report(string key, string message)
    {
        _reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedNames.Add(key)) Engine.Log.Warning(message);
    }

    private struct Binding
    {
        public Transform? Target;
        public IHasColor? Colored;
        public IHasSprite? Pictured;
    }
}
