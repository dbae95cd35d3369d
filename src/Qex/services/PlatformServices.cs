using Motorix;

namespace Qex;

/// <summary>
/// What the desktop around the game offers the framework's services, per engine: the desktop bridge
/// fills these at start-up where a peer answers, and leaves them null where none does, so every user
/// has its own local fall-back and never waits on a peer that isn't there.
/// </summary>
public sealed class PlatformServices
{
    private static readonly EngineLocal<PlatformServices> s_current = new(_ => new PlatformServices());

    /// <summary>The running engine's platform services.</summary>
    public static PlatformServices Current => s_current.Value;

    /// <summary>The desktop's own idea of the network (its network manager); null: ask the local interfaces.</summary>
    public IReachabilitySource? Reachability { get; set; }

    /// <summary>Keeps the screen from blanking (the desktop's screensaver); null: nothing to ask.</summary>
    public IScreenSaverInhibitor? ScreenSaver { get; set; }
}

/// <summary>A local source of the network's state; never a probe of a server.</summary>
public interface IReachabilitySource
{
    /// <summary>The last state the source knows, or null while it knows none (callers fall back).</summary>
    NetworkReachability? Current { get; }
}

/// <summary>The desktop's screensaver, asked to stay away while something must stay on screen.</summary>
public interface IScreenSaverInhibitor
{
    /// <summary>Keeps the screen awake until the returned handle is disposed.</summary>
    IDisposable Inhibit(string reason);
}
