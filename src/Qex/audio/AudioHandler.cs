using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// A sound described in chained calls (clips, group, volume, pitch, loops, pauses, callbacks) and then
/// started, giving a <see cref="PlayingSound"/>. Made by <see cref="AudioControllerBase"/>. What can only
/// be chosen before the start logs an error afterwards; everything else goes to the playing sound.
/// </summary>
public sealed class AudioHandler
{
    public AudioClip?[] audio_clips;
    public bool loop;
    public int repeats;
    public float volume = 1f;
    public float pitch = 1f;
    public int stream_group_id = (int)StreamGroup.FX;
    public bool duplicates_allowed = true;
    public bool ignore_pause;
    public bool managed_call_stop = true;
    public float start_time;
    public float[]? intervals;
    public object? mixer_group;
    public Action? complete_action;
    public Action? stop_action;
    public PlayingSound? playingSound;

    /// <summary>A handler of these clips (none: it plays nothing and calls its callbacks next frame).</summary>
    public AudioHandler(params AudioClip?[]? clips) => audio_clips = clips ?? [];

    /// <summary>A handler of one long clip still decoding on a worker: it starts playing once the clip is there.</summary>
    internal AudioHandler(string name, Task<AudioClip?> decoding)
    {
        audio_clips = [];
        pending_name = name;
        pending_clip = decoding;
    }

    /// <summary>The name of a clip still decoding, or null.</summary>
    internal readonly string? pending_name;

    /// <summary>The decoding of that clip.</summary>
    internal readonly Task<AudioClip?>? pending_clip;

    private bool Started => playingSound is not null;

    /// <summary>True when the sound was started and still plays.</summary>
    public bool isSoundStarted => playingSound is not null && playingSound.IsPlaying();

    private bool Refuse(string name)
    {
        if (!Started) return false;
        QexDebug.Audio.Error("Can't be changed " + name + " after start");
        return true;
    }

    // ----- before the start only -----

    public AudioHandler Group(int index) { if (!Refuse("Group")) stream_group_id = index; return this; }
    public AudioHandler LikeVoice() => Group((int)StreamGroup.VOICE);
    public AudioHandler LikeMusic() => Group((int)StreamGroup.MUSIC);
    public AudioHandler IgnorePause(bool flag = true) { if (!Refuse("Ignore Pause")) ignore_pause = flag; return this; }
    public AudioHandler SetIgnorePause(bool flag = true) => IgnorePause(flag);
    public AudioHandler Intervals(float[]? array) { if (!Refuse("Intervals")) intervals = array; return this; }
    public AudioHandler SetIntervals(float[]? array) => Intervals(array);

    /// <summary>Adds pauses element by element over the common length (extra entries dropped), or sets them when there are none.</summary>
    public AudioHandler AddIntervals(float[]? array)
    {
        if (Refuse("Intervals") || array is null || array.Length == 0) return this;
        if (intervals is null || intervals.Length == 0)
        {
            intervals = (float[])array.Clone();
            return this;
        }
        for (int i = 0; i < intervals.Length && i < array.Length; i++) intervals[i] += array[i];
        return this;
    }

    public AudioHandler AllowDuplicate(bool flag) { if (!Refuse("AllowDuplicate")) duplicates_allowed = flag; return this; }
    public AudioHandler StartTime(float seconds) { if (!Refuse("StartTime")) start_time = seconds; return this; }

    // ----- forwarded to the playing sound once started -----

    public AudioHandler Volume(float v)
    {
        if (v < 0f) v = 1f;
        if (Started) playingSound!.Volume(v); else volume = v;
        return this;
    }

    public AudioHandler SetVolume(float v) => Volume(v);

    public AudioHandler Loop(bool flag)
    {
        if (Started) { playingSound!.Loop(flag); return this; }
        loop = flag;
        repeats = flag ? -1 : 0;
        return this;
    }

    public AudioHandler SetLoop(bool flag) => Loop(flag);

    public AudioHandler Loops(int n)
    {
        if (Started) { playingSound!.Loops(n); return this; }
        loop = n < 0;
        repeats = n;
        return this;
    }

    public AudioHandler Pitch(float p)
    {
        if (Started) playingSound!.Pitch(p); else pitch = p;
        return this;
    }

    public AudioHandler SetPitch(float p) => Pitch(p);

    public AudioHandler MixerGroup(object? g)
    {
        if (Started) playingSound!.MixerGroup(g); else mixer_group = g;
        return this;
    }

    public AudioHandler SetMixerGroup(object? g) => MixerGroup(g);

    public AudioHandler OnComplete(Action? cb)
    {
        if (cb is null) return this;
        if (Started) playingSound!.OnComplete(cb); else complete_action += cb;
        return this;
    }

    public AudioHandler OnStop(Action? cb)
    {
        if (cb is null) return this;
        if (Started) playingSound!.OnStop(cb); else stop_action += cb;
        return this;
    }

    // ----- readers and switches -----

    public bool Loop() => loop;
    public float Pitch() => pitch;
    public float Volume() => volume;

    /// <summary>Custom sources are not used by this game; kept for callers that pass one.</summary>
    public AudioHandler Source(AudioSource? custom_source) { _ = custom_source; return this; }

    /// <summary>No end watch for a single clip: the caller stops it.</summary>
    public AudioHandler DisableManagedStopCall() { managed_call_stop = false; return this; }

    /// <summary>Nothing to forget outside an editor.</summary>
    public AudioHandler DisableWarning() => this;

    // ----- starting -----

    public PlayingSound Start() => InternalStart(null);
    public PlayingSound Play() => InternalStart(null);
    public PlayingSound Start(AudioSource? source) => InternalStart(source);
    public PlayingSound Play(AudioSource? source) => InternalStart(source);

    /// <summary>The handle, starting the sound first when it has not started or no longer plays.</summary>
    public PlayingSound Playing() => playingSound is { } h && h.IsPlaying() ? h : InternalStart(null);

    /// <inheritdoc cref="Playing"/>
    public PlayingSound Wait() => Playing();

    /// <summary>
    /// Plays as a voice line with a talking animation: <paramref name="animation_action"/>(true) now,
    /// (false) when it ends. Null without playing when the group is muted.
    /// </summary>
    public PlayingSound? StartPhrase(Action<bool>? animation_action)
    {
        if (!Started) stream_group_id = (int)StreamGroup.VOICE;
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group is null || group.IsMuted()) return null;
        if (animation_action is not null)
        {
            animation_action(true);
            OnComplete(() => animation_action(false));
        }
        return Playing();
    }

    /// <summary>
    /// Seconds of one pass: 0.1 plus, per existing clip, the pauses before it, its length at this pitch and
    /// one frame. Pauses of missing clips carry over; those after the last clip are added at the end.
    /// </summary>
    public float CalculateFullLength()
    {
        if (audio_clips.Length == 0) return 0.1f;
        float total = 0.1f, pending = 0f;
        float p = MathF.Abs(pitch);
        float frame = Engine.TryGetCurrent()?.Time.DeltaTime ?? 0f;
        for (int i = 0; i < audio_clips.Length; i++)
        {
            if (intervals is not null && i < intervals.Length) pending += intervals[i];
            if (audio_clips[i] is not { } clip) continue;
            total += pending + (p == 0f ? clip.Length : clip.Length / p) + frame;
            pending = 0f;
        }
        return total + pending;
    }

    /// <summary>The time left of the playing sound; when not started, starts it and gives its length.</summary>
    public static implicit operator float(AudioHandler handler)
    {
        if (handler.playingSound is { } h) return h.TimeLeft();
        return handler.Start().Length();
    }

    private PlayingSound InternalStart(AudioSource? source)
    {
        if (audio_clips.Length == 0 && pending_clip is null)
        {
            if (complete_action is not null) NextFrameCall.Add(complete_action);
            if (stop_action is not null) NextFrameCall.Add(stop_action);
            return playingSound = PlayingSound.Empty;
        }
        if (!AudioControllerBase.IsValidPlay())
        {
            if (stop_action is { } stop) DelayedCallHandler.DelayedCall(stop, 1f, undestroyable: true);
            return playingSound = PlayingSound.Empty;
        }
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (group is null)
        {
            QexDebug.Audio.Error("There is no audio group " + stream_group_id);
            return playingSound = PlayingSound.Empty;
        }
        if (!duplicates_allowed && (audio_clips.Length > 0 ? audio_clips[0]?.Name : pending_name) is { } first && group.GetPlaying(first) is { } existing)
        {
            if (complete_action is not null) existing.OnComplete(complete_action);
            if (stop_action is not null) existing.OnStop(stop_action);
            existing.Volume(volume).Pitch(pitch).MixerGroup(mixer_group);
            if (existing.IsSequence()) existing.Loops(repeats); else existing.Loop(loop);
            complete_action = null;
            return playingSound = existing;
        }
        group.OnPrepareNewSound();
        var stream = source is not null && source.IsAlive ? new AudioStream(source, group) : group.GetEmpty();
        bool single = audio_clips.Length <= 1 && repeats <= 1 && (intervals is null || intervals.Length == 0);
        playingSound = stream.Play(this, single);
        complete_action = null;
        return playingSound;
    }
}
