namespace Motorix.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter on interleaved float frames. Whatever stays
/// at or under the ceiling (−1 dBFS unless told otherwise) passes bit for bit, only
/// <see cref="LatencyFrames"/> later; a peak above it is turned down to the ceiling, never over, the
/// gain ramping down over the look-ahead before it and recovering over the release after it.
/// Channels are limited together, so the stereo picture does not wander. It allocates nothing while
/// it runs and keeps its state between calls, so any buffer size gives the same result.
/// </summary>
/// <remarks>
/// Per frame: the gain the frame needs (ceiling ÷ its peak, or 1); the smallest such gain over the
/// look-ahead window; that minimum smoothed by a moving average as long as the look-ahead, which
/// can only stay under every need it covers, so the delayed frame is always turned down enough; and
/// a release that lets the gain rise again no faster than an exponential of
/// <see cref="ReleaseSeconds"/>.
/// </remarks>
public sealed class PeakLimiter
{
    /// <summary>The default ceiling, dBFS.</summary>
    public const float DefaultCeilingDb = -1f;

    private readonly float _ceiling;
    private readonly int _channels;
    private readonly int _look;
    private readonly float _releaseKeep;
    private readonly float[] _delay;
    private readonly float[] _boxDeficits;
    private readonly long[] _minIndex;
    private readonly float[] _minValue;
    private int _delayPos;
    private int _boxPos;
    private int _boxReducing;
    private double _boxDeficit;
    private int _minHead;
    private int _minCount;
    private long _frame;
    private float _gain = 1f;
    private float _reduction;

    /// <param name="sampleRate">Frames per second of what is limited.</param>
    /// <param name="channels">Interleaved channels per frame.</param>
    /// <param name="ceilingDb">The highest peak let out, dBFS (at most 0).</param>
    /// <param name="lookaheadSeconds">How early the gain starts down before a peak (and the delay added).</param>
    /// <param name="releaseSeconds">Time constant of the gain's way back up.</param>
    public PeakLimiter(int sampleRate, int channels, float ceilingDb = DefaultCeilingDb, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.08f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (!float.IsFinite(ceilingDb) || ceilingDb > 0f) throw new ArgumentOutOfRangeException(nameof(ceilingDb), "The ceiling is a finite level at or under 0 dBFS.");
        if (!float.IsFinite(lookaheadSeconds) || lookaheadSeconds < 0f) throw new ArgumentOutOfRangeException(nameof(lookaheadSeconds));
        if (!float.IsFinite(releaseSeconds) || releaseSeconds < 0f) throw new ArgumentOutOfRangeException(nameof(releaseSeconds));
        SampleRate = sampleRate;
        _channels = channels;
        CeilingDb = ceilingDb;
        ReleaseSeconds = releaseSeconds;
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _look = Math.Max(1, (int)MathF.Round(lookaheadSeconds * sampleRate));
        _releaseKeep = releaseSeconds <= 0f ? 0f : MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _delay = new float[_look * channels];
        _boxDeficits = new float[_look];
        _minIndex = new long[_look + 1];
        _minValue = new float[_look + 1];
    }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved channels per frame.</summary>
    public int Channels => _channels;

    /// <summary>The ceiling, dBFS.</summary>
    public float CeilingDb { get; }

    /// <summary>Time constant of the release.</summary>
    public float ReleaseSeconds { get; }

    /// <summary>How many frames later a frame comes out.</summary>
    public int LatencyFrames => _look;

    /// <summary>The gain on the last frame out (1 when nothing is being limited).</summary>
    public float Gain => _gain;

    /// <summary>The deepest gain reduction since the last <see cref="TakeDeepestReductionDb"/>, in dB (0 or below).</summary>
    public float DeepestReductionDb { get; private set; }

    /// <summary>Reads and clears <see cref="DeepestReductionDb"/>.</summary>
    public float TakeDeepestReductionDb()
    {
        float db = DeepestReductionDb;
        DeepestReductionDb = 0f;
        return db;
    }

    /// <summary>Limits whole interleaved frames in place (a trailing partial frame is left as it is).</summary>
    public void Process(Span<float> samples)
    {
        int ch = _channels;
        int frames = samples.Length / ch;
        float lowest = 1f;
        for (int f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * ch, ch);
            float peak = 0f;
            for (int c = 0; c < ch; c++)
            {
                float x = frame[c];
                if (!float.IsFinite(x)) frame[c] = x = 0f; // one bad sample must not poison the gain for good
                float a = MathF.Abs(x);
                if (a > peak) peak = a;
            }
            float need = peak > _ceiling ? _ceiling / peak : 1f;
            float gain = Smooth(WindowMinimum(need));
            _gain = gain;
            if (gain < lowest) lowest = gain;

            int at = _delayPos * ch;
            for (int c = 0; c < ch; c++)
            {
                float delayed = _delay[at + c];
                _delay[at + c] = frame[c];
                frame[c] = gain == 1f ? delayed : Math.Clamp(delayed * gain, -_ceiling, _ceiling);
            }
            if (++_delayPos == _look) _delayPos = 0;
            _frame++;
        }
        if (lowest < 1f) DeepestReductionDb = MathF.Min(DeepestReductionDb, 20f * MathF.Log10(lowest));
    }

    /// <summary>Forgets everything held: the delay line is silent and the gain back at 1.</summary>
    public void Reset()
    {
        Array.Clear(_delay);
        Array.Clear(_boxDeficits);
        _delayPos = _boxPos = _boxReducing = _minHead = _minCount = 0;
        _boxDeficit = 0;
        _frame = 0;
        _gain = 1f;
        _reduction = 0f;
        DeepestReductionDb = 0f;
    }

    // The smallest need of the last look-ahead + 1 frames, kept as a rising queue (amortised O(1)).
    private float WindowMinimum(float need)
    {
        int cap = _minValue.Length;
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % cap] >= need) _minCount--;
        int tail = (_minHead + _minCount) % cap;
        _minIndex[tail] = _frame;
        _minValue[tail] = need;
        _minCount++;
        while (_minIndex[_minHead] <= _frame - cap)
        {
            _minHead = (_minHead + 1) % cap;
            _minCount--;
        }
        return _minValue[_minHead];
    }

    // The moving average of the window minima, then the release. Counting the frames that reduce
    // keeps an all-clear stretch at exactly 1, so quiet sound is never touched by rounding.
    private float Smooth(float minimum)
    {
        float leaving = _boxDeficits[_boxPos];
        if (leaving > 0f) { _boxReducing--; _boxDeficit -= leaving; }
        float deficit = 1f - minimum;
        _boxDeficits[_boxPos] = deficit;
        if (deficit > 0f) { _boxReducing++; _boxDeficit += deficit; }
        if (++_boxPos == _look) _boxPos = 0;
        // Worked as reductions (1 − gain): near a gain of 1 a float has no room for a slow rise.
        float boxReduction = _boxReducing == 0 ? 0f : (float)Math.Clamp(_boxDeficit / _look, 0.0, 1.0);
        float reduction = Math.Max(boxReduction, _reduction * _releaseKeep);
        if (boxReduction == 0f && reduction < 1e-6f) reduction = 0f;
        _reduction = reduction;
        float gain = 1f - reduction;
        return gain;
    }
}
