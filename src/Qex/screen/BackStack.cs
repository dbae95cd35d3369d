using Motorix;

namespace Qex;

/// <summary>
/// The panels open now, in the order they opened, so the back key closes the one on top first.
/// Dialogue panels join while open; a plain panel toggled by a button joins with <see cref="CloseOnBack"/>.
/// </summary>
public static class BackStack
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static List<(object Owner, Action Close)> s_open => s_engineState.Value.s_open;

    /// <summary>Puts <paramref name="owner"/> on top (moving it when listed).</summary>
    public static void Push(object owner, Action close)
    {
        Remove(owner);
        s_open.Add((owner, close));
    }

    public static void Remove(object owner) => s_open.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    /// <summary>Closes the panel opened last that is still there; false when none is.</summary>
    public static bool CloseTopmost()
    {
        while (s_open.Count > 0)
        {
            var (owner, close) = s_open[^1];
            s_open.RemoveAt(s_open.Count - 1);
            if (owner is EngineObject e && !e.IsAlive) continue;
            try { close(); }
            catch (Exception ex) { CatchedException.Log("Back key", ex); }
            return true;
        }
        return false;
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public readonly List<(object Owner, Action Close)> s_open = new();
    }
}

/// <summary>While its object is shown, the back key hides it (before anything else reacts to the key).</summary>
public sealed class CloseOnBack : Behaviour
{
    private Action? _close;

    protected override void OnEnable()
    {
        _close ??= () => GameObject.SetActive(false);
        BackStack.Push(this, _close);
    }

    protected override void OnDisable() => BackStack.Remove(this);
}
