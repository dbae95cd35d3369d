namespace SoundForge;

/// <summary>One shipped file: where it goes, how loud, whether it loops, and how to render it (given a scratch folder).</summary>
public sealed record SoundFile(string Group, string RelativePath, string Description, Loudness Level, bool Loop, Func<string, double[]> Render);

/// <summary>
/// The single table of every file the game ships, built from the effect, voice and music recipes.
/// Rendered buffers come back finished: shaped, levelled and faded, ready to encode.
/// </summary>
public static class Catalogue
{
    public static IReadOnlyList<SoundFile> All { get; } = Build();

    static List<SoundFile> Build()
    {
        var files = new List<SoundFile>();
        foreach (var e in Effects.All)
        {
            files.Add(new(Group(e.File), Path.Combine("NonLanguage", e.File + ".ogg"), e.Description, Loudness.Effect, e.Loop, _ =>
            {
                var c = new Canvas(e.Seconds, Dsp.StableSeed(e.File), e.Loop);
                e.Build(c);
                return Master.Finish(c.Data, Loudness.Effect, e.Loop);
            }));
        }
        foreach (var v in Voices.All)
        {
            foreach (var (lang, folder) in new[] { ("en", "English"), ("ru", "Russian") })
            {
                files.Add(new(Group(v.File), Path.Combine("MultiLanguage", folder, v.File + ".ogg"), v.Description, Loudness.Voice, false,
                    work => Voices.Render(v, lang, work)));
            }
        }
        foreach (var s in Music.All)
        {
            files.Add(new(s.File, Path.Combine("Music", s.File + ".ogg"), s.Description, Loudness.Music, true,
                _ => Master.Finish(Music.Render(s), Loudness.Music, loop: true)));
        }
        return files;
    }

    /// <summary>The sound group a file belongs to: "Click_2" is a variation of "Click".</summary>
    public static string Group(string file)
    {
        int u = file.LastIndexOf('_');
        return u > 0 && int.TryParse(file[(u + 1)..], System.Globalization.CultureInfo.InvariantCulture, out _) ? file[..u] : file;
    }
}
