namespace Motorix;

/// <summary>A text file of the content folder (.txt, .json, .xml, .csv, .yaml), read as UTF-8.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, string contentPath = "")
    {
        Name = name;
        Text = text;
        ContentPath = contentPath;
    }

    /// <summary>The file name without extension.</summary>
    public string Name { get; }

    /// <summary>The whole file.</summary>
    public string Text { get; }

    /// <summary>The content path it was loaded from (without extension).</summary>
    public string ContentPath { get; }

    public override string ToString() => Text;
}

/// <summary>Loads <see cref="TextAsset"/>s; the first existing extension in the list wins.</summary>
internal sealed class TextAssetLoader : IResourceLoader
{
    private static readonly string[] Extensions = { ".txt", ".json", ".xml", ".csv", ".yaml", ".yml" };

    public Type ResourceType => typeof(TextAsset);

    public bool Handles(string filePath) => Extensions.Contains(Path.GetExtension(filePath), StringComparer.OrdinalIgnoreCase);

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, Extensions);
        return file is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), path);
    }
}
