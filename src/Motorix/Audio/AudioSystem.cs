namespace Motorix.Audio;

/// <summary>
/// The audio model: every audio source, the listener's master volume and pause, and a silent mixer
/// that advances play positions by real time × pitch each frame (the time scale does not touch
/// sound). It records an event log tests can read, and hands a per-frame snapshot of playing
/// voices to an <see cref="IAudioOutput"/> when the desktop backend installs one.
/// </summary>
public sealed class AudioSystem
{
    // The log's room is made once, up front: a log that grew as sounds came would allocate on
    // the main thread, now and then, for the first hour of play.
    private const int EventCapacity = 1024;

    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioEvent> _events = new(EventCapacity);
    private readonly List<AudioDuck> _ducks = new();
    private AudioVoice[] _voices = new AudioVoice[16];
    private int _voiceCount;
    private float _masterVolume = 1f;
    private float _volumeCeiling = 1f;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        engine.Resources.RegisterLoader(new AudioClipLoader(engine.Log, engine.Options.SharedContent));
    }

    /// <summary>Master volume 0..1, applied to every source.</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// The loudest the game may ever be, 0..1 (a grown-up's limit): every source is heard at most at
    /// this level, whatever <see cref="MasterVolume"/> and the sources' own volumes say.
    /// </summary>
    public float VolumeCeiling { get => _volumeCeiling; set => _volumeCeiling = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>The master volume as heard: <see cref="MasterVolume"/> held under <see cref="VolumeCeiling"/>.</summary>
    public float HeardMasterVolume => Math.Min(_masterVolume, _volumeCeiling);

    /// <summary>Global pause: sources stand still (and stay "playing") unless they ignore it.</summary>
    public bool Paused { get; set; }

    /// <summary>Enabled listener components.</summary>
    public int ListenerCount { get; internal set; }

    /// <summary>The device layer; null when headless (the mixer is silent).</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Every live source (diagnostics and tests).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The recent events, oldest first (the last thousand or so).</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Raised for every event, on the main thread.</summary>
    public event Action<AudioEvent>? EventRecorded;

    /// <summary>The voices of the last frame.</summary>
    public ReadOnlySpan<AudioVoice> Voices => _voices.AsSpan(0, _voiceCount);

    /// <summary>The dips in force, in the order they were set.</summary>
    public IReadOnlyList<AudioDuck> Ducks => _ducks;

    /// <summary>
    /// Sets the dip of <see cref="AudioDuck.Target"/> under <see cref="AudioDuck.Trigger"/>, replacing
    /// one set before for the same two buses (so setting it again never dips twice).
    /// </summary>
    public AudioDuck SetDuck(AudioDuck duck)
    {
        ArgumentNullException.ThrowIfNull(duck);
        RemoveDuck(duck.Trigger, duck.Target);
        _ducks.Add(duck);
        return duck;
    }

    /// <summary>Takes away the dip of <paramref name="target"/> under <paramref name="trigger"/>; false when there was none.</summary>
    public bool RemoveDuck(object trigger, object target)
    {
        for (int i = 0; i < _ducks.Count; i++)
        {
            if (!Equals(_ducks[i].Trigger, trigger) || !Equals(_ducks[i].Target, target)) continue;
            _ducks.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The volume factor the dips put on sources routed to <paramref name="bus"/> now (1 when none).</summary>
    public float DuckGain(object? bus)
    {
        if (bus is null) return 1f;
        float gain = 1f;
        foreach (var d in _ducks)
            if (Equals(d.Target, bus)) gain *= d.Gain;
        return gain;
    }

    /// <summary>Forgets the recorded events.</summary>
    public void ClearEvents() => _events.Clear();

    /// <summary>Decodes a sound file outside the content folder (tools); null and a warning when unreadable.</summary>
    public AudioClip? LoadClipFile(string path) => AudioClipLoader.LoadFile(path, _engine.Log);

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Record(AudioEventKind kind, AudioSource s)
    {
        var e = new AudioEvent(kind, s.InstanceId, s.Name, s.Clip?.Name ?? string.Empty, _engine.Time.RealTimeAsDouble, s.EffectiveVolume, s.Time);
        if (_events.Count >= EventCapacity) _events.RemoveRange(0, EventCapacity / 4);
        _events.Add(e);
        try
        {
            EventRecorded?.Invoke(e);
            Output?.OnEvent(e);
        }
        catch (Exception ex) { _engine.Log.Exception(ex, "Audio event listener"); }
    }

    // A trigger bus sounds when one of its sources plays, is heard (not muted, not silent) and is
    // not held by the listener pause: a paused voice line lets the music come back up.
    private void StepDucks(double realStep)
    {
        foreach (var duck in _ducks)
        {
            bool triggered = false;
            foreach (var s in _sources)
            {
                if (s.State != AudioSource.PlayState.Playing || s.Clip is null || s.Mute || s.Volume <= 0f) continue;
                if (Paused && !s.IgnoreListenerPause) continue;
                if (Equals(s.OutputGroup, duck.Trigger)) { triggered = true; break; }
            }
            duck.Step(triggered, realStep);
        }
    }

    /// <summary>Advances play positions by the frame's real step and presents the voices.</summary>
    internal void Update(double realStep)
    {
        StepDucks(realStep);
        _voiceCount = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.State != AudioSource.PlayState.Playing || s.Clip is not { } clip) continue;
            bool held = Paused && !s.IgnoreListenerPause;
            if (!held)
            {
                s.Position += realStep * s.Pitch * clip.Frequency;
                if (s.Position >= clip.SampleCount)
                {
                    if (s.Loop && clip.SampleCount > 0) s.Position %= clip.SampleCount;
                    else { s.End(); continue; }
                }
            }
            if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            _voices[_voiceCount++] = new AudioVoice(s.InstanceId, clip, s.Position, s.EffectiveVolume, s.Pitch, s.Loop, held, s.Seeked, s.OutputGroup);
            s.Seeked = false;
        }
        if (Output is { } output)
        {
            try { output.Present(Voices); }
            catch (Exception e) { _engine.Log.Exception(e, "Audio output"); }
        }
    }
}
