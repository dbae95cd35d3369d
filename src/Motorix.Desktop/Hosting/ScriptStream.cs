using System.Collections.Concurrent;
using System.Text;

namespace Motorix.Desktop;

/// <summary>
/// Script lines read from a stream as they arrive (standard input for <c>--script -</c>), so an
/// outside test can look at a dump, decide and send the next action. A reader thread parses each line
/// and hands it over through a small bounded queue: a writer far ahead of the game waits instead of
/// filling memory, and a line without an end is cut at <see cref="MaxLineLength"/> and reported.
/// An action whose time has already passed runs at once: the game's clock never goes back.
/// </summary>
public sealed class ScriptStream : ScriptFeed, IDisposable
{
    /// <summary>The longest line read; longer ones are reported and skipped.</summary>
    public const int MaxLineLength = 4096;

    private const int QueueCapacity = 1024;

    private readonly BlockingCollection<ScriptAction> _actions = new(QueueCapacity);
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly TextReader _reader;
    private readonly Thread _thread;
    private ScriptAction _peeked;
    private bool _hasPeeked;

    /// <summary>Starts reading <paramref name="reader"/> on a background thread.</summary>
    public ScriptStream(TextReader reader)
    {
        _reader = reader;
        _thread = new Thread(ReadAll) { IsBackground = true, Name = "Script input" };
        _thread.Start();
    }

    /// <inheritdoc/>
    public override bool IsLive => true;

    /// <inheritdoc/>
    public override bool Ended => !_hasPeeked && _actions.IsCompleted;

    /// <inheritdoc/>
    public override bool TryPeek(out ScriptAction action, bool wait = false, CancellationToken cancel = default)
    {
        if (!_hasPeeked)
        {
            _hasPeeked = wait
                ? TakeBlocking(out _peeked, cancel)
                : _actions.TryTake(out _peeked);
        }
        action = _peeked;
        return _hasPeeked;
    }

    /// <inheritdoc/>
    public override void Take() => _hasPeeked = false;

    /// <inheritdoc/>
    public override string? TakeProblem() => _problems.TryDequeue(out var p) ? p : null;

    private bool TakeBlocking(out ScriptAction action, CancellationToken cancel)
    {
        try { return _actions.TryTake(out action, Timeout.Infinite, cancel); }
        catch (OperationCanceledException)
        {
            action = default;
            return false;
        }
        catch (InvalidOperationException)
        {
            // Completed while waiting: the stream ended.
            action = default;
            return false;
        }
    }

    private void ReadAll()
    {
        try
        {
            int number = 0;
            var line = new StringBuilder();
            while (ReadLine(line, out bool cut))
            {
                number++;
                if (cut)
                {
                    _problems.Enqueue($"line {number}: longer than {MaxLineLength} characters; skipped");
                    continue;
                }
                try
                {
                    if (AutomationScript.ParseLine(line.ToString(), number) is { } action) _actions.Add(action);
                }
                catch (FormatException e) { _problems.Enqueue(e.Message); }
            }
        }
        catch (InvalidOperationException) when (_actions.IsAddingCompleted)
        {
            // Disposed: nobody takes actions any more.
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _problems.Enqueue("reading stopped: " + e.Message);
        }
        finally { Complete(); }
    }

    /// <summary>Reads one line into <paramref name="line"/>; false at the end of the stream with nothing read.</summary>
    private bool ReadLine(StringBuilder line, out bool cut)
    {
        line.Clear();
        cut = false;
        int c;
        bool any = false;
        while ((c = _reader.Read()) >= 0)
        {
            any = true;
            if (c == '\n') return true;
            if (line.Length < MaxLineLength) line.Append((char)c);
            else cut = true;
        }
        return any;
    }

    /// <summary>Stops taking actions; the reader thread ends with the process (it may be blocked reading).</summary>
    public void Dispose() => Complete();

    private void Complete()
    {
        lock (_actions)
        {
            if (!_actions.IsAddingCompleted) _actions.CompleteAdding();
        }
    }
}
