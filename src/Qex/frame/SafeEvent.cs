using System.Reflection;

namespace Qex;

/// <summary>
/// An event whose listeners are isolated: each is called in turn, and one that throws is reported
/// with the prefix "SafeEvent" and dropped, so the others keep working. <c>e += f</c> keeps the
/// event's identity and ignores duplicates.
/// </summary>
public sealed class SafeEvent<T> where T : Delegate
{
    private List<T> invocationList = new(2);

    public SafeEvent() { }

    public SafeEvent(T? call) { if (call is not null) invocationList.Add(call); }

    /// <summary>Number of listeners.</summary>
    public int Count => invocationList.Count;

    public static SafeEvent<T>? operator +(SafeEvent<T>? e, T? call)
    {
        if (call is null) return e;
        e ??= new SafeEvent<T>();
        if (!e.invocationList.Contains(call)) e.invocationList.Add(call);
        return e;
    }

    public static SafeEvent<T>? operator -(SafeEvent<T>? e, T? call)
    {
        if (e is null) return null;
        if (call is not null) e.invocationList.Remove(call);
        return e;
    }

    public static implicit operator SafeEvent<T>(T call) => new(call);

    /// <summary>True when the event exists and has a listener.</summary>
    public static implicit operator bool(SafeEvent<T>? e) => e is not null && e.invocationList.Count > 0;

    /// <summary>Calls every listener with the arguments; failing listeners are reported and removed.</summary>
    public void Invoke(params object?[] args)
    {
        for (int i = 0; i < invocationList.Count;)
        {
            var call = invocationList[i];
            if (call is null) { invocationList.RemoveAt(i); continue; }
            bool ok = TryCall(call, args, "SafeEvent remove with TargetInvocationException: ");
            // Listeners may unsubscribe themselves or others while called: continue after the current one's place.
            int at = invocationList.IndexOf(call);
            if (!ok && at >= 0) invocationList.RemoveAt(at);
            i = at < 0 ? i : ok ? at + 1 : at;
        }
    }

    /// <summary>Calls every listener once and empties the event; listeners added meanwhile stay for next time.</summary>
    public void InvokeAndClear(params object?[] args)
    {
        if (invocationList.Count == 0) return;
        var old = invocationList;
        invocationList = new List<T>(2);
        foreach (var call in old)
            if (call is not null) TryCall(call, args, "SafeEvent TargetInvocationException: ");
        old.Clear();
    }

    private static bool TryCall(T call, object?[] args, string wrapperLine)
    {
        try
        {
            switch (call)
            {
                case Action a: a(); break;
                case Action<bool> b when args.Length == 1 && args[0] is bool v: b(v); break;
                default: call.DynamicInvoke(args); break;
            }
            return true;
        }
        catch (TargetInvocationException wrapper) when (wrapper.InnerException is null)
        {
            Motorix.Log.Info(wrapperLine + wrapper.Message);
            return false;
        }
        catch (TargetInvocationException wrapper)
        {
            Utils.LogException(wrapper.InnerException!, "SafeEvent");
            return false;
        }
        catch (Exception e)
        {
            Utils.LogException(e, "SafeEvent");
            return false;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void Clear() => invocationList.Clear();

    /// <summary>A new list with the listeners.</summary>
    public List<T> CopyToList() => new(invocationList);

    /// <summary>An array copy of the listeners.</summary>
    public T[] GetInvocationList() => invocationList.ToArray();
}
