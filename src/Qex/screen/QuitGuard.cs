namespace Qex;

/// <summary>What stands in front of quitting: a game's gate for grown-ups.</summary>
public interface IQuitGate
{
    /// <summary>True while the gate is up (the back key then only closes it).</summary>
    bool IsOpen { get; }

    /// <summary>Takes the gate down without quitting.</summary>
    void Close();

    /// <summary>Asks for quitting through the gate; false when the gate does not take the request (then the game quits at once).</summary>
    bool RequestQuit();
}

/// <summary>The quit gate of the current engine, set by the game that installs one; none: quitting is not guarded.</summary>
public static class QuitGuard
{
    private static readonly EngineRef<IQuitGate> s_gate = new();

    /// <summary>The gate, or null.</summary>
    public static IQuitGate? Gate
    {
        get => s_gate.Value;
        set => s_gate.Value = value;
    }
}
