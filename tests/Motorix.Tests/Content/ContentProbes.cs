using System.Numerics;

namespace Motorix.Tests.Content;

public enum ProbeMood { Calm, Happy, Sleepy }

[Flags]
public enum ProbeSides { None = 0, Left = 1, Right = 2 }

public record struct ProbeRange(float Min, float Max);

public sealed record ProbeReward(string Label, int Stars = 1);

public struct ProbeSlot
{
    public Vector2 At;
    public ContentProbe? Occupant;
    public List<int> Ids;
}

/// <summary>A component with a field of every kind content can write; it records what it hears.</summary>
public sealed class ContentProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Label;
    public Vector2 V2;
    public Vector3 V3;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public ProbeMood Mood;
    public ProbeSides Sides;
    public int[]? Numbers;
    public List<string>? Words;
    public ProbeRange Range;
    public ProbeReward? Reward;
    public List<ProbeReward>? Rewards;
    public ProbeSlot Slot;
    public GameObject? Other;
    public ContentProbe? Peer;
    public Transform? Anchor;
    public ContentProbe[]? Peers;
    public TextAsset? Notes;
    public GameObject? Template;
    public ProbeSettings? Settings;
    public Sprite? Icon;
    public ProbeHandle? Handle;
    public SceneEvent Clicked = new();
    public SceneEvent<int> Scored = new();

    [Authored] private int _secret = 0;
    private int _scratch;

    private readonly List<string> _heard = new();

    public int Secret => _secret;
    public int Scratch { get => _scratch; set => _scratch = value; }
    public IReadOnlyList<string> Heard => _heard;

    /// <summary>What the peer reference looked like when this component's creation ran.</summary>
    public string? PeerSeenAtCreate { get; private set; }

    protected override void OnCreate()
    {
        PeerSeenAtCreate = Peer is null ? "none" : $"{Peer.Label}@{Peer.GameObject.Transform.GetPath()}";
        _heard.Add("create");
    }

    public void Hit() => _heard.Add("hit");
    public void HitWith(int n) => _heard.Add($"int:{n}");
    public void Weigh(float f) => _heard.Add($"float:{f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void Say(string s) => _heard.Add($"say:{s}");
    public void Toggle(bool b) => _heard.Add($"bool:{b}");
    public void Point(GameObject go) => _heard.Add($"object:{go.Name}");
    public void PointAt(ContentProbe p) => _heard.Add($"probe:{p.Label}");
    public void Fail() => throw new InvalidOperationException("listener broke");
}

/// <summary>A plain component (not a behaviour) for the cases that need one.</summary>
public sealed class ContentPlainProbe : Component
{
    public float Weight;
}

/// <summary>A data asset with a few kinds of fields.</summary>
public class ProbeSettings : DataAsset
{
    public float Volume = 1f;
    public string[]? Names;
    public ProbeMood Mood;
    public TextAsset? Credits;
    public bool Loaded { get; private set; }
    protected override void OnLoaded() => Loaded = true;
}

public sealed class LoudProbeSettings : ProbeSettings
{
    public float Boost;
}

/// <summary>Used by the sample scene: spins, and tells listeners after each full turn.</summary>
public sealed class SampleSpinner : Behaviour
{
    public float DegreesPerSecond;
    public string Label = "";
    public SampleSpinner? Partner;
    public Transform? Follow;
    public SceneEvent Turned = new();
    private float _angle;

    public int Counted { get; private set; }

    public void Count() => Counted++;

    protected override void OnUpdate()
    {
        _angle += DegreesPerSecond * Engine.Time.DeltaTime;
        Transform.RotateZ(DegreesPerSecond * Engine.Time.DeltaTime);
        if (_angle < 360f) return;
        _angle -= 360f;
        Turned.Invoke();
    }
}

/// <summary>Registers the probe types once; registration is idempotent and safe from parallel classes.</summary>
internal static class ContentTestTypes
{
    public static void Register()
    {
        ComponentTypes.Register<ContentProbe>();
        ComponentTypes.Register<ContentPlainProbe>();
        ComponentTypes.Register<ProbeSettings>();
        ComponentTypes.Register<LoudProbeSettings>();
        ComponentTypes.Register<SampleSpinner>();
    }
}

/// <summary>A content folder in a temporary directory, with a host reading it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        ContentTestTypes.Register();
        Root = Path.Combine(Path.GetTempPath(), "motorix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempContent Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A host whose build list holds the given scenes (written before this call).</summary>
    public HeadlessHost Host(params string[] scenes)
    {
        Write("build.yaml", "scenes: [" + string.Join(", ", scenes) + "]\n");
        return new HeadlessHost(new EngineOptions { ContentRoot = Root, SceneContent = new FileSceneContent(Root) });
    }

    /// <summary>Writes one scene and loads it in a new host.</summary>
    public HeadlessHost LoadScene(string yaml, string name = "Test")
    {
        Write($"scenes/{name}.yaml", yaml);
        var host = Host(name);
        host.Engine.Scenes.LoadScene(name);
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A resource type no loader knows: authoring one must fail with a named error.</summary>
public sealed class ProbeHandle
{
}
