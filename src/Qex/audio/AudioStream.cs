using System.Collections;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// One engine audio source bound to a group. It plays one clip or a sequence of clips with pauses,
/// fades, and tells its listeners once when the sound ends by itself (<see cref="OnComplete"/>) and
/// every time it stops (<see cref="OnStop"/>). The source's volume is always group volume ×
/// multiplier × <see cref="volume_self"/>, its mute <see cref="mute_self"/> or the group mute.
/// </summary>
public sealed class AudioStream
{
    /// <summary>The engine source; null when it was never there, dead when its object was destroyed.</summary>
    public readonly AudioSource? src;

    /// <summary>The group.</summary>
    public readonly AudioStreamContainer container;

    public bool playing;
    public bool paused;
    public bool mute_self;
    public float volume_self = 1f;
    public float pitch_self = 1f;

    /// <summary>Called once when the sound ends by itself.</summary>
    public Action? OnComplete;

    /// <summary>Called and cleared whenever the stream stops.</summary>
    public SafeEvent<Action>? OnStop;

    /// <summary>The running sequence, or null.</summary>
    public AudioSequenceStream? sequence_playing;

    internal Routine? sound_stop_monitor;
    private string? pending_name;
    private Routine? pending_start;
    internal Routine? smooth_volume_change_action;
    private readonly WaitForEndAudio _endWait;

    /// <summary>A stream on <paramref name="source"/>, bound to <paramref name="group"/>; the source never plays by itself.</summary>
    public AudioStream(AudioSource? source, AudioStreamContainer group)
    {
        src = source;
        container = group ?? throw new ArgumentNullException(nameof(group));
        _endWait = new WaitForEndAudio(this);
        if (src is not null) src.Volume = container.VolumeMultiplierForStreams();
        container.BindStream(this);
    }

    /// <summary>True when the stream has a live source.</summary>
    public static implicit operator bool(AudioStream? s) => s is not null && s.src is not null && s.src.IsAlive;

    private bool FollowsTimeScale => container.HandleTimeScale && src is not null && !src.IgnoreListenerPause;

    /// <summary>Starts the handler's sound on this stream: a single clip when <paramref name="firstOnly"/>, else a sequence.</summary>
    internal PlayingSound Play(AudioHandler handler, bool firstOnly)
    {
        if (!this)
        {
            QexDebug.Audio.Error("Play is called on null AudioSource");
            return PlayingSound.Empty;
        }
        var source = src!;
        OnComplete = handler.complete_action;
        OnStop?.Clear();
        OnStop += handler.stop_action;

        source.IgnoreListenerPause = handler.ignore_pause;
        source.OutputGroup = handler.mixer_group ?? container.output_bus;
        SetPitch(handler.pitch);
        source.Mute = container.IsMuted();
        playing = true;
        paused = false;
        mute_self = false;
        SetVolume(handler.volume);

        var clips = handler.audio_clips;
        if (handler.pending_clip is { } pending)
        {
            source.Clip = null;
            source.Loop = handler.loop;
            pending_name = handler.pending_name;
            pending_start = CoroutineHandler.Start(PlayWhenDecoded(pending, handler.start_time, handler.managed_call_stop));
        }
        else if (firstOnly) StartSingle(clips.Length > 0 ? clips[0] : null, handler.loop, handler.start_time, handler.managed_call_stop);
        else
        {
            source.Loop = false;
            source.Time = 0f;
            sequence_playing = new AudioSequenceStream(this, clips, handler.intervals, handler.repeats, handler.CalculateFullLength());
            sequence_playing.routine = CoroutineHandler.Start(sequence_playing);
            if (QexDebug.Audio.IsEnabled()) QexDebug.Audio.Log("Playing sequence " + string.Join(", ", Array.ConvertAll(clips, static c => c?.Name ?? "null")));
        }
        return new PlayingSound(this);
    }

    private void StartSingle(AudioClip? clip, bool loop, float start_time, bool managed_call_stop)
    {
        var source = src!;
        pending_name = null;
        source.Clip = clip;
        source.Loop = loop;
        if (clip is not null) source.Time = start_time > 0f && clip.Length > 0f ? start_time % clip.Length : 0f;
        source.Play();
        if (!loop && managed_call_stop) StartEndWatch();
        Trace("Play");
    }

    // A long track decodes on a worker; the stream counts as playing it meanwhile, so a second request
    // for the same music finds it, and a stop before it is ready simply cancels the start.
    private IEnumerator PlayWhenDecoded(Task<AudioClip?> decoding, float start_time, bool managed_call_stop)
    {
        while (!decoding.IsCompleted) yield return null;
        pending_start = null;
        if (!this) yield break;
        // The loop may have been changed through the handle meanwhile; the source holds the latest.
        if (decoding.IsCompletedSuccessfully && decoding.Result is { } clip) StartSingle(clip, src!.Loop, start_time, managed_call_stop);
        else Complete(); // unreadable: the decoder named it once; silent here
    }

    /// <summary>The stream's own volume; the source gets it times the group's.</summary>
    public void SetVolume(float v)
    {
        volume_self = float.IsNaN(v) ? 0f : v;
        if (this) src!.Volume = container.VolumeMultiplierForStreams() * volume_self;
    }

    /// <summary>Mutes the stream by itself; the group mute still applies.</summary>
    public void SetMute(bool m)
    {
        mute_self = m;
        if (this) src!.Mute = m || container.IsMuted();
    }

    /// <summary>The stream's own pitch, bent by the time scale when the group follows it.</summary>
    public void SetPitch(float p)
    {
        pitch_self = p;
        if (this) src!.Pitch = FollowsTimeScale ? p * Engine.Current.Time.TimeScale : p;
    }

    /// <summary>Routes the source to an output group; none puts it back on its group's bus.</summary>
    public void SetOutputMixerGroup(object? g)
    {
        if (this) src!.OutputGroup = g ?? container.output_bus;
    }

    /// <summary>Passes of a sequence; for a single clip a negative value loops, 0 or 1 play once.</summary>
    public void SetLoops(int repetitions)
    {
        if (sequence_playing is { } seq)
        {
            seq.repeats = repetitions;
            if (this) src!.Loop = false;
            return;
        }
        if (repetitions < 0)
        {
            if (this) src!.Loop = true;
            sound_stop_monitor.Kill();
            sound_stop_monitor = null;
        }
        else if (repetitions <= 1)
        {
            if (this) src!.Loop = false;
            if (playing && sound_stop_monitor is not { IsRunning: true }) StartEndWatch();
        }
        else QexDebug.Audio.Error("Set repetitions not supported for started single play. Try set number of repetitions before Start playback.");
    }

    /// <summary>Seconds left: 0.1 when not playing, the sequence's length for a sequence.</summary>
    public float GetTimeLeft()
    {
        if (!playing || !this) return 0.1f;
        if (sequence_playing is { } seq) return seq.length;
        var source = src!;
        if (source.Clip is null || source.Pitch == 0f) return 0.1f;
        return source.Clip.Length / source.Pitch - source.Time;
    }

    /// <summary>Full length: the sequence's, or the clip's at this pitch; 0 without a clip.</summary>
    public float GetLength()
    {
        if (sequence_playing is { } seq) return seq.length;
        if (!this || src!.Clip is null) return 0f;
        float p = MathF.Abs(src.Pitch);
        return p == 0f ? src.Clip.Length : src.Clip.Length / p;
    }

    /// <summary>True while a sequence runs.</summary>
    public bool IsSequence() => sequence_playing is not null;

    /// <summary>True while playing that clip (any clip of the sequence when asked); names compared ignoring case.</summary>
    public bool IsPlayingClip(string name, bool searchInWholeSequence)
    {
        if (!playing || !this) return false;
        if (searchInWholeSequence && sequence_playing is { } seq)
        {
            foreach (var c in seq.clips)
                if (c is not null && string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        if (pending_name is not null) return string.Equals(pending_name, name, StringComparison.OrdinalIgnoreCase);
        return src!.Clip is { } clip && string.Equals(clip.Name, name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when the source lives on <paramref name="holder"/>.</summary>
    public bool IsAttachedTo(GameObject holder) => this && ReferenceEquals(src!.GameObject, holder);

    /// <summary>The current clip's name; empty without source or clip.</summary>
    public string GetClipName() => pending_name ?? (this && src!.Clip is { } c ? c.Name : string.Empty);

    /// <summary>Fades the own volume to <paramref name="target"/> (clamped 0..1); at once when the duration is not positive.</summary>
    public void SetSmoothVolume(float duration, float target, Action? callback)
    {
        smooth_volume_change_action.Kill();
        smooth_volume_change_action = null;
        target = Math.Clamp(float.IsNaN(target) ? 0f : target, 0f, 1f);
        if (duration > 0f)
        {
            smooth_volume_change_action = CoroutineHandler.Start(FadeVolume(duration, target, callback));
            return;
        }
        SetVolume(target);
        Invoke(callback, "Audio Fade");
    }

    private IEnumerator FadeVolume(float duration, float target, Action? callback)
    {
        float rate = MathF.Abs(volume_self - target) / duration;
        var time = Engine.Current.Time;
        while (volume_self != target)
        {
            yield return null;
            float dt = src is not null && src.IgnoreListenerPause ? time.UnscaledDeltaTime : time.DeltaTime;
            float step = rate * dt;
            SetVolume(volume_self < target ? MathF.Min(volume_self + step, target) : MathF.Max(volume_self - step, target));
        }
        smooth_volume_change_action = null;
        Invoke(callback, "Audio Fade");
    }

    /// <summary>Stops after fading out over <paramref name="fade_duration"/> (never longer than what is left of a clip that does not loop).</summary>
    public void Stop(float fade_duration)
    {
        if (!this || fade_duration <= 0f || !playing)
        {
            Stop();
            return;
        }
        if (!src!.Loop && sequence_playing is null) fade_duration = MathF.Min(fade_duration, MathF.Max(0f, GetTimeLeft()));
        if (fade_duration <= 0f) { Stop(); return; }
        SetSmoothVolume(fade_duration, 0f, Stop);
    }

    /// <summary>Stops at once: the fade, the sequence and the end watch end, the stop listeners run.</summary>
    public void Stop()
    {
        if (!playing) return;
        smooth_volume_change_action.Kill();
        smooth_volume_change_action = null;
        if (sequence_playing is { } seq)
        {
            seq.routine.Kill();
            sequence_playing = null;
        }
        if (this && !ReferenceEquals(src!.GameObject, container.src_parent)) container.UnbindStream(this);
        sound_stop_monitor.Kill();
        sound_stop_monitor = null;
        pending_name = null;
        pending_start.Kill();
        pending_start = null;
        playing = false;
        paused = false;
        if (this)
        {
            Trace("Stopped");
            src!.Stop();
            src.Clip = null;
        }
        else QexDebug.Audio.Error("Stop is called on null AudioSource");
        OnComplete = null;
        var stop = OnStop;
        OnStop = null;
        stop?.InvokeAndClear();
    }

    /// <summary>Pauses or resumes the source.</summary>
    public void Pause(bool pause)
    {
        if (!this)
        {
            QexDebug.Audio.Error("Pause is called on null AudioSource");
            return;
        }
        if (!playing)
        {
            QexDebug.Audio.Error("Pause is called on non-playing AudioStream");
            return;
        }
        if (paused == pause) return;
        paused = pause;
        if (pause) src!.Pause();
        else src!.UnPause();
    }

    /// <summary>The sound ended by itself: stop, then tell the completion listener.</summary>
    internal void Complete()
    {
        if (!playing) return;
        Trace("Completed");
        var complete = OnComplete;
        OnComplete = null;
        Stop();
        Invoke(complete, "Audio On Complete");
    }

    private void StartEndWatch()
    {
        sound_stop_monitor.Kill();
        sound_stop_monitor = CoroutineHandler.Start(EndWatch());
    }

    private IEnumerator EndWatch()
    {
        yield return _endWait;
        sound_stop_monitor = null;
        Complete();
    }

    internal WaitForEndAudio EndWait => _endWait;

    private static void Invoke(Action? callback, string prefix)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Utils.LogException(e, prefix); }
    }

    private void Trace(string message)
    {
        if (!QexDebug.Audio.IsEnabled()) return;
        QexDebug.Audio.Log("Audio: " + (src is not null && src.IsAlive ? src.Name : "source is missing") + " [" + GetClipName() + "] " + message);
    }
}

/// <summary>
/// Waits while a stream's source plays or stands away from its start (paused by hand keeps it waiting).
/// A group that follows the time scale gets its pitch bent meanwhile. Any failure ends the wait.
/// </summary>
public sealed class WaitForEndAudio : CustomWait
{
    private readonly AudioStream _stream;

    public WaitForEndAudio(AudioStream stream) => _stream = stream;

    /// <inheritdoc />
    public override bool KeepWaiting
    {
        get
        {
            try
            {
                var src = _stream.src;
                if (src is null || !src.IsAlive) return false;
                bool waiting = src.IsPlaying || src.TimeSamples != 0;
                if (waiting && _stream.container.HandleTimeScale && !src.IgnoreListenerPause)
                    src.Pitch = _stream.pitch_self * Engine.Current.Time.TimeScale;
                return waiting;
            }
            catch (Exception) { return false; } // a source torn down mid-check simply ends the wait
        }
    }
}
