using System.Numerics;

namespace Motorix.Desktop;

/// <summary>What a finger did, as the touch screen reported it.</summary>
internal enum TouchPhase { Begin, Update, End }

/// <summary>One touch report: the finger's id, where it is (0–1 across and down the screen) and when (seconds).</summary>
internal readonly record struct TouchSample(TouchPhase Phase, int Id, Vector2 At, double Time);

/// <summary>A pointer step the host applies itself because the display's own pointer cannot be used for it.</summary>
internal readonly record struct TouchPointerStep(PointerStepKind Kind, Vector2 At);

/// <summary>Down, move or up of the pointer a finger drives.</summary>
internal enum PointerStepKind { Down, Move, Up }

/// <summary>
/// The fingers on a touch screen, for two things the display's pointer does not tell: how many
/// fingers are down (a palm or a second finger is not a tap), and which finger is only a hand
/// holding the tablet by its edge.
/// <para>
/// The display drives the pointer with the first finger of a touch. That stays the pointer, except
/// for a finger that comes down in the band along the screen's edge: its pointer is held back until
/// it either moves (a drag from the edge: the press is replayed where it began, then the display's
/// pointer takes over) or lifts soon (a tap at the edge: replayed as a tap). One that stays still is
/// resting: it is not counted, and the next finger drives a pointer of its own, which the display
/// would never give it.
/// </para>
/// Pure bookkeeping over recorded reports, so sequences are tested without a touch screen.
/// </summary>
internal sealed class TouchFingers
{
    /// <summary>Width of the edge band, as a share of the screen's side.</summary>
    public const float EdgeBand = 0.05f;

    /// <summary>How far (share of the screen's side) a finger may drift and still be resting.</summary>
    public const float StillRadius = 0.02f;

    /// <summary>How long an edge finger must stay still to be a hand, not a tap (seconds).</summary>
    public const double RestAfter = 0.35;

    private readonly List<Finger> _fingers = new();
    private readonly List<TouchPointerStep> _steps = new();
    private Finger? _driver;

    /// <summary>Fingers down that count: all but the resting ones.</summary>
    public int Counted { get; private set; }

    /// <summary>True while the display's pointer belongs to an edge finger and must not reach the game.</summary>
    public bool HoldsDisplayPointer => _fingers.Exists(f => f.EmulatesPointer && f.HeldBack);

    /// <summary>True while any finger is down.</summary>
    public bool Any => _fingers.Count > 0;

    /// <summary>Pointer steps to apply this frame (taken by <see cref="TakeSteps"/>).</summary>
    public IReadOnlyList<TouchPointerStep> PendingSteps => _steps;

    /// <summary>Applies one report.</summary>
    public void Apply(TouchSample s)
    {
        Recount(s.Time); // an edge finger that stayed still until now is resting before this report counts
        var finger = _fingers.Find(f => f.Id == s.Id);
        switch (s.Phase)
        {
            case TouchPhase.Begin:
                if (finger is not null) break; // a repeated begin: the screen lost an end; keep the first
                finger = new Finger(s.Id, s.At, s.Time, emulatesPointer: _fingers.Count == 0, atEdge: InEdgeBand(s.At));
                _fingers.Add(finger);
                if (_driver is null && !finger.EmulatesPointer && HoldsDisplayPointer && !finger.AtEdge)
                {
                    _driver = finger;
                    _steps.Add(new TouchPointerStep(PointerStepKind.Down, s.At));
                }
                break;
            case TouchPhase.Update:
                if (finger is null) break;
                if (finger.State == FingerState.Undecided && Vector2.Distance(finger.Start, s.At) > StillRadius)
                {
                    // A drag from the edge: the press happened where it began; the display's pointer goes on from here.
                    finger.State = FingerState.Free;
                    if (finger.EmulatesPointer) _steps.Add(new TouchPointerStep(PointerStepKind.Down, finger.Start));
                }
                if (ReferenceEquals(finger, _driver)) _steps.Add(new TouchPointerStep(PointerStepKind.Move, s.At));
                break;
            case TouchPhase.End:
                if (finger is null) break;
                _fingers.Remove(finger);
                if (finger.EmulatesPointer && finger.State == FingerState.Undecided)
                {
                    // A quick tap at the edge is a tap like any other.
                    _steps.Add(new TouchPointerStep(PointerStepKind.Down, finger.Start));
                    _steps.Add(new TouchPointerStep(PointerStepKind.Up, finger.Start));
                }
                if (ReferenceEquals(finger, _driver))
                {
                    _steps.Add(new TouchPointerStep(PointerStepKind.Up, s.At));
                    _driver = null;
                }
                break;
        }
        Recount(s.Time);
    }

    /// <summary>Lets time pass without a report (an edge finger becomes resting by staying still).</summary>
    public void Advance(double time) => Recount(time);

    /// <summary>The pointer steps gathered since the last call.</summary>
    public TouchPointerStep[] TakeSteps()
    {
        if (_steps.Count == 0) return Array.Empty<TouchPointerStep>();
        var steps = _steps.ToArray();
        _steps.Clear();
        return steps;
    }

    private void Recount(double time)
    {
        int counted = 0;
        foreach (var f in _fingers)
        {
            // Once a hand, always a hand: a resting finger that shifts later does not start a drag.
            if (f.State == FingerState.Undecided && time - f.Began >= RestAfter) f.State = FingerState.Resting;
            if (f.State != FingerState.Resting) counted++;
        }
        Counted = counted;
    }

    private static bool InEdgeBand(Vector2 at) =>
        at.X < EdgeBand || at.Y < EdgeBand || at.X > 1 - EdgeBand || at.Y > 1 - EdgeBand;

    private enum FingerState { Free, Undecided, Resting }

    private sealed class Finger(int id, Vector2 start, double began, bool emulatesPointer, bool atEdge)
    {
        public int Id { get; } = id;
        public Vector2 Start { get; } = start;
        public double Began { get; } = began;
        public bool EmulatesPointer { get; } = emulatesPointer;
        public bool AtEdge { get; } = atEdge;

        /// <summary>An edge finger starts undecided (its pointer held back) until it moves, lifts or rests.</summary>
        public FingerState State { get; set; } = atEdge ? FingerState.Undecided : FingerState.Free;

        public bool HeldBack => State != FingerState.Free;
    }
}
