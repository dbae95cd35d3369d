using Motorix;
using Motorix.AudioPackage;

namespace Qex;

/// <summary>
/// The game's sound player: every mini-game and the menu play sounds through
/// <see cref="Instance"/>, which hands them to the scene's sound library by group name. The first
/// controller created stays for the whole run; a copy in a later scene destroys its own object.
/// Callers check that <see cref="Instance"/> exists; without a library nothing plays.
/// </summary>
public sealed class AudioController : Behaviour
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static readonly Func<string> s_language = Languages.GetLanguageName;

    /// <summary>The single player, or null before one was created.</summary>
    public static AudioController? Instance
    {
        get => s_engineState.Value.Instance;
        private set => s_engineState.Value.Instance = value;
    }

    /// <summary>Plays the group named after <paramref name="sound"/> at full volume.</summary>
    public void PlaySound(SoundName sound)
    {
        if (Library() is { } lib) lib.Play(SoundNames.Of(sound), 1f);
    }

    /// <summary>Decodes the group named after <paramref name="sound"/> ahead of its first play, off the main thread.</summary>
    public void Preload(SoundName sound) => Library()?.Preload(SoundNames.Of(sound));

    /// <summary>Stops every playing instance of the group named after <paramref name="sound"/>.</summary>
    public void StopSounds(SoundName sound) => Library()?.Stop(SoundNames.Of(sound));

    /// <summary>Sets the volume 0..1 of the group named after <paramref name="sound"/>.</summary>
    public void SetVolume(SoundName sound, float volume) => Library()?.SetGroupVolume(SoundNames.Of(sound), volume);

    /// <summary>
    /// Music on (1) or off (0): the library's playlist master volume, and the framework's music groups,
    /// each at the level a grown-up stored for music (full when none was stored).
    /// </summary>
    public void SetMusic(int volume)
    {
        float level = volume * StoredLevel(AudioGroupSettings.MUSIC);
        if (Library() is { } lib) lib.PlaylistMasterVolume = level;
        foreach (var g in AudioControllerBase.GetGroups(true)) g.SetVolume(volume * g.StoredVolume, save_prefs: false);
    }

    /// <summary>
    /// Sounds on (1) or off (0): the library's master volume over every group, and the framework's sound
    /// groups; effects and voices each at the level a grown-up stored for them.
    /// </summary>
    public void SetSound(int volume)
    {
        if (Library() is { } lib)
        {
            lib.MasterVolume = volume;
            lib.EffectsVolume = StoredLevel(AudioGroupSettings.FX);
            lib.VoiceVolume = StoredLevel(AudioGroupSettings.VOICE);
        }
        foreach (var g in AudioControllerBase.GetGroups(false)) g.SetVolume(volume * g.StoredVolume, save_prefs: false);
    }

    private static float StoredLevel(int group) => AudioControllerBase.GetGroup(group)?.StoredVolume ?? 1f;

    protected override void OnCreate()
    {
        if (Instance is { } first && first && !ReferenceEquals(first, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        // The framework's groups say how the music makes room for voice lines; the library's
        // voices and music share their buses.
        AudioControllerBase.EnsureStarted();
        Library();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // The library may be created after this component (another object of the scene), so it is
    // looked up per call; voice lines follow the game's language from the first call on.
    private static SoundLibrary? Library()
    {
        var lib = SoundLibrary.Instance;
        if (lib is not null) lib.LanguageSource ??= s_language;
        return lib;
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public AudioController? Instance;
    }
}
