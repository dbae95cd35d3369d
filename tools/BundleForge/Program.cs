using Qex;

namespace BundleForge;

/// <summary>
/// Writes the game's downloadable bundles from a content folder: one voice bundle per language
/// folder of Sounds/MultiLanguage ("&lt;language&gt;_voice.zip"), the shared sounds of
/// Sounds/NonLanguage ("sounds.zip"), and the main manifest ("manifest.zip") naming each with its
/// hash, laid out as the game asks for them: &lt;out&gt;/&lt;platform folder&gt;/[&lt;version&gt;/]&lt;file&gt;.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: BundleForge --content <content folder> --out <folder> [--platform <folder>] [--version <folder>]
          --platform  the platform folder the game asks for (default: LinuxPlayerBundles)
          --version   the version folder (default: none, as the shipped settings ask for)
        """;

    private static int Main(string[] args)
    {
        string? content = null, output = null, platform = "LinuxPlayerBundles", version = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--content": content = Next(); break;
                case "--out": output = Next(); break;
                case "--platform": platform = Next(); break;
                case "--version": version = Next(); break;
                case "--help" or "-h": Console.Write(Usage); return 0;
                default:
                    Console.Error.WriteLine("Unknown argument: " + args[i]);
                    Console.Error.Write(Usage);
                    return 2;
            }
        }
        if (content is null || output is null || string.IsNullOrEmpty(platform))
        {
            Console.Error.Write(Usage);
            return 2;
        }
        try
        {
            var written = Forge.Build(content, output, platform, version);
            foreach (var (file, size) in written) Console.WriteLine($"{file}  {size} bytes");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("BundleForge: " + e.Message);
            return 1;
        }
    }
}
