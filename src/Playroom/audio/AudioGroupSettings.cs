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

    public AudioGroupSettings() { }

    public AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
    {
        this.isMusicLike = isMusicLike;
        this.isSoloGroup = isSoloGroup;
        this.volume_multiplier = volume_multiplier;
    }

    /// <summary>"FX", "VOICE", "MUSIC" for 0–2, otherwise "Id " + index.</summary>
    public static string GetDefaultNameGroup(int index) => index switch
    {
        FX => "FX",
        VOICE => "VOICE",
        MUSIC => "MUSIC",
        _ => "Id " + index,
    };

    /// <summary>The defaults of a new settings asset.</summary>
    public static AudioGroupSettings[] Defaults() =>
    [
        new(false, false, 0.8f),
        new(false, false, 1.0f),
        new(true, true, 0.3f),
    ];
}
