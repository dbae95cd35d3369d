using Motorix;

namespace Qex;

/// <summary>Delayed and repeating calls in real or game time; "bound" calls die with the scene they were made in.</summary>
public static class DelayedCallHandler
{
    /// <summary>Calls after <paramref name="t"/> real seconds; bound to the scene unless <paramref name="undestroyable"/>.</summary>
    public static Routine DelayedCall(Action callback, float t, bool undestroyable = false) =>
        CoroutineHandler.Start(new CoroutineHandler.Wait(t, callback, false, realtime: true), !undestroyable);

    /// <summary>Calls after <paramref name="t"/> game seconds.</summary>
    public static Routine DelayedCallScaled(Action callback, float t, bool undestroyable = false) =>
        CoroutineHandler.Start(new CoroutineHandler.Wait(t, callback, false, realtime: false), !undestroyable);

    /// <summary>Stops a delayed call.</summary>
    public static void StopDelayedCall(Routine? handle) => CoroutineHandler.Stop(handle);

    /// <summary>
    /// Calls after <paramref name="time"/>; a time shorter than this frame's game step is queued for the
    /// next frame and returns null.
    /// </summary>
    public static Routine? Invoke(object? any, Action callback, float time, bool realtime = false, bool undestroyable = false)
    {
        _ = any;
        ArgumentNullException.ThrowIfNull(callback);
        if (time < Engine.Current.Time.DeltaTime)
        {
            NextFrameCall.Add(callback);
            return null;
        }
        return CoroutineHandler.Start(new CoroutineHandler.Wait(time, callback, false, realtime), !undestroyable);
    }

    /// <summary>Calls once per <paramref name="repeat_rate"/>, first after one period, until stopped.</summary>
    public static Routine InvokeRepeating(object? any, Action callback, float repeat_rate, bool realtime = false, bool undestroyable = false)
    {
        _ = any;
        ArgumentNullException.ThrowIfNull(callback);
        if (repeat_rate <= 0) throw new ArgumentException("cannot be zero", nameof(repeat_rate));
        return CoroutineHandler.Start(new CoroutineHandler.Wait(repeat_rate, callback, true, realtime), !undestroyable);
    }
}
