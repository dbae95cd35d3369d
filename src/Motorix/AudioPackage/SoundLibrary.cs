using System.Runtime.CompilerServices;
using Motorix.Audio;

namespace Motorix.AudioPackage;

/// <summary>
/// The game's sound player: named sound groups (effects and voice lines, each with variations) and
/// music playlists, configured as data. One library lives per run: the first one created becomes
/// <see cref="Instance"/> and moves its object to the persistent scene; a copy in a later scene
/// removes its whole object. Sounds play through a pool of <see cref="AudioSource"/>s on the
/// library's own object, so they follow the listener's global pause and master volume like any source.
/// <para>Effects are heard at play volume × group volume × <see cref="MasterVolume"/>; music at its
/// crossfade level × <see cref="PlaylistMasterVolume"/>. Changing a volume applies to what already plays.</para>
/// </summary>
public sealed partial class SoundLibrary : Behaviour
{
    /// <summary>Routing tag of effect sources.</summary>
    public const string EffectsOutput = AudioBus.Effects;

    /// <summary>Routing tag of voice lines: the groups with clips per language.</summary>
    public const string VoiceOutput = AudioBus.Voice;

    /// <summary>Routing tag of the music sources.</summary>
    public const string MusicOutput = AudioBus.Music;

    // Keyed by engine: tests run engines side by side, each with its own library.
    private static readonly ConditionalWeakTable<Engine, SoundLibrary> s_instances = new();

    /// <summary>Folders whose files become groups by name (see <see cref="SoundFolder"/>).</summary>
    public SoundFolder[] Folders = [];

    /// <summary>Groups written out by name; they come after the folders and may replace or tune their groups.</summary>
    public List<SoundGroupEntry> Groups = new();

    /// <summary>The playlists.</summary>
    public List<PlaylistEntry> Playlists = new();

    /// <summary>The language whose clips a voice group falls back to.</summary>
    public string DefaultLanguage = "English";

    /// <summary>Effect sources made at start; more are added on demand up to <see cref="MaxVoices"/>.</summary>
    public int Voices = 8;

    /// <summary>At most this many effects at once; beyond it the oldest one gives way.</summary>
    public int MaxVoices = 32;

    [Authored] private float _masterVolume = 1f;
    [Authored] private float _playlistMasterVolume = 1f;
    private float _voiceVolume = 1f;
    private float _effectsVolume = 1f;

    private readonly List<Voice> _voices = new();
    private Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private long _serial;
    private bool _isInstance;

    /// <summary>The library of the current engine, or null.</summary>
    public static SoundLibrary? Instance
    {
        get
        {
            var engine = Engine.TryGetCurrent();
            return engine is not null && s_instances.TryGetValue(engine, out var lib) && lib ? lib : null;
        }
    }

    /// <summary>True when the current engine has a library.</summary>
    public static bool InstanceExists => Instance is not null;

    /// <summary>Gives the current language's name for voice groups; null means <see cref="DefaultLanguage"/>.</summary>
    public Func<string>? LanguageSource { get; set; }

    /// <summary>The language voice groups play now.</summary>
    public string CurrentLanguage
    {
        get
        {
            if (LanguageSource is { } source)
            {
                try
                {
                    var name = source();
                    if (!string.IsNullOrEmpty(name)) return name;
                }
                catch (Exception e) { Engine.Log.Exception(e, "Sound library language"); }
            }
            return string.IsNullOrEmpty(DefaultLanguage) ? "English" : DefaultLanguage;
        }
    }

    /// <summary>Scales every effect and voice group 0..1 (0 silences them, music excepted).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = SoundGroup.Clamp01(value);
            ApplyEffectVolumes(null);
        }
    }

    /// <summary>Scales the voice groups (those read per language) 0..1, on top of <see cref="MasterVolume"/>.</summary>
    public float VoiceVolume
    {
        get => _voiceVolume;
        set
        {
            _voiceVolume = SoundGroup.Clamp01(value);
            ApplyEffectVolumes(null);
        }
    }

    /// <summary>Scales every other effect group 0..1, on top of <see cref="MasterVolume"/>.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = SoundGroup.Clamp01(value);
            ApplyEffectVolumes(null);
        }
    }

    /// <summary>Scales the playlists 0..1.</summary>
    public float PlaylistMasterVolume
    {
        get => _playlistMasterVolume;
        set
        {
            _playlistMasterVolume = SoundGroup.Clamp01(value);
            ApplyMusicVolumes();
        }
    }

    /// <summary>The names of every group.</summary>
    public IReadOnlyCollection<string> GroupNames => _groups.Keys;

    /// <summary>True when a group of that name exists.</summary>
    public bool HasGroup(string name) => name is not null && _groups.ContainsKey(name);

    /// <summary>
    /// Plays a variation of a group at a volume 0..1 (scaled by the group's volume and the master
    /// volume). An unknown name, or a group with nothing readable, plays nothing; false then.
    /// </summary>
    public bool Play(string name, float volume = 1f)
    {
        if (!IsActiveAndEnabled || name is null || !_groups.TryGetValue(name, out var group)) return false;
        var set = group.Resolve(group.ByLanguage is null ? null : CurrentLanguage, DefaultLanguage);
        if (set?.Pick(Engine.Random, Engine.Resources) is not { } clip) return false;
        var voice = TakeVoice();
        voice.Group = group;
        voice.Volume = SoundGroup.Clamp01(volume);
        voice.Serial = ++_serial;
        var source = voice.Source;
        source.OutputGroup = group.ByLanguage is null ? EffectsOutput : VoiceOutput;
        source.Clip = clip;
        source.Loop = false;
        source.Pitch = 1f;
        source.Volume = EffectVolume(voice);
        source.Play();
        return true;
    }

    /// <summary>
    /// Starts decoding a group's clips for the current language on worker threads, so its first play
    /// in a running scene neither waits for the decode nor allocates on the main thread.
    /// </summary>
    public void Preload(string name)
    {
        if (name is not null && _groups.TryGetValue(name, out var group)) BackgroundDecodes += group.PreloadFor(Engine.Resources, CurrentLanguage, DefaultLanguage);
    }

    /// <summary>Sound files handed to worker threads for decoding since the library started (diagnostics).</summary>
    public int BackgroundDecodes { get; private set; }

    /// <summary>Stops every playing instance of a group.</summary>
    public void Stop(string name)
    {
        if (name is null || !_groups.TryGetValue(name, out var group)) return;
        foreach (var v in _voices)
            if (ReferenceEquals(v.Group, group) && v.Source) v.Source.Stop();
    }

    /// <summary>Stops every effect and voice (music goes on).</summary>
    public void StopAllSounds()
    {
        foreach (var v in _voices)
            if (v.Source) v.Source.Stop();
    }

    /// <summary>Number of instances of a group playing now (paused by the listener included).</summary>
    public int PlayingCount(string name)
    {
        if (name is null || !_groups.TryGetValue(name, out var group)) return 0;
        int n = 0;
        foreach (var v in _voices)
            if (ReferenceEquals(v.Group, group) && v.Source && v.Source.IsPlaying) n++;
        return n;
    }

    /// <summary>Sets a group's volume 0..1; instances already playing follow.</summary>
    public void SetGroupVolume(string name, float volume)
    {
        if (name is null || !_groups.TryGetValue(name, out var group)) return;
        group.Volume = volume;
        ApplyEffectVolumes(group);
    }

    /// <summary>A group's volume; false for an unknown name.</summary>
    public bool TryGetGroupVolume(string name, out float volume)
    {
        volume = 0f;
        if (name is null || !_groups.TryGetValue(name, out var group)) return false;
        volume = group.Volume;
        return true;
    }

    /// <summary>The content paths a group would pick from in a language (null: the current one), fallbacks applied.</summary>
    public IReadOnlyList<string> GetClipPaths(string name, string? language = null)
    {
        if (name is null || !_groups.TryGetValue(name, out var group)) return [];
        var set = group.Resolve(group.ByLanguage is null ? null : language ?? CurrentLanguage, DefaultLanguage);
        return set is null ? [] : set.Clips.ConvertAll(static c => c.Path);
    }

    /// <summary>The languages a group has clips of its own in (empty for plain effects).</summary>
    public IReadOnlyList<string> GetLanguages(string name)
    {
        if (name is null || !_groups.TryGetValue(name, out var group) || group.ByLanguage is null) return [];
        var list = new List<string>();
        foreach (var (language, set) in group.ByLanguage)
            if (set.Clips.Count > 0) list.Add(language);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Adds clips made in code to a group (created when new), for one language or for all.</summary>
    public void AddClips(string name, IEnumerable<AudioClip> clips, string? language = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clips);
        if (!_groups.TryGetValue(name, out var group)) _groups[name] = group = new SoundGroup(name);
        var set = language is null ? group.Plain ??= new ClipSet() : group.LanguageSet(language);
        foreach (var clip in clips)
            if (clip is not null) set.Clips.Add(new ClipRef(clip));
    }

    /// <summary>
    /// Rebuilds groups and playlists from the configuration fields (after code changed them).
    /// Everything playing stops; groups and playlists added in code are forgotten.
    /// </summary>
    public void Reload()
    {
        StopAllSounds();
        StopPlaylist(fade: false);
        _groups = SoundCatalog.Build(Engine.Resources, Engine.Log, Folders, Groups);
        LoadPlaylists();
        // Short effects decode quickly, but a first tap should not wait for one either.
        if (Engine.Options.BackgroundSceneLoading)
            foreach (var group in _groups.Values) BackgroundDecodes += group.PreloadFor(Engine.Resources, CurrentLanguage, DefaultLanguage);
    }

    protected override void OnCreate()
    {
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            Destroy(GameObject);
            return;
        }
        _isInstance = true;
        s_instances.AddOrUpdate(Engine, this);
        DontDestroyOnLoad(GameObject);
        CreateDecks();
        int warm = Math.Clamp(Voices, 0, Math.Max(1, MaxVoices));
        while (_voices.Count < warm) _voices.Add(NewVoice());
        Reload();
    }

    protected override void OnDisable()
    {
        StopAllSounds();
        StopPlaylist(fade: false);
    }

    protected override void OnDestroy()
    {
        if (_isInstance && s_instances.TryGetValue(Engine, out var lib) && ReferenceEquals(lib, this)) s_instances.Remove(Engine);
    }

    private float EffectVolume(Voice v) =>
        v.Volume * (v.Group?.Volume ?? 1f) * _masterVolume * (v.Group?.ByLanguage is null ? _effectsVolume : _voiceVolume);

    private void ApplyEffectVolumes(SoundGroup? only)
    {
        foreach (var v in _voices)
        {
            if (!v.Source || (only is not null && !ReferenceEquals(v.Group, only))) continue;
            v.Source.Volume = EffectVolume(v);
        }
    }

    /// <summary>A finished source if there is one, a new one while under the cap, else the oldest gives way.</summary>
    private Voice TakeVoice()
    {
        Voice? oldest = null;
        foreach (var v in _voices)
        {
            if (!v.Source) v.Source = NewSource(EffectsOutput);
            if (!v.Source.IsPlaying) return v;
            if (oldest is null || v.Serial < oldest.Serial) oldest = v;
        }
        if (oldest is null || _voices.Count < Math.Max(1, MaxVoices))
        {
            var fresh = NewVoice();
            _voices.Add(fresh);
            return fresh;
        }
        oldest.Source.Stop();
        return oldest;
    }

    private Voice NewVoice() => new(NewSource(EffectsOutput));

    private AudioSource NewSource(object output)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.OutputGroup = output;
        return s;
    }

    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source = source;
        public SoundGroup? Group;
        public float Volume;
        public long Serial;
    }
}
