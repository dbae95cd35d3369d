using Motorix.Audio;

namespace Qex;

/// <summary>The standard audio groups; a group's index in the controller's list equals its value.</summary>
public enum StreamGroup { FX = 0, VOICE = 1, MUSIC = 2 }

/// <summary>Settings of one audio group, one per <see cref="StreamGroup"/> in the settings asset.</summary>
public sealed class AudioGroupSettings
{
    public const int FX = 0;
    public const int VOICE = 1;
    public const int MUSIC = 2;

    /// <summary>The group counts as music (kept at scene changes, addressed by music volume).</summary>
    public bool isMusicLike;

    /// <summary>The group starts in solo mode.</summary>
    public bool isSoloGroup;

    /// <summary>Multiplies every stream's volume in the group.</summary>
    public float volume_multiplier = 1f;

    /// <summary>
    /// The part of the mix the group's sounds go to (<see cref="AudioBus"/>: "effects", "voice",
    /// "music"); empty: "music" for a music group, "voice" for the voice group, "effects" otherwise.
    /// Sounds of the game's own player on the same bus share its dips.
    /// </summary>
    public string? output_bus;

    /// <summary>How many dB the group's bus dips while a voice line sounds (0: it does not).</summary>
    public float duck_under_voice_db;

    /// <summary>Seconds the dip takes to reach its depth once a voice line starts.</summary>
    public float duck_attack = 0.06f;

    /// <summary>Seconds the dip takes to come back up after the last voice line ended.</summary>
    public float duck_release = 0.5f;

    public AudioGroupSettings() { }

    public AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
    {
        this.isMusicLike = isMusicLike;
        this.isSoloGroup = isSoloGroup;
        this.volume_multiplier = volume_multiplier;
    }

    /// <summary>The bus of the group at <paramref name="index"/>: <see cref="output_bus"/>, or the one its kind implies.</summary>
    public string OutputBus(int index)
    {
        if (!string.IsNullOrWhiteSpace(output_bus)) return output_bus;
        if (isMusicLike) return AudioBus.Music;
        return index == VOICE ? AudioBus.Voice : AudioBus.Effects;
    }

    /// <summary>"FX", "VOICE", "MUSIC" for 0–2, otherwise "Id " + index.</summary>
    public static string GetDefaultNameGroup(int index) => index switch
    {
        FX => "FX",
        VOICE => "VOICE",
        MUSIC => "MUSIC",
        _ => "Id " + index,
    };

    /// <summary>The defaults of a new settings asset: the music dips by 8 dB under every voice line.</summary>
    public static AudioGroupSettings[] Defaults() =>
    [
        new(false, false, 0.8f),
        new(false, false, 1.0f),
        new(true, true, 0.3f) { duck_under_voice_db = -8f },
    ];
}
