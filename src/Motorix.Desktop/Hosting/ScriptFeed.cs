namespace Motorix.Desktop;

/// <summary>
/// Where a <see cref="ScriptPlayer"/>'s actions come from, in time order: a parsed file or a
/// generated run (<see cref="FromSequence"/>, read lazily, so a run of any length costs no memory
/// up front), or lines arriving on a stream (<see cref="ScriptStream"/>).
/// </summary>
public abstract class ScriptFeed
{
    /// <summary>The next action without taking it; false when none is known yet or the feed ended.</summary>
    /// <param name="action">The next action, when there is one.</param>
    /// <param name="wait">Block until an action arrives or the feed ends (only streams ever block).</param>
    /// <param name="cancel">Ends a blocking wait early (the game quits while no action is due).</param>
    public abstract bool TryPeek(out ScriptAction action, bool wait = false, CancellationToken cancel = default);

    /// <summary>Takes the action <see cref="TryPeek"/> returned.</summary>
    public abstract void Take();

    /// <summary>True once no further action will come.</summary>
    public abstract bool Ended { get; }

    /// <summary>True when actions arrive while the game runs (a headless run waits for them).</summary>
    public virtual bool IsLive => false;

    /// <summary>A line that could not be read since the last call, for the engine's log; null when none.</summary>
    public virtual string? TakeProblem() => null;

    /// <summary>A feed over actions already in time order; the sequence is read one action at a time.</summary>
    public static ScriptFeed FromSequence(IEnumerable<ScriptAction> actions) => new SequenceFeed(actions);

    /// <summary>Two time-ordered sequences interleaved by time (the first wins a tie), read lazily.</summary>
    public static IEnumerable<ScriptAction> Merge(IEnumerable<ScriptAction> first, IEnumerable<ScriptAction> second)
    {
        using var a = first.GetEnumerator();
        using var b = second.GetEnumerator();
        bool hasA = a.MoveNext(), hasB = b.MoveNext();
        while (hasA || hasB)
        {
            if (hasA && (!hasB || a.Current.Time <= b.Current.Time))
            {
                yield return a.Current;
                hasA = a.MoveNext();
            }
            else
            {
                yield return b.Current;
                hasB = b.MoveNext();
            }
        }
    }

    private sealed class SequenceFeed : ScriptFeed
    {
        private readonly IEnumerator<ScriptAction> _items;
        private bool _hasCurrent;
        private bool _ended;

        public SequenceFeed(IEnumerable<ScriptAction> actions)
        {
            _items = actions.GetEnumerator();
        }

        public override bool Ended => !Fill();

        public override bool TryPeek(out ScriptAction action, bool wait = false, CancellationToken cancel = default)
        {
            action = Fill() ? _items.Current : default;
            return _hasCurrent;
        }

        public override void Take() => _hasCurrent = false;

        private bool Fill()
        {
            if (_hasCurrent || _ended) return _hasCurrent;
            _hasCurrent = _items.MoveNext();
            if (!_hasCurrent)
            {
                _ended = true;
                _items.Dispose();
            }
            return _hasCurrent;
        }
    }
}
