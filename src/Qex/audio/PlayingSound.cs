using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// A handle on a playing sound. It forgets its stream the moment the stream stops, so a handle kept
/// after its sound ended is harmless: queries give neutral values, changes do nothing, and one line in
/// the audio log says so. Yielded from a routine, it waits while its sound plays.
/// </summary>
public sealed class PlayingSound : CustomWait, IEquatable<PlayingSound>
{
    private const string Completed = "Can not access the stream because it is already completed!";

    private AudioStream? stream;
    private readonly bool allowWarnings;
    private readonly Action _dispose;

    /// <summary>A handle of no sound (a new one each time, equal to every other empty handle).</summary>
    public static PlayingSound Empty => new(null);

    /// <summary>A handle on <paramref name="stream"/>; it lets go when the stream stops.</summary>
    public PlayingSound(AudioStream? stream)
    {
        _dispose = Dispose;
        this.stream = stream;
        allowWarnings = stream is not null;
        if (stream is not null && stream.playing) stream.OnStop += _dispose;
    }

    /// <summary>The stream, or null once the sound ended.</summary>
    public AudioStream? Stream => stream;

    /// <inheritdoc />
    public override bool KeepWaiting => stream is not null || !AudioControllerBase.IsValidPlay();

    private AudioStream? Live()
    {
        if (stream is not null) return stream;
        if (allowWarnings) QexDebug.Audio.Log(Completed);
        return null;
    }

    private AudioSource? Source => Live() is { } s && s ? s.src : null;

    // ----- queries -----

    public bool IsPlaying() => Live() is { playing: true };
    public bool IsSequence() => Live() is { } s && s.IsSequence();
    public bool IsPaused() => Live() is { paused: true };
    public float Volume() => Live() is { } s ? s.volume_self : 1f;
    public bool Mute() => Live() is { } s && s.mute_self;

    public bool Loop()
    {
        if (Live() is not { } s) return false;
        if (s.sequence_playing is { } seq) return seq.repeats == -1;
        return s && s.src!.Loop;
    }

    public int Loops()
    {
        if (Live() is not { } s) return 0;
        if (s.sequence_playing is { } seq) return seq.repeats;
        return s && s.src!.Loop ? -1 : 0;
    }

    public bool IgnoreListenerPause() => Source is { } src && src.IgnoreListenerPause;
    public AudioClip? Clip() => Source?.Clip;
    public float Length() => Live() is { } s ? s.GetLength() : 0.1f;
    public float TimeLeft() => Live() is { } s ? s.GetTimeLeft() : 0.1f;
    public float Time() => Source?.Time ?? 0f;
    public float Pitch() => Live() is { } s ? s.pitch_self : 1f;
    public object? MixerGroup() => Source?.OutputGroup;

    // ----- changes -----

    public PlayingSound Volume(float v)
    {
        Live()?.SetVolume(v < 0f ? 1f : v);
        return this;
    }

    public PlayingSound Loop(bool flag)
    {
        Live()?.SetLoops(flag ? -1 : 0);
        return this;
    }

    public PlayingSound Loops(int n)
    {
        Live()?.SetLoops(n);
        return this;
    }

    public PlayingSound Mute(bool flag)
    {
        Live()?.SetMute(flag);
        return this;
    }

    public PlayingSound Pitch(float p)
    {
        Live()?.SetPitch(p);
        return this;
    }

    public PlayingSound MixerGroup(object? g)
    {
        Live()?.SetOutputMixerGroup(g);
        return this;
    }

    public PlayingSound Time(float t)
    {
        if (Source is { } src) src.Time = t;
        return this;
    }

    public PlayingSound FadeVolume(float target, float duration, Action? callback = null)
    {
        Live()?.SetSmoothVolume(duration, target, callback);
        return this;
    }

    public PlayingSound Pause(bool flag)
    {
        Live()?.Pause(flag);
        return this;
    }

    public PlayingSound Stop()
    {
        Live()?.Stop();
        return this;
    }

    public PlayingSound Stop(float fade_duration)
    {
        Live()?.Stop(fade_duration);
        return this;
    }

    /// <summary>Itself, for yielding.</summary>
    public PlayingSound Wait() => this;

    /// <summary>Adds a completion listener; without a stream it runs next frame.</summary>
    public PlayingSound OnComplete(Action? cb)
    {
        if (cb is null) return this;
        if (stream is { } s) s.OnComplete += cb;
        else NextFrameCall.Add(cb);
        return this;
    }

    /// <summary>Adds a stop listener; without a stream it runs next frame.</summary>
    public PlayingSound OnStop(Action? cb)
    {
        if (cb is null) return this;
        if (stream is { } s) s.OnStop += cb;
        else NextFrameCall.Add(cb);
        return this;
    }

    /// <summary>The engine source when the stream is one of its group's pooled ones.</summary>
    public bool TryGetSource(out AudioSource? source)
    {
        source = null;
        if (stream is not { } s || !s || !s.IsAttachedTo(s.container.src_parent)) return false;
        source = s.src;
        return true;
    }

    /// <summary>Lets go of the stream.</summary>
    public void Dispose()
    {
        if (stream is null) return;
        stream.OnStop -= _dispose;
        stream = null;
    }

    public bool Equals(PlayingSound? other) => other is not null && ReferenceEquals(stream, other.stream);
    public override bool Equals(object? obj) => obj is PlayingSound p && Equals(p);
    public override int GetHashCode() => stream?.GetHashCode() ?? 0;

    public static bool operator ==(PlayingSound? a, PlayingSound? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(PlayingSound? a, PlayingSound? b) => !(a == b);
}
