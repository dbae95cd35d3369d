using Motorix;

namespace Qex;

/// <summary>
/// Opens pages outside the game. Only https addresses are opened: every address comes from the
/// settings asset, and anything else (another scheme, a malformed text) is refused with a warning
/// instead of being handed to the system, which would start whatever program the scheme names.
/// </summary>
public static class ExternalLinks
{
    /// <summary>True for an absolute https address.</summary>
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    private static readonly EngineLocal<GuardSlot> s_guard = new(_ => new GuardSlot());

    /// <summary>
    /// The grown-up's check in front of the pages a child's tap asks for: it gets the address and
    /// opens it (<see cref="Open"/>) only once passed. The game installs its parental gate here.
    /// </summary>
    public static Action<string>? Guard
    {
        get => s_guard.Value.Guard;
        set => s_guard.Value.Guard = value;
    }

    /// <summary>
    /// A page a tap asked for: an allowed address goes to the <see cref="Guard"/>; without a guard it is
    /// not opened, since nothing may leave the game under a toddler's hand. False when refused.
    /// </summary>
    public static bool OpenGuarded(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"ExternalLinks: refused to open '{url}': only https addresses are opened.");
            return false;
        }
        if (Guard is not { } guard)
        {
            Log.Warning($"ExternalLinks: no parental gate is installed; '{url}' is not opened.");
            return false;
        }
        guard(url!);
        return true;
    }

    private sealed class GuardSlot
    {
        public Action<string>? Guard;
    }

    /// <summary>Opens <paramref name="url"/> in the system browser when it is allowed; false when refused.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"ExternalLinks: refused to open '{url}': only https addresses are opened.");
            return false;
        }
        Application.OpenURL(url!);
        return true;
    }
}
