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
