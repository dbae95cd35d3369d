namespace Motorix.AudioPackage;

/// <summary>
/// A sound group written out in content: a name and its clips by content path ("Sounds/Extra/Pop").
/// Clips are variations picked at random. <see cref="Voices"/> gives clips per language for spoken
/// lines. An entry naming a group that a folder already made replaces that group's clips when it
/// lists any; an entry with no clips only sets the volume of the existing group.
/// </summary>
public sealed record SoundGroupEntry
{
    /// <summary>The group's name, case-sensitive.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Clips that do not depend on the language.</summary>
    public string[] Clips { get; set; } = [];

    /// <summary>Clips per language (voice lines).</summary>
    public LanguageClips[] Voices { get; set; } = [];

    /// <summary>The group's volume 0..1.</summary>
    public float Volume { get; set; } = 1f;
}

/// <summary>The clips of one language of a voice group.</summary>
public sealed record LanguageClips
{
    /// <summary>The language's name as the game spells it ("English", "Russian").</summary>
    public string Language { get; set; } = string.Empty;

    /// <summary>Clips by content path.</summary>
    public string[] Clips { get; set; } = [];
}

/// <summary>
/// A content folder whose sound files become groups: every file is a group named after the file
/// without its "_2", "_3" … variation suffix. With <see cref="PerLanguage"/> each subfolder is a
/// language ("MultiLanguage/English/Hi.ogg" is group "Hi" in English).
/// </summary>
public sealed record SoundFolder
{
    /// <summary>Content path of the folder ("Sounds/NonLanguage").</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>Subfolders are languages.</summary>
    public bool PerLanguage { get; set; }
}

/// <summary>A list of music tracks played in order, looping, with a crossfade between tracks.</summary>
public sealed record PlaylistEntry
{
    /// <summary>The name a scene starts it by.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Tracks by content path.</summary>
    public string[] Tracks { get; set; } = [];

    /// <summary>Seconds over which one track hands over to the next.</summary>
    public float Crossfade { get; set; } = 1f;
}
