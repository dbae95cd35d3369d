namespace Motorix.Audio;

/// <summary>
/// Loads <see cref="AudioClip"/>s from the content folder: "Sounds/Click" finds Sounds/Click.ogg or
/// Sounds/Click.wav. A file that cannot be decoded logs one warning naming it and loads as null.
/// </summary>
internal sealed class AudioClipLoader(EngineLog log, SharedContent? shared) : IResourceLoader
{
    private static readonly string[] Extensions = [".ogg", ".wav"];

    public Type ResourceType => typeof(AudioClip);

    public bool Handles(string filePath)
    {
        var ext = Path.GetExtension(filePath);
        return ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".wav", StringComparison.OrdinalIgnoreCase);
    }

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, Extensions);
        if (file is null) return null;
        return shared is null ? LoadFile(file, log) : shared.GetOrRead(file, f => LoadFile(f, log));
    }

    /// <summary>Decodes one file by its extension; null (and a warning) when it cannot be read.</summary>
    public static AudioClip? LoadFile(string file, EngineLog log)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase))
                return WavDecoder.Decode(File.ReadAllBytes(file), name);
            using var stream = File.OpenRead(file);
            return OggDecoder.Decode(stream, name);
        }
        catch (Exception e) // a decoder library may fail in its own ways on damaged data; none may reach the game
        {
            log.Warning($"Sound file '{file}' could not be read ({e.Message}); it plays as nothing.");
            return null;
        }
    }
}
