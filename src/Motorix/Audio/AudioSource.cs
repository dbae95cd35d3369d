namespace Motorix.Audio;

/// <summary>
/// Plays one clip at a time. An object may carry several. Nothing plays by itself: game code calls
/// <see cref="Play"/>. Position rules: at the natural end of a clip that does not loop the source
/// stops and rewinds to 0; <see cref="Pause"/> keeps the position; <see cref="Stop"/> rewinds to 0.
/// Disabling or destroying the source stops it. Pitch is never bent by the time scale.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal enum PlayState : byte { Stopped, Playing, Paused }

    [Authored] private AudioClip? _clip;
    [Authored] private float _volume = 1f;
    [Authored] private float _pitch = 1f;
    private AudioSystem? _system;

    internal PlayState State;
    internal double Position; // frames
    internal bool Seeked;

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (State != PlayState.Stopped) Stop();
            _clip = value;
            Position = 0;
        }
    }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed, 0..3 (1 normal); changes the position's rate of advance too.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute;

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool Loop;

    /// <summary>Keeps playing while the listener is paused (menu sounds during a pause).</summary>
    public bool IgnoreListenerPause;

    /// <summary>Routing group (see <see cref="AudioBus"/>): the device layer may route it, and the engine's dips (<see cref="AudioDuck"/>) key on it.</summary>
    public object? OutputGroup;

    /// <summary>True while playing (also while the whole listener is paused); false when paused or stopped.</summary>
    public bool IsPlaying => State == PlayState.Playing;

    /// <summary>Position in seconds, 0..clip length.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(Position / _clip.Frequency);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            Position = Math.Clamp(value * (double)_clip.Frequency, 0, _clip.SampleCount);
            Seeked = true;
        }
    }

    /// <summary>Position in frames (samples per channel), 0..clip sample count.</summary>
    public int TimeSamples
    {
        get => (int)Position;
        set
        {
            if (_clip is null) return;
            Position = Math.Clamp(value, 0, _clip.SampleCount);
            Seeked = true;
        }
    }

    /// <summary>Plays from the current position when stopped; restarts from 0 when playing or paused.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (_clip is null)
        {
            Engine.Log.Warning($"AudioSource on '{Name}' was told to play without a clip.");
            return;
        }
        if (State != PlayState.Stopped || Position >= _clip.SampleCount) Position = 0;
        State = PlayState.Playing;
        Seeked = true;
        _system?.Record(AudioEventKind.Started, this);
    }

    /// <summary>Pauses, keeping the position.</summary>
    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        _system?.Record(AudioEventKind.Paused, this);
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (State != PlayState.Paused) return;
        State = PlayState.Playing;
        _system?.Record(AudioEventKind.Resumed, this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        var was = State;
        State = PlayState.Stopped;
        Position = 0;
        if (was != PlayState.Stopped) _system?.Record(AudioEventKind.Stopped, this);
    }

    /// <summary>The clip ran out (not looping): stopped and at 0, as if stopped.</summary>
    internal void End()
    {
        State = PlayState.Stopped;
        Position = 0;
        _system?.Record(AudioEventKind.Ended, this);
    }

    /// <summary>What the listener hears from this source now: its volume × the master volume (held under the ceiling) × the dip on its bus (0 when muted).</summary>
    public float EffectiveVolume => Mute || _system is null ? 0f : _volume * _system.HeardMasterVolume * _system.DuckGain(OutputGroup);

    protected override void OnCreate()
    {
        _system = Engine.Audio;
        _system.Add(this);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        _system?.Remove(this);
    }
}
