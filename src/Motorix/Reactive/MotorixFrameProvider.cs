using R3;

namespace Motorix.Reactive;

/// <summary>
/// The reactive library's frame source: work items registered here (frame watchers such as
/// <c>EveryValueChanged</c>, per-frame operators) run once per engine frame, after the late tweens.
/// Registration is allowed from any thread; items always run on the main thread.
/// </summary>
public sealed class MotorixFrameProvider : FrameProvider
{
    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _pending = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();

    internal MotorixFrameProvider(Engine engine) => _engine = engine;

    /// <summary>Frames the engine completed (the frame being run has this number).</summary>
    public override long GetFrameCount() => _engine.Time.FrameCount;

    /// <summary>Items currently called every frame (diagnostics).</summary>
    public int ItemCount { get { lock (_gate) return _items.Count + _pending.Count; } }

    /// <inheritdoc />
    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate) _pending.Add(callback);
    }

    /// <summary>Runs every item once; an item that says it is done, or throws, is dropped.</summary>
    internal void Tick()
    {
        lock (_gate)
        {
            if (_pending.Count > 0)
            {
                _items.AddRange(_pending);
                _pending.Clear();
            }
        }
        long frame = GetFrameCount();
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e)
            {
                _engine.Log.Exception(e, "Reactive frame watcher");
                keep = false;
            }
            if (keep) _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
    }
}
