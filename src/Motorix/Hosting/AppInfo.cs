using System.Globalization;
using System.Runtime.InteropServices;

namespace Motorix;

/// <summary>The platform the game runs on (the phone platforms exist so platform rules can be tested).</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Other }

/// <summary>Internet reachability: none, mobile data, Wi-Fi or cable.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>
/// Whether the desktop's own keys (the system key, window switching, workspace keys) stay in the game:
/// only in fullscreen, and only where the display lets a program hold the keyboard.
/// </summary>
public enum KeyboardLock
{
    /// <summary>A window among others: the desktop's keys work as usual.</summary>
    NotFullscreen,
    /// <summary>Fullscreen, and the keyboard is held: those keys reach only the game.</summary>
    Held,
    /// <summary>Fullscreen, and let go on purpose while a grown-up's screen is open.</summary>
    Released,
    /// <summary>Fullscreen, but the desktop refused to let the game hold the keyboard.</summary>
    Refused,
    /// <summary>This desktop gives no program the keyboard (Wayland, or no X display).</summary>
    NotPossible,
}

/// <summary>Hardware facts for the diagnostics screen.</summary>
public readonly record struct DeviceFacts(int ProcessorCount, int ProcessorFrequencyMHz, string OperatingSystem, int SystemMemoryMB, int GraphicsMemoryMB);

/// <summary>
/// Facts about the application and the machine, and the few outward actions (open an address, quit,
/// clipboard). Everything is injectable so tests can play Android on a desktop. The product's own
/// identity (name, identifier, version, data folder) is the executable's to set; the defaults here
/// only name the engine, so a game that forgets to set them never writes into another's folder.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The quit source has no timer and nobody asks for its wait handle: it holds nothing to release.")]
public sealed class AppInfo
{
    /// <summary>The name and data folder of an application that set none of its own.</summary>
    public const string DefaultProduct = "Motorix";

    /// <summary>Version text of the game.</summary>
    public string Version { get; set; } = "0.0.0";

    /// <summary>Package identifier.</summary>
    public string Identifier { get; set; } = "motorix.app";

    /// <summary>Product name (window title).</summary>
    public string ProductName { get; set; } = DefaultProduct;

    /// <summary>
    /// The window's class for the desktop (X's WM_CLASS): one word, the same as the desktop entry's
    /// StartupWMClass, so the menu entry, the task bar and the window belong together.
    /// </summary>
    public string WindowClass { get; set; } = DefaultProduct;

    /// <summary>The engine's version text.</summary>
    public string EngineVersion { get; set; } = "Motorix " + typeof(AppInfo).Assembly.GetName().Version?.ToString(3);

    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool IsDesktop => Platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    /// <summary>Always false: there is no editor.</summary>
    public bool IsEditor => false;

    public bool IsDebugBuild { get; set; }

    /// <summary>Persistent per-user data folder.</summary>
    public string PersistentDataPath { get; set; } = DefaultDataFolder();

    /// <summary>Per-user state kept between runs but not worth a backup: the log.</summary>
    public string StatePath { get; set; } = UserFolders.State(DefaultProduct);

    /// <summary>Cache folder whose content may be lost.</summary>
    public string TemporaryCachePath { get; set; } = UserFolders.Cache(DefaultProduct);

    /// <summary>The user's cache folder for the product (downloads that can be fetched again).</summary>
    public string UserCachePath { get; set; } = UserFolders.Cache(DefaultProduct);

    /// <summary>Read-only content that ships with the game.</summary>
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    /// <summary>The UI language of the system (a culture; tests override it).</summary>
    public CultureInfo SystemCulture { get; set; } = CultureInfo.CurrentUICulture;

    /// <summary>
    /// The system language as a two-letter code ("en", "de"); English when the system names none
    /// (the invariant culture of minimal containers).
    /// </summary>
    public string SystemLanguage
    {
        get
        {
            var code = SystemCulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(code) || code == "iv" ? "en" : code;
        }
    }

    /// <summary>
    /// The network as last seen. A host that watches the real state (a connectivity monitor) keeps it
    /// current; without one it stays what was set.
    /// </summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The rumble of a connected gamepad, where the host has one; null: nothing to shake.</summary>
    public IHaptics? Haptics { get; set; }

    public DeviceFacts Device { get; set; } = new(Environment.ProcessorCount, ProcessorMHz.Value, RuntimeInformation.OSDescription,
        (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)), 0);

    // The machine's clock, read once per process: Linux says it in /proc/cpuinfo; 0 where nothing says.
    private static readonly Lazy<int> ProcessorMHz = new(ReadProcessorMHz);

    private static int ReadProcessorMHz()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return 0;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                return colon > 0 && double.TryParse(line.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz is > 0 and < 1e6
                    ? (int)Math.Round(mhz) : 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The graphics device that draws the game, as its driver names it (the host sets it when a window opens).</summary>
    public string GraphicsRenderer { get; set; } = "none (no window)";

    /// <summary>Set by the desktop host: whether the desktop's own keys are kept in the game right now.</summary>
    public KeyboardLock KeyboardLock { get; set; } = KeyboardLock.NotPossible;

    /// <summary>
    /// True while a grown-up's screen is open (the parental gate): the desktop's keys are let through,
    /// so a grown-up can switch away. The host holds the keyboard again when it goes back to false.
    /// </summary>
    public bool SystemKeysAllowed { get; set; }

    /// <summary>Text buffer of the clipboard (the desktop host mirrors it to the system clipboard).</summary>
    public string Clipboard { get; set; } = string.Empty;

    /// <summary>Opens an address; the host installs the real handler, the default only logs.</summary>
    public Action<string> UrlOpener { get; set; } = url => Log.Info($"Open URL: {url}");

    private volatile bool _quitRequested;
    private readonly CancellationTokenSource _quit = new();

    /// <summary>Set by <see cref="Quit"/> (from any thread: a quit signal arrives on its own); the host ends the loop when it sees it.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Fires on <see cref="Quit"/>, so a host blocked waiting (for a script's input) wakes to end the loop.</summary>
    public CancellationToken QuitToken => _quit.Token;

    /// <summary>The addresses opened so far (tests read them).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Opens an address in the system browser or store.</summary>
    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("OpenURL called without an address; ignored.");
            return;
        }
        OpenedUrls.Add(url);
        try { UrlOpener(url); }
        catch (Exception e) { Log.Exception(e, "OpenURL"); }
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit()
    {
        _quitRequested = true;
        _quit.Cancel();
    }

    /// <summary>
    /// Decides what a person's request to close the window (its close button, the system's close keys)
    /// does: a handler that returns true has taken the request, for example to ask a grown-up first.
    /// Without a handler, or when it declines, the application quits.
    /// </summary>
    public Func<bool>? CloseRequestHandler { get; set; }

    /// <summary>How many close requests a handler has taken instead of quitting.</summary>
    public int CloseRequestsHeld { get; private set; }

    /// <summary>A person asked the window to close: the handler decides, else the application quits.</summary>
    public void RequestClose()
    {
        bool held;
        try { held = CloseRequestHandler?.Invoke() == true; }
        catch (Exception e)
        {
            // A broken guard must not make the window impossible to close.
            Log.Exception(e, "CloseRequestHandler");
            held = false;
        }
        if (held) CloseRequestsHeld++;
        else Quit();
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsLinux()) return RuntimePlatform.LinuxPlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.Other;
    }

    /// <summary>The platform's usual place for per-user game data (XDG on Linux).</summary>
    public static string DefaultDataFolder(string product = DefaultProduct) => UserFolders.Data(product);
}

/// <summary>Static access to the current engine's application facts.</summary>
public static class Application
{
    private static AppInfo A => Engine.Current.App;
    public static string version => A.Version;
    public static string identifier => A.Identifier;
    public static RuntimePlatform platform => A.Platform;
    public static bool isMobilePlatform => A.IsMobile;
    public static string persistentDataPath => A.PersistentDataPath;
    public static string temporaryCachePath => A.TemporaryCachePath;
    public static NetworkReachability internetReachability => A.Reachability;
    public static string productName => A.ProductName;
    public static bool isEditor => A.IsEditor;
    public static bool isDebugBuild => A.IsDebugBuild;
    public static string streamingAssetsPath => A.StreamingAssetsPath;
    /// <summary>Two-letter code of the system language.</summary>
    public static string systemLanguage => A.SystemLanguage;
    public static CultureInfo systemCulture => A.SystemCulture;
    /// <summary>Text on the clipboard (the host mirrors it to the system clipboard).</summary>
    public static string clipboard { get => A.Clipboard; set => A.Clipboard = value ?? string.Empty; }
    public static DeviceFacts device => A.Device;
    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitting => A.QuitRequested;
    public static void OpenURL(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
}
