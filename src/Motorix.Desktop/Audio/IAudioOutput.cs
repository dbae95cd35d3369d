namespace Motorix.Desktop;

/// <summary>
/// The sound device as the engine's audio model drives it. Clips are loaded once and played on
/// voices; ids stay valid (and harmless) after a voice ended. Without a device every call is a
/// no-op: the engine keeps play positions itself, so games behave the same in silence.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound actually comes out.</summary>
    bool IsReady { get; }

    /// <summary>Makes a clip playable; returns its id.</summary>
    int Load(PcmClip clip);

    /// <summary>Forgets a clip and stops its voices.</summary>
    void Unload(int clip);

    /// <summary>Starts a clip at <paramref name="startSeconds"/>; returns a voice id.</summary>
    int Play(int clip, float volume = 1f, float pitch = 1f, float pan = 0f, double startSeconds = 0, bool loop = false);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Pan from −1 (left) to 1 (right).</summary>
    void SetPan(int voice, float pan);

    /// <summary>Restarts the voice at a position (seek).</summary>
    void SetPosition(int voice, double seconds);

    /// <summary>True while the voice sounds (paused voices are not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame: restarts looping voices and releases finished ones.</summary>
    void Update();
}

/// <summary>The output of headless runs and machines without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _next;
    public bool IsReady => false;
    public int Load(PcmClip clip) => ++_next;
    public void Unload(int clip) { }
    public int Play(int clip, float volume = 1f, float pitch = 1f, float pan = 0f, double startSeconds = 0, bool loop = false) => ++_next;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPan(int voice, float pan) { }
    public void SetPosition(int voice, double seconds) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
    public void Dispose() { }
}
