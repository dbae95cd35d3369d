using System.Globalization;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// The framework's audio: the groups made from the settings, clips found by name through localization,
/// handlers built for them, the main (listener) volume and pause. During a scene switch it stops the non-music sounds once
/// the screen is covered and refuses new ones until the next scene is half loaded, so music plays on
/// across the switch while no stray effect starts under the cover.
/// </summary>
public static partial class AudioControllerBase
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>Stored main volume (float).</summary>
    public const string main_volume_settings_pref = "QexMainVolume";

    /// <summary>Stored volume ceiling (float 0..1): a grown-up's limit nothing in the game goes above.</summary>
    public const string volume_ceiling_pref = "QexVolumeCeiling";

    /// <summary>Prefix of a pause entry in a list of sound names: "||0.5" waits half a second.</summary>
    public const string PAUSE = "||";

    private static AudioStreamContainer[] groups
    {
        get => s_engineState.Value.groups;
        set => s_engineState.Value.groups = value;
    }
    private static bool valid_play
    {
        get => s_engineState.Value.valid_play;
        set => s_engineState.Value.valid_play = value;
    }
    private static bool s_releaseOnChangeScene
    {
        get => s_engineState.Value.s_releaseOnChangeScene;
        set => s_engineState.Value.s_releaseOnChangeScene = value;
    }
    private static Engine? s_engine
    {
        get => s_engineState.Value.s_engine;
        set => s_engineState.Value.s_engine = value;
    }
    private static readonly Action s_onScreenObscured = OnScreenObscured;
    private static readonly Action<float> s_onLoadProgress = OnLoadProgress;
    private static Func<string, AudioClip?>? s_clipLookup
    {
        get => s_engineState.Value.s_clipLookup;
        set => s_engineState.Value.s_clipLookup = value;
    }
    private static readonly Func<string, AudioClip?> s_findLocalized = FindLocalized;

    /// <summary>
    /// Finds a clip by name (null when there is none): by default through localization, so voice lines
    /// follow the chosen language. Tests and tools may put clips made in code here instead.
    /// </summary>
    public static Func<string, AudioClip?> ClipLookup
    {
        get => s_clipLookup ?? s_findLocalized;
        set => s_clipLookup = value;
    }

    // The class starts on first use in each engine (the tests run engines one after another).
    private static void Init()
    {
        var engine = Engine.Current;
        if (ReferenceEquals(s_engine, engine)) return;
        s_engine = engine;
        valid_play = true;
        engine.Audio.MasterVolume = engine.Prefs.GetFloat(main_volume_settings_pref, 1f);
        engine.Audio.VolumeCeiling = engine.Prefs.GetFloat(volume_ceiling_pref, 1f);
        engine.Audio.Paused = false;
        AdsManager.MuteSounds(engine.Audio.MasterVolume < 0.01f);
        var settings = QexSettings.settings.audio_groups ?? [];
        groups = new AudioStreamContainer[settings.Length];
        for (int i = 0; i < settings.Length; i++) groups[i] = new AudioStreamContainer(settings[i], AudioGroupSettings.GetDefaultNameGroup(i), i);
        SetDucking(engine.Audio, groups);
        SceneLoaderBase.OnScreenObscured -= s_onScreenObscured;
        if (s_releaseOnChangeScene) SceneLoaderBase.OnScreenObscured += s_onScreenObscured;
        SceneLoaderBase.OnLoadProgressChange -= s_onLoadProgress;
        SceneLoaderBase.OnLoadProgressChange += s_onLoadProgress;
    }

    /// <summary>Starts the framework's audio in this engine (its groups and their dips under voice lines) if nothing used it yet.</summary>
    public static void EnsureStarted() => Init();

    // A group that dips under voice lines dips its whole bus, so the game's own music on that bus
    // makes room for the voices too. One dip per bus: two music groups never dip it twice.
    private static void SetDucking(AudioSystem audio, AudioStreamContainer[] all)
    {
        foreach (var g in all)
        {
            var s = g.group_settings;
            if (s.duck_under_voice_db >= 0f || g.output_bus == AudioBus.Voice) continue;
            audio.SetDuck(new AudioDuck(AudioBus.Voice, g.output_bus, s.duck_under_voice_db, s.duck_attack, s.duck_release));
        }
    }

    // ----- playing -----

    /// <summary>
    /// A handler for one name, or for a queue of names where "||seconds" entries are pauses before the
    /// next clip. Names without a clip are left out (their pause carries over).
    /// </summary>
    public static AudioHandler Play(params string?[]? names)
    {
        Init();
        if (names is null || names.Length == 0)
        {
            QexDebug.Audio.Error("ArgumentNull - Audio clip names can not be empty!");
            return new AudioHandler();
        }
        if (names.Length == 1)
        {
            if (s_clipLookup is null && !string.IsNullOrEmpty(names[0]))
            {
                // Long files decode on a worker; the sound starts when its clip is there.
                var found = SafeLookup(names[0]!);
                if (!found.IsCompleted) return new AudioHandler(names[0]!, found);
                return found.IsCompletedSuccessfully && found.Result is { } clip ? new AudioHandler(clip) : new AudioHandler();
            }
            return GetSound(names[0]) is { } one ? new AudioHandler(one) : new AudioHandler();
        }

        var clips = new List<AudioClip?>(names.Length);
        var pauses = new List<float>(names.Length + 1);
        float pending = 0f;
        foreach (var name in names)
        {
            if (name is not null && name.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                if (float.TryParse(name.AsSpan(PAUSE.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s))
                    pending += s;
                continue;
            }
            if (GetSound(name) is not { } clip) continue;
            clips.Add(clip);
            pauses.Add(pending);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            QexDebug.Audio.Error("No sound was found for a queue! Sound Names: " + string.Join(", ", names));
            return new AudioHandler();
        }
        if (pending > 0f) pauses.Add(pending);
        return new AudioHandler([.. clips]).Intervals([.. pauses]);
    }

    /// <summary>A handler for clips given directly (several make a sequence).</summary>
    public static AudioHandler Play(params AudioClip?[]? clips)
    {
        Init();
        if (clips is null || clips.Length == 0)
        {
            QexDebug.Audio.Error("ArgumentNull - AudioClips can not be empty!");
            return new AudioHandler();
        }
        if (clips[0] is null)
        {
            QexDebug.Audio.Error("You're trying to play a NULL AudioClip! Check it.");
            return new AudioHandler();
        }
        return new AudioHandler(clips);
    }

    /// <summary>One of the names, chosen uniformly.</summary>
    public static AudioHandler PlayRandom(params string?[]? names) =>
        names is { Length: > 0 } ? Play(names[Engine.Current.Random.Range(0, names.Length)]) : Play(names);

    /// <summary>One of the clips, chosen uniformly.</summary>
    public static AudioHandler PlayRandom(params AudioClip?[]? clips) =>
        clips is { Length: > 0 } ? Play(clips[Engine.Current.Random.Range(0, clips.Length)]) : Play(clips);

    /// <summary>Starts a music track in the music group; the same track already playing goes on.</summary>
    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true) =>
        Play(name).Group(StreamGroup.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    /// <inheritdoc cref="PlayMusic(string, float, bool)"/>
    public static PlayingSound PlayMusic(AudioClip clip, float volume = 1f, bool loop = true) =>
        Play(clip).Group(StreamGroup.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    /// <summary>Starts a voice line in the voice group; a negative volume means full.</summary>
    public static PlayingSound PlayVoice(string name, float volume_override = -1f, bool loop = false) =>
        Play(name).Group(StreamGroup.VOICE).Volume(volume_override).AllowDuplicate(false).Loop(loop).Start();

    // ----- main volume and pause -----

    /// <summary>The listener (main) volume; stored when asked, and the ads go quiet below 0.01.</summary>
    public static void SetVolume(float volume, bool save_prefs)
    {
        Init();
        var engine = Engine.Current;
        engine.Audio.MasterVolume = volume;
        if (!save_prefs) return;
        engine.Prefs.SetFloat(main_volume_settings_pref, engine.Audio.MasterVolume);
        NextFrameCall.SavePrefs();
        AdsManager.MuteSounds(engine.Audio.MasterVolume < 0.01f);
    }

    public static float GetVolume() { Init(); return Engine.Current.Audio.MasterVolume; }

    /// <summary>The loudest the game may be (0..1); stored when asked. No volume set later goes above it.</summary>
    public static void SetVolumeCeiling(float ceiling, bool save_prefs)
    {
        Init();
        var engine = Engine.Current;
        engine.Audio.VolumeCeiling = ceiling;
        if (!save_prefs) return;
        engine.Prefs.SetFloat(volume_ceiling_pref, engine.Audio.VolumeCeiling);
        NextFrameCall.SavePrefs();
    }

    /// <summary>The volume ceiling in force.</summary>
    public static float GetVolumeCeiling() { Init(); return Engine.Current.Audio.VolumeCeiling; }
    public static void Mute(bool main_mute, bool save_prefs) => SetVolume(main_mute ? 0f : 1f, save_prefs);
    public static bool IsMuted() => GetVolume() == 0f;

    /// <summary>Pauses every sound except those marked to ignore the pause.</summary>
    public static void Pause(bool flag) { Init(); Engine.Current.Audio.Paused = flag; }
    public static bool IsPaused() { Init(); return Engine.Current.Audio.Paused; }

    // ----- groups -----

    public static void SetSoundsVolume(float volume, bool save_prefs)
    {
        foreach (var g in GetGroups(false)) g.SetVolume(volume, save_prefs);
    }

    public static void SetMusicVolume(float volume, bool save_prefs)
    {
        foreach (var g in GetGroups(true)) g.SetVolume(volume, save_prefs);
    }

    public static void MuteAllStreams(bool mute, bool save_prefs)
    {
        foreach (var g in GetGroups()) g.Mute(mute, save_prefs);
    }

    public static void EnableSounds(bool enable, bool save_prefs) => MuteAllStreams(!enable, save_prefs);

    public static int StopSound(string name) => StopSound(name, 0f);

    public static int StopSound(string name, float fade_duration)
    {
        int n = 0;
        foreach (var g in GetGroups()) n += g.StopSound(name, fade_duration);
        return n;
    }

    /// <summary>Stops every sound, or only the non-music ones when <paramref name="leave_music"/>.</summary>
    public static void Release(bool leave_music)
    {
        foreach (var g in GetGroups())
            if (!leave_music || !g.IsMusicLike()) g.Release();
    }

    public static void ReleaseLeaveMusic() => Release(true);

    /// <summary>Whether sounds are released when a scene switch covers the screen.</summary>
    public static void ReleaseOnChangeScene(bool enabled)
    {
        Init();
        s_releaseOnChangeScene = enabled;
        SceneLoaderBase.OnScreenObscured -= s_onScreenObscured;
        if (enabled) SceneLoaderBase.OnScreenObscured += s_onScreenObscured;
    }

    public static AudioStreamContainer? GetGroup(int index)
    {
        Init();
        return (uint)index < (uint)groups.Length ? groups[index] : null;
    }

    public static AudioStreamContainer? GetGroup(StreamGroup group) => GetGroup((int)group);

    public static AudioStreamContainer[] GetGroups() { Init(); return groups; }

    /// <summary>The groups whose music flag equals <paramref name="music_like"/>.</summary>
    public static AudioStreamContainer[] GetGroups(bool music_like) =>
        Array.FindAll(GetGroups(), g => g.IsMusicLike() == music_like);

    /// <summary>The clip of that name through <see cref="ClipLookup"/>; null when none.</summary>
    public static AudioClip? GetSound(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try { return ClipLookup(name); }
        catch (Exception e)
        {
            Utils.LogException(e, "Audio GetSound");
            return null;
        }
    }

    /// <summary>True when the main volume is up and at least one group is not muted.</summary>
    public static bool IsEnabledSounds()
    {
        if (GetVolume() == 0f) return false;
        foreach (var g in groups)
            if (!g.IsMuted()) return true;
        return false;
    }

    public static bool IsSoundPlaying(string name, bool searchInWholeSequence = true)
    {
        foreach (var g in GetGroups())
            if (g.IsSoundPlaying(name, searchInWholeSequence)) return true;
        return false;
    }

    /// <summary>True when new sounds may start (not between the covering of the screen and the half of loading).</summary>
    internal static bool IsValidPlay()
    {
        Init();
        if (!SceneLoaderBase.IsLoadingLevel()) valid_play = true;
        return valid_play;
    }

    private static void OnScreenObscured()
    {
        ReleaseLeaveMusic();
        valid_play = false;
    }

    private static void OnLoadProgress(float progress) => valid_play = progress > 0.5f;

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed partial class EngineState
    {
        public AudioStreamContainer[] groups = [];
        public bool valid_play = true;
        public bool s_releaseOnChangeScene = true;
        public Engine? s_engine;
        public Func<string, AudioClip?>? s_clipLookup;
    }
}

/// <summary>Small questions about the standard groups.</summary>
public static class Common
{
    public static bool IsMusicLikeGroup(int group) => AudioControllerBase.GetGroup(group)?.IsMusicLike() ?? false;

    /// <summary>The music group's mute for a music group, the effects group's otherwise.</summary>
    public static bool IsGroupSettingsMuted(int group) =>
        AudioControllerBase.GetGroup(IsMusicLikeGroup(group) ? (int)StreamGroup.MUSIC : (int)StreamGroup.FX)?.IsMuted() ?? false;

    public static float GetGroupVolume(int group) => AudioControllerBase.GetGroup(group)?.Volume ?? 0f;

    public static bool IsSoloGroup(int group) => AudioControllerBase.GetGroup(group)?.Solo ?? false;
}

/// <summary>Group shortcuts on handlers.</summary>
public static class AudioHandlerExtensions
{
    public static AudioStreamContainer? Container(this StreamGroup type) => AudioControllerBase.GetGroup(type);
    public static AudioHandler Group(this AudioHandler handler, StreamGroup group) => handler.Group((int)group);
    public static AudioHandler SetGroup(this AudioHandler handler, StreamGroup group) => handler.Group((int)group);
}

/// <summary>Switches used by the diagnostics menu.</summary>
public static class AudioCoreBridge
{
    /// <summary>Every group follows (or stops following) the time scale with its pitch; failures are ignored.</summary>
    public static void ChangeHandleTimeScaleForAudio(bool handle)
    {
        try
        {
            foreach (var g in AudioControllerBase.GetGroups()) g.HandleTimeScale = handle;
        }
        catch (Exception) { /* a diagnostics switch must never break the game */ }
    }
}
