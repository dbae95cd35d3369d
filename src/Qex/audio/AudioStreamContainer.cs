using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// Listeners of a group's sound queries and stops: they may raise <paramref name="count"/> to say that
/// sounds of <paramref name="name"/> (none: any sound) play elsewhere or were stopped there.
/// </summary>
public delegate void SoundCountHandler(string? name, ref int count);

/// <summary>
/// One audio group (effects, voice or music): its pooled streams, a stored volume and mute, a volume
/// multiplier from the settings and an optional solo rule under which a new sound stops the others.
/// The sources live on a holder object that survives scene changes.
/// </summary>
public sealed class AudioStreamContainer
{
    /// <summary>Prefix of the stored group volume; the group's name follows.</summary>
    public const string VolumePrefPrefix = "qexgroupvolume";

    /// <summary>Prefix of the stored group mute (1 or 0); the group's name follows.</summary>
    public const string MutePrefPrefix = "qexgroupmuted";

    /// <summary>Streams beyond this many make a warning: something leaks sounds.</summary>
    public const int StreamWarningCount = 15;

    private const float GroupFadeStep = 0.2f;

    private GameObject? _src_parent;
    private float volume;
    private bool mute;
    private bool handle_time_scale;
    private Routine? fadeVolumeAction;

    /// <summary>The group's name ("FX", "VOICE", "MUSIC"…), part of its stored keys.</summary>
    public readonly string stream_type_name;

    /// <summary>The settings the group was made with.</summary>
    public readonly AudioGroupSettings group_settings;

    /// <summary>Every stream bound to the group, pooled or on a custom source.</summary>
    public readonly List<AudioStream> elements = new();

    /// <summary>Solo mode: a new sound stops the group's other sounds.</summary>
    public bool solo_playing;

    /// <summary>Asked whether a sound plays (a sound name, or none for any).</summary>
    public event SoundCountHandler? OnSoundPlayingRequest;

    /// <summary>Told how many sounds of a name (none: all) were stopped.</summary>
    public event SoundCountHandler? OnStopSound;

    private SafeEvent<Action<float>>? s_onGroupVolumeChanged;
    private SafeEvent<Action<bool>>? s_onGroupMuted;

    /// <summary>Raised with the effective volume (group volume × multiplier) whenever it changes.</summary>
    public event Action<float> OnGroupVolumeChanged
    {
        add => s_onGroupVolumeChanged += value;
        remove => s_onGroupVolumeChanged -= value;
    }

    /// <summary>Raised with the new mute state.</summary>
    public event Action<bool> OnGroupMuted
    {
        add => s_onGroupMuted += value;
        remove => s_onGroupMuted -= value;
    }

    /// <summary>The bus the group's streams play on unless a sound names its own mixer group.</summary>
    public readonly string output_bus;

    /// <summary>A group with its settings and name; reads the stored volume and mute and makes the source holder.</summary>
    public AudioStreamContainer(AudioGroupSettings settings, string name)
        : this(settings, name, -1)
    {
    }

    /// <summary>The group at <paramref name="index"/> of the settings' list (its index picks its default bus).</summary>
    public AudioStreamContainer(AudioGroupSettings settings, string name, int index)
    {
        group_settings = settings ?? new AudioGroupSettings();
        stream_type_name = name ?? string.Empty;
        output_bus = group_settings.OutputBus(index);
        var prefs = Engine.Current.Prefs;
        volume = Math.Clamp(prefs.GetFloat(VolumePrefPrefix + stream_type_name, 1f), 0f, 1f);
        mute = prefs.GetInt(MutePrefPrefix + stream_type_name, 0) == 1;
        solo_playing = group_settings.isSoloGroup;
        _ = src_parent;
    }

    /// <summary>The holder of the group's pooled sources, "[" + name + "] AudioSources", kept across scene changes.</summary>
    public GameObject src_parent
    {
        get
        {
            if (!ServiceContainer.IsLive(_src_parent))
            {
                _src_parent = new GameObject("[" + stream_type_name + "] AudioSources");
                _src_parent.Transform.SetParent(ServiceContainer.container.Transform, false);
            }
            return _src_parent!;
        }
    }

    /// <summary>The stored group volume 0..1 (a grown-up's choice; 1 when none was stored), whatever plays now.</summary>
    public float StoredVolume => Math.Clamp(Engine.Current.Prefs.GetFloat(VolumePrefPrefix + stream_type_name, 1f), 0f, 1f);

    /// <summary>The group volume 0..1; setting it does not store it.</summary>
    public float Volume
    {
        get => volume;
        set => SetVolume(value, false);
    }

    /// <summary>Solo mode.</summary>
    public bool Solo
    {
        get => solo_playing;
        set => solo_playing = value;
    }

    /// <summary>Streams bend their pitch with the game's time scale; switching it resets every live stream's pitch.</summary>
    public bool HandleTimeScale
    {
        get => handle_time_scale;
        set
        {
            handle_time_scale = value;
            foreach (var s in elements)
                if (s) s.src!.Pitch = s.pitch_self;
        }
    }

    /// <summary>The group volume times the multiplier: what every stream's own volume is scaled by.</summary>
    public float VolumeMultiplierForStreams() => volume * group_settings.volume_multiplier;

    /// <summary>Sets the group volume; with <paramref name="save_prefs"/> stores it.</summary>
    public void SetVolume(float volume, bool save_prefs)
    {
        if (float.IsNaN(volume)) volume = 0f;
        volume = Math.Clamp(volume, 0f, 1f);
        if (save_prefs)
        {
            Engine.Current.Prefs.SetFloat(VolumePrefPrefix + stream_type_name, volume);
            NextFrameCall.SavePrefs();
        }
        ApplyVolume(volume);
    }

    /// <summary>Fades the group volume to <paramref name="volume"/> over <paramref name="duration"/> real seconds (at once when ≤ 0).</summary>
    public void SetVolume(float volume, float duration, bool save_prefs)
    {
        if (duration <= 0f)
        {
            SetVolume(volume, save_prefs);
            return;
        }
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (save_prefs)
        {
            Engine.Current.Prefs.SetFloat(VolumePrefPrefix + stream_type_name, volume);
            NextFrameCall.SavePrefs();
        }
        fadeVolumeAction.Kill();
        fadeVolumeAction = CoroutineHandler.Start(FadeVolume(volume, duration));
    }

    // The group fades in 0.2 s steps of real time: a volume slider, not a sample-exact ramp.
    private System.Collections.IEnumerator FadeVolume(float target, float duration)
    {
        float step = MathF.Abs(volume - target) / duration * GroupFadeStep;
        var wait = new WaitForSecondsRealtime(GroupFadeStep);
        while (volume != target)
        {
            yield return wait;
            float next = volume < target ? MathF.Min(volume + step, target) : MathF.Max(volume - step, target);
            if (step <= 0f) next = target;
            ApplyVolume(next);
        }
        fadeVolumeAction = null;
    }

    private void ApplyVolume(float v)
    {
        volume = v;
        float k = VolumeMultiplierForStreams();
        foreach (var s in elements)
            if (s) s.src!.Volume = k * s.volume_self;
        try { s_onGroupVolumeChanged?.Invoke(k); }
        catch (Exception e) { Utils.LogException(e, "Audio group " + stream_type_name); }
    }

    /// <summary>Mutes or unmutes the group; streams muted by themselves stay muted.</summary>
    public void Mute(bool param, bool save_prefs)
    {
        mute = param;
        if (save_prefs)
        {
            Engine.Current.Prefs.SetInt(MutePrefPrefix + stream_type_name, param ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        foreach (var s in elements)
            if (s && !s.mute_self) s.src!.Mute = param;
        try { s_onGroupMuted?.Invoke(param); }
        catch (Exception e) { Utils.LogException(e, "Audio group " + stream_type_name); }
    }

    /// <summary>The group mute.</summary>
    public bool IsMuted() => mute;

    /// <summary>True for a music group.</summary>
    public bool IsMusicLike() => group_settings.isMusicLike;

    /// <summary>Stops every stream playing a clip of that name (whole sequences searched, case ignored); returns how many.</summary>
    public int StopSound(string? name, float fade_duration)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        QexDebug.Audio.Log("StopSound " + name + " with fade " + fade_duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int count = 0;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (i >= elements.Count) continue;
            var s = elements[i];
            if (!s.IsPlayingClip(name, true)) continue;
            s.Stop(fade_duration);
            count++;
        }
        RaiseCount(OnStopSound, name, ref count);
        return count;
    }

    /// <summary>Stops every stream.</summary>
    public void StopSounds(float fade_duration)
    {
        int count = elements.Count;
        for (int i = elements.Count - 1; i >= 0; i--)
            if (i < elements.Count) elements[i].Stop(fade_duration);
        RaiseCount(OnStopSound, null, ref count);
    }

    /// <summary>Stops every stream at once.</summary>
    public void Release() => StopSounds(0f);

    /// <summary>True when a stream plays the clip, or a listener says one plays elsewhere.</summary>
    public bool IsSoundPlaying(string? name, bool searchInWholeSequence)
    {
        int count = 0;
        if (!string.IsNullOrEmpty(name))
            foreach (var s in elements)
                if (s.IsPlayingClip(name, searchInWholeSequence)) { count = 1; break; }
        if (count == 0) RaiseCount(OnSoundPlayingRequest, name, ref count);
        return count > 0;
    }

    /// <summary>True when any stream plays, or a listener says something plays.</summary>
    public bool IsSoundPlayingAny()
    {
        int count = 0;
        foreach (var s in elements)
            if (s.playing) { count = 1; break; }
        if (count == 0) RaiseCount(OnSoundPlayingRequest, null, ref count);
        return count > 0;
    }

    /// <summary>A handle to the first stream playing that clip, or null.</summary>
    public PlayingSound? GetPlaying(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var s in elements)
            if (s.IsPlayingClip(name, false)) return new PlayingSound(s);
        return null;
    }

    /// <summary>Handles to every playing stream, in list order.</summary>
    public List<PlayingSound> GetAllPlaying()
    {
        var list = new List<PlayingSound>();
        foreach (var s in elements)
            if (s.playing) list.Add(new PlayingSound(s));
        return list;
    }

    /// <summary>In solo mode, stops the group's sounds before a new one, except sounds someone waits for.</summary>
    internal void OnPrepareNewSound()
    {
        if (!solo_playing) return;
        int stopped = 0;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (i >= elements.Count) continue;
            var s = elements[i];
            if (!s.playing) continue;
            if (s.OnComplete is not null)
            {
                QexDebug.Audio.Error("[" + stream_type_name + "] Sound " + s.GetClipName() + " cannot be stopped due to SOLO playback, as it has listeners for OnComplete.");
                continue;
            }
            s.Stop();
            stopped++;
        }
        RaiseCount(OnStopSound, null, ref stopped);
    }

    /// <summary>The first idle pooled stream, or a new one on a new source of the holder.</summary>
    internal AudioStream GetEmpty()
    {
        var holder = src_parent;
        foreach (var s in elements)
            if (!s.playing && s && s.IsAttachedTo(holder)) return s;
        QexDebug.Audio.Log("Creating new stream on group " + stream_type_name);
        // Counted before the new one joins: the error comes with the 17th stream, listing the 16 there are.
        if (elements.Count > StreamWarningCount && Engine.Current.App.IsDebugBuild) WarnTooMany();
        return new AudioStream(holder.AddComponent<AudioSource>(), this);
    }

    private void WarnTooMany()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("Too many [").Append(elements.Count).Append("] sound streams are created for ").Append(stream_type_name)
          .Append(" group.\nIt is recommended to take measures to reduce their number.\nList active streams now:\n");
        for (int i = 0; i < elements.Count; i++)
            if (!elements[i].playing) sb.Append(i).Append(". ").Append(elements[i].GetClipName()).Append('\n');
        QexDebug.Audio.Error(sb.ToString());
    }

    internal void BindStream(AudioStream stream)
    {
        if (!elements.Contains(stream)) elements.Add(stream);
    }

    internal void UnbindStream(AudioStream stream) => elements.Remove(stream);

    internal void StopFade() { fadeVolumeAction.Kill(); fadeVolumeAction = null; }

    private void RaiseCount(SoundCountHandler? handlers, string? name, ref int count)
    {
        if (handlers is null) return;
        foreach (SoundCountHandler h in handlers.GetInvocationList())
        {
            try { h(name, ref count); }
            catch (Exception e) { Utils.LogException(e, "Audio group " + stream_type_name); }
        }
    }
}
