/*
 * Writes YAML scenes, templates and assets into a temporary content folder, has FileSceneContent
 * read them, and checks either the objects that come out or the text of the error. Valid scenes go
 * through TempContent.LoadScene, which writes the file, lists it in the build list and loads it in
 * a headless host. Malformed ones mostly go straight to the content source, where the exception
 * reaches the test; through the scene manager the same kind of fault becomes a log entry. The
 * content probes supply the fields being bound and record what they saw at creation. Whatever a
 * scene refers to has to be written before the scene is loaded.
 */
using System.Numerics;

namespace Motorix.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder. Hosts are held by
    /// using declarations and close before Dispose deletes that folder.
    /// </summary>
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The indentation of the closing quotes is stripped, so "objects:" lands in the first column.
    /// Keys are the member names in camel case, and "secret" reaches the private field _secret,
    /// which is marked Authored. A new kind of field on ContentProbe needs a key here and an
    /// assertion in the test below.
    /// </summary>
    private const string EveryKind = """
        objects:
          - name: Holder
            tag: Player
            transform: { position: [1, 2, 3], rotation: 90, scale: [2, 3] }
            components:
              ContentProbe:
                count: 42
                speed: 1.5
                precise: 0.125
                flag: true
                label: "Hello: world"
                v2: [1, 2]
                v3: [4, 5]
                turn: 45
                tint: "#FF800080"
                mood: happy
                sides: [Left, Right]
                numbers: [3, 1, 2]
                words: [a, b]
                range: { min: -1, max: 1 }
                reward: { label: gold, stars: 3 }
                rewards:
                  - { label: first }
                  - { label: second, stars: 2 }
                slot: { at: [7, 8], occupant: { ref: Holder/Child }, ids: [9] }
                other: { ref: Holder/Child }
                peer: { ref: Holder/Child#ContentProbe }
                anchor: { ref: Holder/Child }
                peers: [{ ref: Holder }, { ref: Holder/Child }]
                notes: texts/notes
                settings: data/probe
                secret: 7
                enabled: false
            children:
              - name: Child
                active: false
                components:
                  ContentProbe: { label: child }
          - name: Ui
            rect: { anchorMin: [0, 0], anchorMax: [1, 1], pivot: [0, 1], anchoredPosition: [5, 6], sizeDelta: [-10, -20] }
        """;

    [Fact]
    public void Every_field_kind_binds_to_the_component_by_name()
    {
        // The scene names these two files without their extensions, as texts/notes and data/probe,
        // and they must exist before the load below resolves them.
        _content.Write("texts/notes.txt", "remember the milk");
        _content.Write("data/probe.yaml", "type: ProbeSettings\nvolume: 0.5\n");
        using var host = _content.LoadScene(EveryKind);
        var holder = host.Find("Holder")!;
        var p = holder.GetComponent<ContentProbe>()!;
        // The child is authored inactive, so this lookup also relies on Find reaching inactive
        // objects.
        var child = host.Find("Holder/Child")!;

        Assert.Equal("Player", holder.Tag);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        // A rotation given as one number is an angle in degrees about Z.
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Z, 3);
        // A scale of two numbers gets 1 for Z, so depth is not flattened.
        Assert.Equal(new Vector3(2, 3, 1), holder.Transform.LocalScale);
        Assert.Equal((42, 1.5f, 0.125, true, "Hello: world"), (p.Count, p.Speed, p.Precise, p.Flag, p.Label));
        // A plain three-part vector given two numbers gets 0 for Z, unlike the scale above.
        Assert.Equal((new Vector2(1, 2), new Vector3(4, 5, 0)), (p.V2, p.V3));
        Assert.Equal(45f, MathUtil.ToEuler(p.Turn).Z, 3);
        Assert.Equal("#FF800080", p.Tint.ToHex());
        // Enum names match whatever their case, and a list of flags is combined: Left (1) and
        // Right (2) give 3.
        Assert.Equal((ProbeMood.Happy, ProbeSides.Left | ProbeSides.Right), (p.Mood, p.Sides));
        Assert.Equal(new[] { 3, 1, 2 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal(new ProbeRange(-1, 1), p.Range);
        Assert.Equal(new ProbeReward("gold", 3), p.Reward);
        // The first reward leaves out its stars and gets the record's default of 1.
        Assert.Equal(new[] { new ProbeReward("first"), new ProbeReward("second", 2) }, p.Rewards);
        Assert.Equal(new Vector2(7, 8), p.Slot.At);
        // The reference names only an object, and the field's type picks the component on it. The
        // peer below spells the component out after '#', and both forms must find the same
        // instance.
        Assert.Same(child.GetComponent<ContentProbe>(), p.Slot.Occupant);
        Assert.Equal(new[] { 9 }, p.Slot.Ids);
        Assert.Same(child, p.Other);
        Assert.Same(child.GetComponent<ContentProbe>(), p.Peer);
        Assert.Same(child.Transform, p.Anchor);
        Assert.Equal(new[] { p, child.GetComponent<ContentProbe>() }, p.Peers);
        Assert.Equal("remember the milk", p.Notes?.Text);
        Assert.Equal(0.5f, p.Settings?.Volume);
        Assert.Equal(7, p.Secret);
        Assert.False(p.Enabled);
        Assert.False(child.ActiveSelf);

        // An object with a rect block gets a RectTransform in place of a plain Transform; the cast
        // throws if it did not.
        var ui = (RectTransform)host.Find("Ui")!.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(5, 6), new Vector2(-10, -20)),
            (ui.AnchorMin, ui.AnchorMax, ui.Pivot, ui.AnchoredPosition, ui.SizeDelta));
    }

    [Fact]
    public void Creation_hooks_run_after_every_field_of_the_scene_is_set()
    {
        using var host = _content.LoadScene("""
            objects:
              - name: First
                components:
                  ContentProbe: { peer: { ref: Second#ContentProbe } }
              - name: Second
                components:
                  ContentProbe: { label: second }
            """);
        // The reference points forward in the file; at creation the peer already has its label.
        Assert.Equal("second@Second", host.Find("First")!.GetComponent<ContentProbe>()!.PeerSeenAtCreate);
    }

    /// <summary>
    /// Each row is a scene and the fragments that must all appear in its one error message. Line
    /// numbers count from 1. An unquoted '#FF0000' starts a YAML comment, so the tint arrives empty
    /// and the error advises quoting. 1e308 fits a double but not a float, whose limit is about
    /// 3.4e38, so it must be refused and not become infinity. An object without a name is called
    /// after the last part of its template path, as in 'box/Lid'. Nested(3000) goes far past the
    /// 256-level limit.
    /// </summary>
    public static TheoryData<string, string[]> Malformed => new()
    {
        { "objects:\n  - name: A\n    components: [ContentProbe\n", new[] { "scenes/Bad.yaml", "not valid YAML", "line" } },
        { "objects:\n  - name: A\n    colour: red\n", new[] { "object 'A'", "no key 'colour'", "line 3" } },
        { "objects:\n  - name: A\n    components:\n      Wobbler: {}\n", new[] { "object 'A'", "unknown type 'Wobbler'" } },
        { "objects:\n  - name: A\n    children:\n      - name: B\n        components:\n          ContentProbe: { sped: 1 }\n",
            new[] { "object 'A/B'", "field 'ContentProbe.sped'", "no field 'sped'", "line 6" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { speed: fast }\n", new[] { "field 'ContentProbe.speed'", "'fast' is not a number" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { count: 1.5 }\n", new[] { "ContentProbe.count", "not a whole number" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { v2: [1] }\n", new[] { "ContentProbe.v2", "[x, y]" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { tint: red }\n", new[] { "ContentProbe.tint", "not a colour" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe:\n        tint: #FF0000\n", new[] { "ContentProbe.tint", "quote colours" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { mood: angry }\n", new[] { "ContentProbe.mood", "Calm, Happy, Sleepy" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { other: { ref: Nowhere } }\n", new[] { "object 'A'", "ContentProbe.other", "'Nowhere' matches no object" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { peer: { ref: A#Camera } }\n", new[] { "ContentProbe.peer", "has no component 'Camera'" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { handle: things/ball }\n", new[] { "ContentProbe.handle", "no loader is registered for ProbeHandle" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe:\n        clicked:\n          - { target: A, method: Dance }\n",
            new[] { "ContentProbe.clicked[0]", "no public method 'Dance'" } },
        { "objects:\n  - name: A\n    components:\n      ContentPlainProbe: { enabled: false }\n", new[] { "cannot be disabled" } },
        { "objects:\n  - template: templates/nope\n", new[] { "object 'nope'", "template 'templates/nope' is missing" } },
        { "objects:\n  - template: templates/box\n    overrides:\n      Lid: { active: false }\n", new[] { "object 'box/Lid'", "has no object at 'Lid'" } },
        { "objects:\n  - name: A/B\n", new[] { "'A/B' must be non-empty and hold no '/'" } },
        { "things: []\n", new[] { "scenes/Bad.yaml", "no key 'things'" } },
        { "objects:\n  - name: A\n    tag: x\n    tag: y\n", new[] { "scenes/Bad.yaml", "line 4" } },
        { "", new[] { "scenes/Bad.yaml", "the scene file is empty" } },
        { "objects:\n" + Nested(3000), new[] { "scenes/Bad.yaml", "objects nest deeper than 256 levels" } },
        { "# nothing here yet\n", new[] { "scenes/Bad.yaml", "the scene file is empty" } },
        { "objects:\n", new[] { "scenes/Bad.yaml", "the scene file is empty" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { speed: 1e308 }\n", new[] { "ContentProbe.speed", "1e308 is out of range" } },
        { "objects:\n  - name: A\n    components:\n      ContentProbe: { v2: [1e308, 1e308] }\n", new[] { "ContentProbe.v2", "1e308 is out of range" } },
        { "objects:\n  - name: A\n    transform: { position: [1e39, 0, 0] }\n", new[] { "object 'A'", "1e39 is out of range" } },
    };

    [Theory]
    [InlineData("objects:\n  - name: A\n    tag: \"open\n", 3)]                 // unterminated quote
    [InlineData("objects:\n  - name: A\n    tag: \"\\q\"\n", 3)]               // unknown escape
    [InlineData("objects:\n  - name: &a A\n  - name: B\n    tag: *b\n", 4)]       // unknown alias, found after the whole document was read
    [InlineData("objects:\n  - name: A\n   tag: x\n  - name: B\n", 3)]           // broken indentation
    public void Yaml_syntax_errors_name_the_line_they_are_on(string yaml, int line)
    {
        // Takes the text directly, with no file behind it; the second argument is the name the
        // text goes by.
        var error = Assert.Throws<ContentException>(() => FileSceneContent.PrepareText(yaml, "scenes/Bad.yaml"));
        Assert.Contains("not valid YAML", error.Message, StringComparison.Ordinal);
        Assert.EndsWith($"(line {line})", error.Message, StringComparison.Ordinal);
    }

    // Objects each holding the next as its only child, as flow mappings (no indentation to grow).
    private static string Nested(int depth) =>
        "  - " + string.Concat(Enumerable.Repeat("{ name: N, children: [", depth)) + "{ name: Leaf }" + string.Concat(Enumerable.Repeat("] }", depth)) + "\n";

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_scene_fails_with_an_error_naming_file_object_and_field(string yaml, string[] expected)
    {
        // Written for every row, so that the override row fails on the missing 'Lid' and not on a
        // missing template.
        _content.Write("templates/box.yaml", "name: Box\n");
        _content.Write("scenes/Bad.yaml", yaml);
        // This host only lends its engine and active scene. The scene is never loaded through it,
        // because the scene manager would log the error and the test could not catch it.
        using var host = _content.Host("Bad");
        var source = new FileSceneContent(_content.Root);
        // Both steps are inside the check, so a row passes whether its fault is found while
        // reading the text or while building the objects.
        var error = Assert.Throws<ContentException>(() =>
        {
            var doc = source.Prepare("Bad");
            source.Build(doc, host.Engine.Scenes.ActiveScene, host.Engine);
        });
        foreach (var fragment in expected) Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ContentProbe: { speed: fast }", "field 'ContentProbe.speed'")]
    [InlineData("ContentProbe: { peer: { ref: Nowhere } }", "field 'ContentProbe.peer'")]
    public void A_broken_scene_through_the_scene_manager_is_a_logged_error_and_leaves_no_half_scene(string component, string field)
    {
        // The box is valid and comes before the broken object, so it could already have been built
        // when A fails. The test then demands that it is gone too.
        _content.Write("templates/box.yaml", "name: Box\ncomponents:\n  ContentProbe: {}\n");
        using var host = _content.LoadScene($"objects:\n  - template: templates/box\n  - name: A\n    components:\n      {component}\n");
        host.Step();
        Assert.True(host.Engine.Log.Contains(LogKind.Error, $"scenes/Test.yaml, object 'A', {field}"));
        Assert.Null(host.Find("A"));
        Assert.Null(host.Find("Box"));
        // Inactive objects are searched as well, so a probe left behind on a switched-off object
        // would still be found.
        Assert.Null(GameObject.FindFirstObjectOfType<ContentProbe>(includeInactive: true));
    }

    /// <summary>
    /// The columns are scenes listed, names kept and warnings collapsed. At most 1000 names are
    /// kept and ten missing files are named one by one, so 200,000 listed gives 1000 − 10 = 990
    /// collapsed, and 15 gives 15 − 10 = 5.
    /// </summary>
    [Theory]
    [InlineData(200_000, 1000, 990)]
    [InlineData(15, 15, 5)]
    public void A_long_build_list_of_unknown_scenes_is_capped_and_its_warnings_collapse(int listed, int kept, int collapsed)
    {
        _content.Write("build.yaml", "scenes:\n" + string.Concat(Enumerable.Range(0, listed).Select(i => $"  - Nowhere{i}\n")));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var source = new FileSceneContent(_content.Root);
        using var log = new EngineLog();
        // The source is created without a log, so the problems it has found are handed over here.
        source.ReportPending(log);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        // Names without a file still count: all 15 of the short list stay in it.
        Assert.Equal(kept, source.BuildList.Count);
        var warnings = log.Entries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Message).ToList();
        Assert.Equal(10, warnings.Count(w => w.Contains("has no file", StringComparison.Ordinal)));
        Assert.Single(warnings, w => w.Contains($"… and {collapsed} more scenes without a file", StringComparison.Ordinal));
        // Compared with a condition so it checks both ways: the cap warning must appear for the
        // long list and must be absent for the short one.
        Assert.Equal(listed > 1000, warnings.Any(w => w.Contains($"the build list names {listed} scenes; only the first 1000 are read", StringComparison.Ordinal)));
    }

    [Fact]
    public void Build_list_without_a_file_is_empty_and_says_why()
    {
        // The folder is still empty, because build.yaml is written only when TempContent makes a
        // host. The missing file does not throw; the reason is left in BuildListProblem.
        var source = new FileSceneContent(_content.Root);
        Assert.Empty(source.BuildList);
        Assert.Contains("build.yaml", source.BuildListProblem, StringComparison.Ordinal);
    }
}
