using Motorix.Desktop;

namespace Playroom.WindowBench;

/// <summary>
/// The longest frame of each stretch the tour watches (start-up after the first frame, every switch
/// from the tap to the first frame that takes a tap), with which frame of the stretch it was and the
/// scene that was up: the hitch a player would see.
/// </summary>
internal sealed class SwitchFrames
{
    /// <summary>The goal: no frame after the first does more main-thread work than this (ms).</summary>
    public const double GoalMs = 25;

    /// <summary>One watched stretch's worst frame.</summary>
    public sealed record Worst(string Kind, string Stretch, int Visit, int FrameOfStretch, string Scene, bool Activation, FrameCost Cost);

    private readonly List<Worst> _done = new();
    private string? _stretch;
    private string _kind = "";
    private int _visit;
    private int _firstFrame;
    private Worst? _worst;
    private int _framesMissingPictures;
    private int _picturesMissing;

    /// <summary>Finished stretches, in order.</summary>
    public IReadOnlyList<Worst> Done => _done;

    /// <summary>Starts watching a stretch (ending the one before); stretches of a kind are reported together.</summary>
    public void Begin(string kind, string stretch, int visit, int frame)
    {
        End();
        _kind = kind;
        _stretch = stretch;
        _visit = visit;
        _firstFrame = frame;
    }

    /// <summary>Ends the stretch being watched, if any.</summary>
    public void End()
    {
        if (_stretch is not null && _worst is not null) _done.Add(_worst);
        _stretch = null;
        _worst = null;
    }

    /// <summary>
    /// A finished frame: counts when it belongs to the stretch and is its longest so far.
    /// <paramref name="lifting"/>: the cover was lifting off the new scene (a picture missing then shows).
    /// </summary>
    public void Observe(FrameCost cost, string scene, bool activation, bool lifting)
    {
        if (_stretch is null || cost.Frame < _firstFrame || cost.Frame <= 1) return;
        if (lifting && cost.Awaited > 0)
        {
            _framesMissingPictures++;
            _picturesMissing = Math.Max(_picturesMissing, cost.Awaited);
        }
        if (_worst is not null && _worst.Cost.Work >= cost.Work) return;
        _worst = new Worst(_kind, _stretch, _visit, cost.Frame - _firstFrame + 1, scene, activation, cost);
    }

    /// <summary>The report lines: start-up, every switch target's worst frames, the worst of all.</summary>
    public IEnumerable<string> Report()
    {
        yield return $"longest frame of main-thread work (goal <= {GoalMs:0} ms for every frame after the first):";
        foreach (var group in _done.GroupBy(w => w.Kind))
        {
            var list = group.ToList();
            var ms = list.Select(w => w.Cost.Work * 1000).ToList();
            var worst = list.MaxBy(w => w.Cost.Work)!;
            yield return "  " + Figures.Line(group.Key, ms, "ms", GoalMs);
            yield return $"      worst: {Describe(worst)}";
        }
        if (_done.Count == 0) yield break;
        var all = _done.Where(w => w.Kind != StartUp).ToList();
        if (all.Count > 0)
        {
            yield return "  " + Figures.Line("every switch", all.Select(w => w.Cost.Work * 1000).ToList(), "ms", GoalMs);
            int over = all.Count(w => w.Cost.Work * 1000 > GoalMs);
            yield return $"      {over} of {all.Count} switches had a frame over {GoalMs:0} ms; the worst: {Describe(all.MaxBy(w => w.Cost.Work)!)}";
            foreach (var w in all.Where(w => w.Cost.Work * 1000 > GoalMs).OrderByDescending(w => w.Cost.Work).Skip(1).Take(9))
                yield return $"      also: {Describe(w)}";
        }
        yield return $"  frames with pictures still missing while a cover lifted: {_framesMissingPictures} (at most {_picturesMissing} pictures in one; goal 0)";
    }

    /// <summary>The name of the stretch from the first frame to the menu taking a tap.</summary>
    public const string StartUp = "start-up";

    private static string Describe(Worst w) =>
        $"{w.Stretch} visit {w.Visit}, frame {w.FrameOfStretch} of it, {w.Scene} up{(w.Activation ? " (the frame it activated in)" : "")}: {w.Cost}";
}
