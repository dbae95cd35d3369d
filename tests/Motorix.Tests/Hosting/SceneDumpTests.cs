/*
 * Builds small object trees in a headless engine, turns them into JSON with SceneDump and reads
 * the result back to check what is written and in which form. DumpProbe supplies the sample
 * fields, and ComponentOf finds one component in the parsed dump by object path and type name. One
 * test covers hidden input text, the other the form of each kind of field, references and
 * destroyed objects included.
 */
using System.Numerics;
using System.Text.Json;

namespace Motorix.Tests.Hosting;

public enum DumpMood { Calm, Happy }

public sealed record DumpStep(string Name, float Delay);

/// <summary>A component with one authored field of each kind a dump writes.</summary>
public sealed class DumpProbe : Behaviour
{
    public int Count = 3;
    public float Speed = 1.5f;
    public string Label = "pump";
    public DumpMood Mood = DumpMood.Happy;
    public Vector2 Size = new(2, 0.5f);
    public Color Tint = new(1, 0.5f, 0, 1);
    public GameObject? Target;
    public Collider2D? TargetCollider;
    public GameObject? Gone;
    public List<int> Numbers = Enumerable.Range(0, 100).ToList();
    public DumpStep[] Steps = { new("up", 0.25f) };
    /// <summary>
    /// JSON has no number for NaN, so the dump is expected to write it as the text "NaN".
    /// </summary>
    public float Broken = float.NaN;
    public Action? Callback = () => { };
    public SceneEvent Clicked = new();
    /// <summary>
    /// Private but marked Authored, so it must appear in the dump, unlike _scratch below.
    /// </summary>
    [Authored] private int _secret = 7;
    private int _scratch = 9;

    public int Sum => _secret + _scratch;

    /// <summary>
    /// Does nothing; it exists so that the persistent listener has a method name to point at.
    /// </summary>
    public void Ping() { }
}

public sealed class SceneDumpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Walks scenes, objects and components and returns the first match, or fails the test with the
    /// missing path#type. The element reads from doc, so it is usable only until doc is disposed.
    /// </summary>
    private static JsonElement ComponentOf(JsonDocument doc, string path, string type)
    {
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
            foreach (var o in scene.GetProperty("objects").EnumerateArray())
                if (o.GetProperty("path").GetString() == path)
                    foreach (var c in o.GetProperty("components").EnumerateArray())
                        if (c.GetProperty("type").GetString() == type) return c;
        throw new Xunit.Sdk.XunitException($"{path}#{type} is not in the dump");
    }

    private static double[] Numbers(JsonElement array) => array.EnumerateArray().Select(x => x.GetDouble()).ToArray();

    [Theory]
    [InlineData(Motorix.UI.InputContentType.Pin, "(hidden)")]
    [InlineData(Motorix.UI.InputContentType.Standard, "8374")]
    public void A_typed_access_code_is_hidden_in_the_dump_and_other_typed_text_is_not(Motorix.UI.InputContentType type, string shown)
    {
        var field = new GameObject("Code", typeof(RectTransform)).AddComponent<Motorix.UI.InputField>();
        field.ContentType = type;
        field.Text = "8374";

        var json = SceneDump.ToJson(_host.Engine);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(shown, ComponentOf(doc, "Code", "InputField").GetProperty("fields").GetProperty("_text").GetString());
        // Searches the whole text and not just _text, so a pin that leaked through some other
        // field would fail here too.
        Assert.Equal(type != Motorix.UI.InputContentType.Pin, json.Contains("8374", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_component_lists_its_authored_fields_with_objects_as_paths()
    {
        var root = new GameObject("Stage");
        var target = new GameObject("Pump");
        target.Transform.SetParent(root.Transform);
        var gone = new GameObject("Gone");
        var probe = root.AddComponent<DumpProbe>();
        probe.Target = target;
        probe.TargetCollider = target.AddComponent<BoxCollider2D>();
        probe.Gone = gone;
        // A disabled component must still be listed, with its enabled value false.
        probe.Enabled = false;
        probe.Clicked.AddPersistentListener(probe, nameof(DumpProbe.Ping));
        // Destroyed only after it was assigned, so the field still refers to a dead object. The
        // dump must then give its name under "destroyed" instead of a path under "ref".
        EngineObject.DestroyImmediate(gone);

        using var doc = JsonDocument.Parse(SceneDump.ToJson(_host.Engine));
        var c = ComponentOf(doc, "Stage", nameof(DumpProbe));
        var f = c.GetProperty("fields");

        Assert.False(c.GetProperty("enabled").GetBoolean());
        Assert.Equal(3, f.GetProperty("Count").GetInt32());
        Assert.Equal(1.5, f.GetProperty("Speed").GetDouble());
        Assert.Equal("pump", f.GetProperty("Label").GetString());
        Assert.Equal("Happy", f.GetProperty("Mood").GetString());
        // Values such as 0.5 and 1.5 are exact in binary, so float fields compare equal to doubles
        // without a tolerance.
        Assert.Equal(new[] { 2, 0.5 }, Numbers(f.GetProperty("Size")));
        Assert.Equal(new[] { 1, 0.5, 0, 1 }, Numbers(f.GetProperty("Tint")));
        Assert.Equal("Stage/Pump", f.GetProperty("Target").GetProperty("ref").GetString());
        // An object is written as its path alone; a component adds # and its type name.
        Assert.Equal("Stage/Pump#BoxCollider2D", f.GetProperty("TargetCollider").GetProperty("ref").GetString());
        Assert.Equal("Gone", f.GetProperty("Gone").GetProperty("destroyed").GetString());
        Assert.Equal("up", f.GetProperty("Steps")[0].GetProperty("Name").GetString());
        Assert.Equal("NaN", f.GetProperty("Broken").GetString());
        Assert.Equal(7, f.GetProperty("_secret").GetInt32());
        var listener = Assert.Single(f.GetProperty("Clicked").EnumerateArray());
        Assert.Equal("Stage#DumpProbe", listener.GetProperty("target").GetString());
        Assert.Equal("Ping", listener.GetProperty("method").GetString());
        // Only what content may set: no plain private state, no computed properties, no delegates.
        Assert.False(f.TryGetProperty("_scratch", out _));
        Assert.False(f.TryGetProperty("Sum", out _));
        Assert.False(f.TryGetProperty("Callback", out _));
        // A long list is cut short and says how much was left out.
        var numbers = f.GetProperty("Numbers");
        // The first 64 of the 100 numbers are kept and one text entry is added, which makes 65;
        // the other 36 are the ones it counts.
        Assert.Equal(65, numbers.GetArrayLength());
        Assert.Equal("(and 36 more)", numbers[64].GetString());

        // An engine component goes through the same dump, here with its untouched default size of
        // 1 by 1.
        var box = ComponentOf(doc, "Stage/Pump", nameof(BoxCollider2D)).GetProperty("fields");
        Assert.Equal(new double[] { 1, 1 }, Numbers(box.GetProperty("Size")));
    }
}
