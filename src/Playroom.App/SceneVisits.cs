using Motorix;

namespace Playroom.App;

/// <summary>
/// Which scenes a random-input run reached: a soak proves little about a game it never opened. The
/// closing log line ("Scenes visited: N of M …") is what the soak benchmarks read.
/// </summary>
internal sealed class SceneVisits
{
    private static readonly EngineLocal<SceneVisits> s_visits = new(_ => new SceneVisits());

    private readonly SortedSet<string> _names = new(StringComparer.Ordinal);

    /// <summary>Starts counting the scenes <paramref name="engine"/> activates.</summary>
    public static void Track(Engine engine)
    {
        var visits = s_visits.For(engine);
        engine.Scenes.ActiveSceneChanged += (_, to) => visits._names.Add(to.Name);
    }

    /// <summary>Logs the scenes reached, when <see cref="Track"/> was called for this engine.</summary>
    public static void Report(Engine engine)
    {
        if (s_visits.Peek(engine) is not { } visits) return;
        int all = engine.Scenes.BuildList.Count;
        engine.Log.Info($"Scenes visited: {visits._names.Count} of {all} ({string.Join(", ", visits._names)}).");
    }
}
