/*
 * Starts several headless engines over one temporary content folder, all holding the same
 * SharedContent, and checks what they have in common and what stays apart. The constructor lays
 * down a template, a scene that uses it and a quarter-second tone; Engine() writes the build file
 * and starts one more host on that folder. Audio clips must be the same instance until their file
 * changes, while game objects must be built anew per engine. Dispose closes the collected hosts
 * before it deletes the folder they read from.
 */
using Motorix.Audio;

namespace Motorix.Tests.Content;

/// <summary>Engines of one process that share what they read: each file is read once, and nothing one engine does reaches another.</summary>
public sealed class SharedContentTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly SharedContent _shared = new();
    private readonly List<HeadlessHost> _hosts = new();

    public SharedContentTests()
    {
        _content.Write("templates/card.yaml", """
            name: Card
            components:
              ContentProbe: { label: card, words: [a, b] }
            """);
        _content.Write("scenes/Menu.yaml", """
            objects:
              - name: Root
                template: templates/card
            """);
        WriteTone("Sounds/tone.wav", 0.25);
    }

    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        _content.Dispose();
    }

    private void WriteTone(string path, double seconds)
    {
        var full = Path.Combine(_content.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The array is all zeros, so the clip is silent and only its length matters: 0.25 s gives
        // 2000 samples at 8000 a second.
        File.WriteAllBytes(full, WavDecoder.Encode16(new float[(int)(8000 * seconds)], 1, 8000));
    }

    private HeadlessHost Engine()
    {
        _content.Write("build.yaml", "scenes: [Menu]\n");
        var host = new HeadlessHost(new EngineOptions
        {
            ContentRoot = _content.Root,
            SceneContent = new FileSceneContent(_content.Root, _shared),
            SharedContent = _shared,
        });
        _hosts.Add(host);
        return host;
    }

    [Fact]
    public void A_sound_is_decoded_once_for_every_engine_and_again_once_its_file_changed()
    {
        var first = Engine().Engine.Resources.Load<AudioClip>("Sounds/tone");
        var second = Engine().Engine.Resources.Load<AudioClip>("Sounds/tone");
        Assert.NotNull(first);
        Assert.Same(first, second);

        WriteTone("Sounds/tone.wav", 0.5);
        var third = Engine().Engine.Resources.Load<AudioClip>("Sounds/tone");
        Assert.Equal(0.5, third!.LengthAsDouble, 3);
        // The clip loaded earlier keeps its old length, so a reload has to make a new clip and not
        // refill the one other engines still hold.
        Assert.Equal(0.25, first!.LengthAsDouble, 3);
    }

    [Fact]
    public void A_broken_file_is_reported_in_every_engine_that_asks_and_a_mended_one_is_read()
    {
        _content.Write("Sounds/broken.wav", "not a sound");
        // Both hosts run before either one loads, so the second must log its own warning although
        // the shared content has already met the bad file.
        var hosts = new[] { Engine(), Engine() };
        foreach (var host in hosts)
        {
            Assert.Null(host.Engine.Resources.Load<AudioClip>("Sounds/broken"));
            Assert.Contains(host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("broken.wav", StringComparison.Ordinal));
        }

        WriteTone("Sounds/broken.wav", 0.1);
        Assert.NotNull(Engine().Engine.Resources.Load<AudioClip>("Sounds/broken"));
    }

    [Fact]
    public void Objects_built_from_a_shared_file_belong_to_their_own_engine()
    {
        var a = Engine();
        a.Engine.Scenes.LoadScene("Menu");
        a.Step();
        var probeA = a.Find("Root")!.GetComponent<ContentProbe>()!;
        probeA.Label = "changed";
        // Adding to the list would show up in the other engine if both were handed the same parsed
        // list; replacing Label alone could not reveal that.
        probeA.Words!.Add("c");
        // This changes the loaded template itself, not the copy placed in the scene, which is why
        // engine b checks both below.
        a.Engine.Resources.Load<GameObject>("templates/card")!.GetComponent<ContentProbe>()!.Label = "changed too";

        var b = Engine();
        b.Engine.Scenes.LoadScene("Menu");
        b.Step();
        var probeB = b.Find("Root")!.GetComponent<ContentProbe>()!;
        Assert.Equal("card", probeB.Label);
        Assert.Equal(["a", "b"], probeB.Words!);
        Assert.Equal("card", b.Engine.Resources.Load<GameObject>("templates/card")!.GetComponent<ContentProbe>()!.Label);
        Assert.NotSame(a.Engine.Resources.Load<GameObject>("templates/card"), b.Engine.Resources.Load<GameObject>("templates/card"));
    }
}
