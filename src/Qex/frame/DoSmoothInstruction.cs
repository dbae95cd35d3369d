using System.Collections;
using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// A routine moving a float or a vector towards a target at constant speed, with loops and
/// ping-pong. Start it with <see cref="CoroutineHandler.Start(IEnumerator, bool)"/>.
/// </summary>
public sealed class DoSmoothInstruction : IEnumerator
{
    public Vector3 startValue;
    public Vector3 current;
    public Vector3 target;
    public readonly float multiplier;
    public readonly bool likeVector;
    public bool unscaledTime;
    public int loopCount;
    public bool likeYoyo;
    public Action? complete;
    public Action<float>? changeFloat;
    public Action<Vector3>? changeVector;

    /// <summary>A float animation from <paramref name="current"/> to <paramref name="target"/>.</summary>
    public DoSmoothInstruction(float current, float target, float duration, Action<float>? onChange)
    {
        startValue = new Vector3(current, 0, 0);
        this.target = new Vector3(target, 0, 0);
        changeFloat = onChange;
        if (duration > 0)
        {
            this.current = startValue;
            multiplier = MathF.Abs(target - current) / duration;
        }
        else
        {
            this.current = this.target;
            multiplier = 0;
        }
    }

    /// <summary>A vector animation from <paramref name="current"/> to <paramref name="target"/>.</summary>
    public DoSmoothInstruction(Vector3 current, Vector3 target, float duration, Action<Vector3>? onChange)
    {
        likeVector = true;
        startValue = current;
        this.target = target;
        changeVector = onChange;
        if (duration > 0)
        {
            this.current = current;
            multiplier = Vector3.Distance(current, target) / duration;
        }
        else
        {
            this.current = target;
            multiplier = 0;
        }
    }

    /// <summary>Adds a completion callback (all run, in the order added).</summary>
    public DoSmoothInstruction OnComplete(Action complete)
    {
        this.complete += complete;
        return this;
    }

    /// <summary>Real time instead of game time.</summary>
    public DoSmoothInstruction SetUnscaleTime(bool unscale)
    {
        unscaledTime = unscale;
        return this;
    }

    /// <summary>n &gt; 0 runs n times in all; 0 once; negative for ever. Yoyo turns the motion round each loop.</summary>
    public DoSmoothInstruction SetLoop(int loopCount, bool likeYoyo)
    {
        this.loopCount = loopCount > 0 ? loopCount - 1 : loopCount;
        this.likeYoyo = likeYoyo;
        return this;
    }

    /// <summary>Runs from the old target to the old current value.</summary>
    public DoSmoothInstruction From()
    {
        (current, target) = (target, current);
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (multiplier != 0)
        {
            var time = Engine.Current.Time;
            float step = (unscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * multiplier;
            if (likeVector)
            {
                var to = target - current;
                float distance = to.Length();
                current = step >= distance || distance < 1e-45f ? target : current + to / distance * step;
            }
            else
            {
                float d = target.X - current.X;
                current.X = MathF.Abs(d) <= step ? target.X : current.X + MathF.Sign(d) * step;
            }
        }
        // Float steps accumulate rounding error; an arrival within the tolerance lands exactly.
        bool arrived = Vector3.DistanceSquared(current, target) < 1e-10f;
        if (arrived) current = target;
        changeFloat?.Invoke(current.X);
        changeVector?.Invoke(current);
        if (!arrived) return true;
        if (loopCount == 0)
        {
            complete?.Invoke();
            return false;
        }
        if (likeYoyo)
        {
            target = startValue;
            startValue = current;
        }
        else
        {
            current = startValue;
        }
        if (loopCount > 0) loopCount--;
        return true;
    }

    public void Reset() { }
}
