namespace Motorix.Audio;

/// <summary>
/// The routing tags sources carry in <see cref="AudioSource.OutputGroup"/>: which part of the mix a
/// sound belongs to. The device layer may route them; the engine's ducking keys on them.
/// </summary>
public static class AudioBus
{
    /// <summary>Sound effects: taps, pops, jingles.</summary>
    public const string Effects = "effects";

    /// <summary>Spoken lines: the characters, praise and hints.</summary>
    public const string Voice = "voice";

    /// <summary>Music tracks.</summary>
    public const string Music = "music";
}
