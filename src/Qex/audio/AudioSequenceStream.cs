using System.Collections;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// A stepwise routine that plays clips one after another on one stream, waiting <see cref="intervals"/>[i]
/// seconds before clip i (and after the last clip when there is one entry more). <see cref="repeats"/>
/// counts the passes still to play, the current one included; a negative value repeats until stopped.
/// Missing clips are skipped; their pause still counts.
/// </summary>
public sealed class AudioSequenceStream : IEnumerator
{
    private readonly AudioStream _stream;
    private IEnumerator? _body;
    private object?[]? _waits;

    /// <summary>The clips in play order (entries may be missing).</summary>
    public readonly AudioClip?[] clips;

    /// <summary>Pauses before each clip, in seconds; null for none.</summary>
    public readonly float[]? intervals;

    /// <summary>Passes still to play, this one included; negative: endless.</summary>
    public int repeats;

    /// <summary>The handler's full length of one pass.</summary>
    public readonly float length;

    internal Routine? routine;

    public AudioSequenceStream(AudioStream stream, AudioClip?[] clips, float[]? intervals, int repeats, float length)
    {
        _stream = stream;
        this.clips = clips ?? [];
        this.intervals = intervals;
        this.repeats = repeats;
        this.length = length;
    }

    /// <inheritdoc />
    public object? Current => _body?.Current;

    /// <inheritdoc />
    public bool MoveNext()
    {
        _body ??= Run();
        return _body.MoveNext();
    }

    /// <inheritdoc />
    public void Reset() => _body = null;

    private IEnumerator Run()
    {
        while (true)
        {
            bool waited = false;
            for (int i = 0; i < clips.Length; i++)
            {
                if (Pause(i) is { } wait)
                {
                    waited = true;
                    yield return wait;
                }
                if (clips[i] is not { } clip || _stream.src is not { IsAlive: true } src) continue;
                src.Clip = clip;
                src.Time = 0f;
                src.Play();
                waited = true;
                yield return _stream.EndWait;
            }
            if (Pause(clips.Length) is { } tail)
            {
                waited = true;
                yield return tail;
            }
            if (repeats is 0 or 1) break;
            if (repeats > 0) repeats--;
            // An endless pass of nothing but missing clips must still give the frame back.
            if (!waited) yield return null;
        }
        routine = null;
        _stream.sequence_playing = null;
        _stream.Complete();
    }

    // The waits hold no progress, so an endless sequence yields the same ones pass after pass.
    private object? Pause(int index)
    {
        if (intervals is null || index >= intervals.Length || !(intervals[index] > 0f)) return null;
        _waits ??= new object?[intervals.Length];
        bool realtime = _stream.src is { } s && s.IgnoreListenerPause;
        var wait = _waits[index];
        if (realtime ? wait is not WaitForSecondsRealtime : wait is not WaitForSeconds)
            _waits[index] = wait = realtime ? new WaitForSecondsRealtime(intervals[index]) : new WaitForSeconds(intervals[index]);
        return wait;
    }
}
