using System.Diagnostics;

namespace Motorix.Desktop;

/// <summary>Opens web and mail addresses in the system's handler. Anything else is refused and logged.</summary>
public static class UrlLauncher
{
    /// <summary>True for the address kinds the game may open (web pages, store pages, mail).</summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "mailto";

    /// <summary>Opens the address; failures go to <paramref name="warn"/>.</summary>
    public static void Open(string url, Action<string> warn)
    {
        if (!IsAllowed(url))
        {
            warn($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        try
        {
            // The address is one argument, never parsed by a shell.
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            warn($"Could not open '{url}': {e.Message}");
        }
    }
}
