using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// A wait step that holds a loading routine until the network is usable, showing meanwhile a
/// waiting-for-network notice, or, on mobile data while the player prefers Wi-Fi, the question
/// whether to keep to Wi-Fi. Advancing it (once per frame) returns true to keep waiting.
/// </summary>
public sealed class WaitAllowInternet : IEnumerator
{
    /// <summary>No state seen yet.</summary>
    public const NetworkReachability NoneSeen = (NetworkReachability)255;

    private static readonly EngineLocal<Preference> s_preference = new(_ => new Preference());

    private readonly Func<bool>? IsStillWaitReachable;
    private readonly Func<bool>? isDisplayDialog;

    /// <summary>A step that waits while <paramref name="IsStillWaitReachable"/> holds (always when null), with a message while <paramref name="isDisplayDialog"/> holds.</summary>
    public WaitAllowInternet(Func<bool>? IsStillWaitReachable = null, Func<bool>? isDisplayDialog = null)
    {
        this.IsStillWaitReachable = IsStillWaitReachable;
        this.isDisplayDialog = isDisplayDialog;
    }

    /// <summary>The player prefers Wi-Fi: mobile data then counts as no connection (per engine, false at start).</summary>
    public static bool isUseWiFiOnly
    {
        get => s_preference.Value.WiFiOnly;
        set => s_preference.Value.WiFiOnly = value;
    }

    /// <summary>A message is shown.</summary>
    public bool dialogVisible { get; private set; }

    /// <summary>The state seen last; <see cref="NoneSeen"/> (255) before the first step.</summary>
    public NetworkReachability currentReachability { get; private set; } = NoneSeen;

    /// <summary>The message shown, or null.</summary>
    public WarningPanel? panel { get; private set; }

    /// <summary>"Waiting for network connection", in Russian when the game speaks Russian.</summary>
    public static string LangTextWaitNetworcConnection() => IsRussian()
        ? "Ожидание сетевого подключения"
        : "Waiting for network connection";

    /// <summary>True when the connection is usable now (Wi-Fi or cable; mobile data unless Wi-Fi only).</summary>
    public static bool IsUsable(NetworkReachability r) =>
        r == NetworkReachability.ReachableViaLocalAreaNetwork || (r == NetworkReachability.ReachableViaCarrierDataNetwork && !isUseWiFiOnly);

    /// <inheritdoc />
    public object? Current => null;

    /// <summary>One step: true to keep waiting, false when the connection is usable or the caller gave up.</summary>
    public bool MoveNext()
    {
        var r = Engine.Current.App.Reachability;
        if (IsUsable(r) || (IsStillWaitReachable is not null && !IsStillWaitReachable()))
        {
            HideMessage();
            return false;
        }
        if (r != currentReachability)
        {
            currentReachability = r;
            HideMessage();
            return true;
        }
        if (isDisplayDialog is not null && !isDisplayDialog())
        {
            HideMessage();
            return true;
        }
        if (dialogVisible) return true;
        ShowMessage(r);
        return true;
    }

    /// <inheritdoc />
    public void Reset() { }

    /// <summary>Closes the message, if one is shown.</summary>
    public void HideMessage()
    {
        if (panel is { IsAlive: true, disposed: false }) panel.HideMessage();
        panel = null;
        dialogVisible = false;
    }

    private void ShowMessage(NetworkReachability r)
    {
        dialogVisible = true;
        if (r == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            bool ru = IsRussian();
            WarningPanel? shown = null;
            shown = WarningPanel.Show(ru ? "Рекомендуется использовать только сеть WiFi" : "Recommended to use WiFi only", true, true)
                .SetToggle(ru ? "Использовать WiFi сеть" : "Using WiFi only", null, true)
                .OnAccept(() => isUseWiFiOnly = shown!.TryGetToggleValue(out var on) && on)
                .OnCancel(static () => isUseWiFiOnly = false);
            panel = shown;
        }
        else
        {
            panel = WarningPanel.Show(LangTextWaitNetworcConnection(), true, true).SetEndlessProgress(true);
        }
    }

    private static bool IsRussian() => Languages.GetLanguage() == Languages.Language.Russian;

    private sealed class Preference
    {
        public bool WiFiOnly;
    }
}

/// <summary>The older front of <see cref="WaitAllowInternet"/>.</summary>
[Obsolete("Functional moved to WaitAllowInternet yield instruction.")]
public static class NetworkReachabilityHandler
{
    /// <inheritdoc cref="WaitAllowInternet.isUseWiFiOnly"/>
    public static bool isUseWiFiOnly
    {
        get => WaitAllowInternet.isUseWiFiOnly;
        set => WaitAllowInternet.isUseWiFiOnly = value;
    }

    /// <inheritdoc cref="WaitAllowInternet.LangTextWaitNetworcConnection"/>
    public static string LangTextWaitNetworcConnection() => WaitAllowInternet.LangTextWaitNetworcConnection();

    /// <summary>A new wait step that waits for ever.</summary>
    public static WaitAllowInternet WaitAllowLoading() => new();

    /// <summary>A new wait step with the given conditions.</summary>
    public static WaitAllowInternet WaitAllowLoading(Func<bool>? IsStillWaitReachable, Func<bool>? isDisplayDialog) =>
        new(IsStillWaitReachable, isDisplayDialog);
}
