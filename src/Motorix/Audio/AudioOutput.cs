namespace Motorix.Audio;

/// <summary>What happened to a source.</summary>
public enum AudioEventKind : byte { Started, Paused, Resumed, Stopped, Ended }

/// <summary>
/// One entry of the audio event log. <see cref="Time"/> is real seconds since start, <see cref="Volume"/>
/// the effective volume then (source × master, 0 when muted), <see cref="Position"/> the play position in seconds.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int SourceId, string SourceName, string ClipName, double Time, float Volume, double Position);

/// <summary>
/// One playing source as the device layer should mirror it this frame. A voice is identified by
/// <see cref="SourceId"/>: a new id means start a stream, a missing one means stop it.
/// </summary>
public readonly record struct AudioVoice(
    int SourceId,
    AudioClip Clip,
    double PositionSamples,
    float Volume,
    float Pitch,
    bool Loop,
    bool Paused,
    bool Seeked,
    object? OutputGroup)
{
    /// <summary>The play position in seconds.</summary>
    public double PositionSeconds => PositionSamples / Clip.Frequency;
}

/// <summary>
/// The hook a sound device implements to play what the silent mixer tracks. Each frame, after
/// positions advanced, <see cref="Present"/> receives every source that is playing (paused by the
/// listener ones flagged <see cref="AudioVoice.Paused"/>); the device starts streams for new ids,
/// stops those no longer listed, follows volume and pitch, and seeks when <see cref="AudioVoice.Seeked"/>
/// says game code moved the position (or restarted the clip). Events arrive as they happen, for
/// devices that prefer reacting to changes. Both are called on the main thread; the span is only
/// valid during the call.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A source started, paused, resumed, stopped or reached its end.</summary>
    void OnEvent(in AudioEvent e);

    /// <summary>The voices of this frame.</summary>
    void Present(ReadOnlySpan<AudioVoice> voices);
}
