using System.Numerics;

namespace Motorix.Tweening;

internal enum TweenKind : byte
{
    Empty, Float, Move, MoveAxis, LocalMove, LocalMoveAxis, Scale,
    RotateZ, RotateWorldZ, RotateQuaternion, RotateWorldQuaternion, Fade, Color, Sequence,
}

internal enum TweenState : byte { Pooled, Waiting, Running, Completed, Killed }

/// <summary>
/// One pooled tween or sequence. Handles carry the <see cref="Version"/> they were issued with; the
/// version moves on when the object goes back to the pool, so an old handle can never touch the
/// tween that reuses this object.
/// </summary>
internal sealed class TweenCore
{
    internal const double Eps = 1e-6;
    private const int MaxSkippedRounds = 8;

    public readonly TweenEngine Owner;
    public int Version;
    public TweenState State;
    public TweenKind Kind;
    public object? Target;
    public EngineObject? Life;
    public Transform? Transform;
    public IHasColor? Graphic;
    public Action<float>? FloatSetter;
    public Action? OnComplete;

    public Vector4 End;      // requested end value (z angle, alpha, vector or colour)
    public Vector4 From;     // captured at start
    public Vector4 To;       // resolved at start (shortest rotation path)
    public Quaternion QEnd, QFrom;
    public int Axis;
    public bool Relative;    // rotation by an amount instead of to an angle

    public float Duration;
    public float Delay;
    public Ease Ease;
    public int Loops = 1;
    public LoopType LoopType;
    public bool IgnoreTimeScale;
    public bool Late;
    public int BornFrame = -1;

    public double Elapsed;
    public bool Started;

    // Sequences: children own no slot in the engine list while they belong to one.
    public TweenCore? Parent;
    public readonly List<TweenCore> Children = new();
    public double StartInParent;
    public byte PhaseInParent;   // 0 not reached this pass, 1 running, 2 passed
    public double LastStart;     // start of the last appended child (joins start there)
    public int LastLoop = -1;  // round last shown; -1 before the first visit

    /// <summary>Length including delay and every loop; infinite loops count one round.</summary>
    public double Span
    {
        get
        {
            double body = Kind == TweenKind.Sequence ? SequenceLength : Duration;
            return Delay + (Loops > 1 ? body * Loops : body);
        }
    }

    public double SequenceLength;

    public bool IsInfinite => Loops < 0 && (Kind == TweenKind.Sequence ? SequenceLength : Duration) > 0;

    public TweenCore(TweenEngine owner) => Owner = owner;

    public void Reset()
    {
        State = TweenState.Pooled;
        Kind = TweenKind.Empty;
        Target = null; Life = null; Transform = null; Graphic = null; FloatSetter = null; OnComplete = null;
        End = From = To = default; QEnd = QFrom = Quaternion.Identity;
        Axis = 0; Relative = false;
        Duration = 0; Delay = 0; Ease = Ease.Unset; Loops = 1; LoopType = LoopType.Restart;
        IgnoreTimeScale = false; Late = false; BornFrame = -1;
        Elapsed = 0; Started = false;
        Parent = null; Children.Clear(); StartInParent = 0; PhaseInParent = 0; LastStart = 0;
        LastLoop = -1; SequenceLength = 0;
    }

    /// <summary>True while the target can still be animated (no target, or one not destroyed).</summary>
    public bool TargetAlive => Life is null || !Life.IsDestroyed;

    /// <summary>
    /// Shows the state at <paramref name="time"/> seconds since the tween was started (delay included).
    /// False when a target was destroyed, which ends the whole tree silently.
    /// </summary>
    public bool Goto(double time, Ease defaultEase)
    {
        if (time < Delay) return TargetAlive;
        return Kind == TweenKind.Sequence ? GotoSequence(time - Delay, defaultEase) : GotoLeaf(time - Delay, defaultEase);
    }

    private bool GotoLeaf(double pos, Ease defaultEase)
    {
        if (!TargetAlive) return false;
        if (!Started) { Started = true; CaptureStart(); }
        float frac;
        bool backwards = false;
        if (Duration <= 0f)
        {
            frac = 1f;
        }
        else
        {
            Loop(pos, Duration, out int round, out double local, out bool atEnd);
            frac = atEnd ? 1f : (float)(local / Duration);
            backwards = LoopType == LoopType.Yoyo && (round & 1) == 1;
        }
        if (backwards) frac = 1f - frac;
        Apply(Easing.Evaluate(Ease == Ease.Unset ? defaultEase : Ease, frac));
        return true;
    }

    /// <summary>Splits a play position into round and position within the round (the last round ends exactly).</summary>
    private void Loop(double pos, double length, out int round, out double local, out bool atEnd)
    {
        double total = Loops < 0 ? double.PositiveInfinity : length * Math.Max(1, Loops);
        if (pos >= total - Eps)
        {
            round = Math.Max(1, Loops) - 1;
            local = length;
            atEnd = true;
            return;
        }
        double r = Math.Floor((pos + Eps) / length);
        round = r > int.MaxValue - 1 ? (int)(r % 2) : (int)r;
        local = Math.Max(0, pos - r * length);
        atEnd = false;
    }

    private bool GotoSequence(double pos, Ease defaultEase)
    {
        Started = true;
        double length = SequenceLength;
        int round;
        double p;
        if (length <= 0)
        {
            round = 0; p = 0;
        }
        else
        {
            Loop(pos, length, out round, out double local, out _);
            bool back = LoopType == LoopType.Yoyo && (round & 1) == 1;
            p = back ? length - local : local;
        }

        if (LastLoop < 0)
        {
            // First visit: round 0 begins here, even when a long first frame lands in a later round.
            LastLoop = 0;
            ResetPhases();
        }
        if (round != LastLoop)
        {
            // Close the round that was playing, play through rounds a long frame skipped (a few at
            // most, so their step callbacks still run), then begin the new one from its edge.
            if (!Advance(IsBackwards(LastLoop) ? 0 : length, IsBackwards(LastLoop), defaultEase)) return false;
            int first = Math.Max(LastLoop + 1, round - MaxSkippedRounds);
            for (int r = first; r <= round; r++)
            {
                if (RootStopped) return true;
                if (LoopType == LoopType.Restart && !Rewind()) return false;
                ResetPhases();
                if (r < round && !Advance(IsBackwards(r) ? 0 : length, IsBackwards(r), defaultEase)) return false;
            }
            if (RootStopped) return true;
            LastLoop = round;
        }
        return Advance(p, IsBackwards(round), defaultEase);
    }

    private bool RootStopped
    {
        get
        {
            var r = this;
            while (r.Parent is not null) r = r.Parent;
            return r.State is not (TweenState.Waiting or TweenState.Running);
        }
    }

    private bool IsBackwards(int round) => LoopType == LoopType.Yoyo && (round & 1) == 1;

    private void ResetPhases()
    {
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            c.PhaseInParent = 0;
            if (c.Kind == TweenKind.Sequence) { c.LastLoop = -1; c.ResetPhases(); }
        }
    }

    /// <summary>Puts every started child back to its start values, last one first, so the first child wins.</summary>
    private bool Rewind()
    {
        for (int i = Children.Count - 1; i >= 0; i--)
        {
            var c = Children[i];
            if (!c.TargetAlive) return false;
            if (!c.Started) continue;
            if (c.Kind == TweenKind.Sequence) { if (!c.Rewind()) return false; }
            else c.Apply(0f);
        }
        return true;
    }

    /// <summary>Moves the children to sequence position <paramref name="p"/>, in play direction.</summary>
    private bool Advance(double p, bool backwards, Ease defaultEase)
    {
        if (!backwards)
        {
            for (int i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                if (c.PhaseInParent == 2 || c.StartInParent > p + Eps) continue;
                double local = p - c.StartInParent;
                double span = c.Span;
                bool done = local >= span - Eps;
                if (!c.Goto(done ? span : local, defaultEase)) return false;
                c.PhaseInParent = done ? (byte)2 : (byte)1;
                if (done && c.OnComplete is { } cb)
                {
                    TweenEngine.SafeInvoke(cb, "Tween completion in a sequence");
                    if (RootStopped) return true; // the callback killed the sequence: nothing more may run
                }
            }
        }
        else
        {
            for (int i = Children.Count - 1; i >= 0; i--)
            {
                var c = Children[i];
                if (c.PhaseInParent == 2 || c.StartInParent + c.Span < p - Eps) continue;
                double local = p - c.StartInParent;
                bool done = local <= c.Delay + Eps;
                if (done)
                {
                    if (!c.TargetAlive) return false;
                    if (c.Started) { if (c.Kind == TweenKind.Sequence) { if (!c.Rewind()) return false; } else c.Apply(0f); }
                }
                else if (!c.Goto(local, defaultEase)) return false;
                c.PhaseInParent = done ? (byte)2 : (byte)1;
            }
        }
        return true;
    }

    private void CaptureStart()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: From = V4(t!.Position); To = End; break;
            case TweenKind.LocalMove: From = V4(t!.LocalPosition); To = End; break;
            case TweenKind.MoveAxis: From = new Vector4(Component(t!.Position, Axis), 0, 0, 0); To = End; break;
            case TweenKind.LocalMoveAxis: From = new Vector4(Component(t!.LocalPosition, Axis), 0, 0, 0); To = End; break;
            case TweenKind.Scale: From = V4(t!.LocalScale); To = End; break;
            case TweenKind.RotateZ:
            case TweenKind.RotateWorldZ:
            {
                var e = Kind == TweenKind.RotateZ ? t!.LocalEulerAngles : t!.EulerAngles;
                From = new Vector4(e.Z, e.X, e.Y, 0);
                float to = Relative ? e.Z + End.X : e.Z + MathUtil.DeltaAngle(e.Z, End.X);
                To = new Vector4(to, e.X, e.Y, 0);
                break;
            }
            case TweenKind.RotateQuaternion: QFrom = t!.LocalRotation; break;
            case TweenKind.RotateWorldQuaternion: QFrom = t!.Rotation; break;
            case TweenKind.Fade: From = new Vector4(Graphic!.Color.A, 0, 0, 0); To = End; break;
            case TweenKind.Color: From = V4(Graphic!.Color); To = End; break;
            default: To = End; break; // Float and Empty got their From when made
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (1 lands exactly on the end value).</summary>
    public void Apply(float e)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: t!.Position = V3(Lerp(From, To, e)); break;
            case TweenKind.LocalMove: t!.LocalPosition = V3(Lerp(From, To, e)); break;
            case TweenKind.MoveAxis: t!.Position = WithComponent(t.Position, Axis, Lerp(From.X, To.X, e)); break;
            case TweenKind.LocalMoveAxis: t!.LocalPosition = WithComponent(t.LocalPosition, Axis, Lerp(From.X, To.X, e)); break;
            case TweenKind.Scale: t!.LocalScale = V3(Lerp(From, To, e)); break;
            case TweenKind.RotateZ: t!.LocalRotation = Euler(From, Lerp(From.X, To.X, e)); break;
            case TweenKind.RotateWorldZ: t!.Rotation = Euler(From, Lerp(From.X, To.X, e)); break;
            case TweenKind.RotateQuaternion: t!.LocalRotation = Slerp(QFrom, QEnd, e); break;
            case TweenKind.RotateWorldQuaternion: t!.Rotation = Slerp(QFrom, QEnd, e); break;
            case TweenKind.Fade: Graphic!.Color = Graphic.Color.WithAlpha(Clamp01(Lerp(From.X, To.X, e))); break;
            case TweenKind.Color:
            {
                var c = Lerp(From, To, e);
                Graphic!.Color = new Color(Clamp01(c.X), Clamp01(c.Y), Clamp01(c.Z), Clamp01(c.W));
                break;
            }
            case TweenKind.Float: FloatSetter!(Lerp(From.X, To.X, e)); break;
        }
    }

    private static Quaternion Euler(Vector4 from, float z)
    {
        // Pure z turns (nearly every 2D rotation) stay exact and skip the three-axis composition.
        if (from.Y == 0f && from.Z == 0f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        return MathUtil.FromEuler(new Vector3(from.Y, from.Z, z));
    }

    private static Quaternion Slerp(Quaternion a, Quaternion b, float e) => e >= 1f ? b : e <= 0f ? a : Quaternion.Slerp(a, b, e);
    private static float Lerp(float a, float b, float e) => e == 1f ? b : a + (b - a) * e;
    private static Vector4 Lerp(Vector4 a, Vector4 b, float e) => e == 1f ? b : a + (b - a) * e;
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    private static Vector4 V4(Vector3 v) => new(v, 0f);
    internal static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
