using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The hidden spot of the testers' information page: more than five taps within eight seconds open
/// the access-code window (<see cref="ShowAccessWindow"/>), and the right code opens the page in a
/// scene of its own. The spot is an invisible, tappable rectangle put in a scene where a grown-up
/// looks and a toddler seldom taps six times in a row.
/// </summary>
public sealed class HiddenInformation : Behaviour, IPointerClickHandler
{
    /// <summary>Taps needed, counted from 1: the count must exceed this.</summary>
    public const int TapsToOpen = 5;

    /// <summary>Seconds (real time) after the first tap of a series before the series is forgotten.</summary>
    public const float SeriesSeconds = 8f;

    /// <summary>The name of the page's scene.</summary>
    public const string SceneName = "HiddenMenu";

    /// <summary>The colour the page's camera clears to.</summary>
    public static readonly Color CameraColor = new(0.54901963f, 0.22352941f, 0.22352941f, 1f);

    /// <summary>Set in the scene: the spot counts taps only while this is on.</summary>
    public bool active = true;

    /// <summary>Taps of the current series.</summary>
    public int clicksInRow;

    private Routine? _forget;

    private sealed class Shared
    {
        public bool opened;
        public SafeEvent<Action<RectTransform>>? onCreateGUI;
        public AccessGateWindow? gate;
    }

    private static readonly EngineLocal<Shared> s_shared = new(_ => new Shared());

    /// <summary>True once the page has been opened in this run.</summary>
    public static bool isOpened => s_shared.Value.opened;

    /// <summary>Called with the page's container of control lines while the page is built: a line of 70 per listener.</summary>
    public static event Action<RectTransform> onCreateGUI
    {
        add => s_shared.Value.onCreateGUI += value;
        remove => s_shared.Value.onCreateGUI -= value;
    }

    /// <summary>The access-code window while it is open; none otherwise.</summary>
    public static AccessGateWindow? AccessWindow => s_shared.Value.gate is { } gate && gate.baseTran.IsAlive ? gate : null;

    internal static void MarkOpened() => s_shared.Value.opened = true;

    internal static void RaiseCreateGUI(RectTransform container) => s_shared.Value.onCreateGUI?.Invoke(container);

    internal static int CreateGUIListeners => s_shared.Value.onCreateGUI?.Count ?? 0;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => Tap();

    /// <summary>One tap on the spot (what a pointer click does).</summary>
    public void Tap()
    {
        if (!active) return;
        if (clicksInRow == 0) _forget = DelayedCallHandler.DelayedCall(Forget, SeriesSeconds);
        clicksInRow++;
        if (clicksInRow <= (EditorBridge.isEditor ? 3 : TapsToOpen)) return;
        DelayedCallHandler.StopDelayedCall(_forget);
        _forget = null;
        clicksInRow = 0;
        ShowAccessWindow();
    }

    private void Forget()
    {
        _forget = null;
        clicksInRow = 0;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        DelayedCallHandler.StopDelayedCall(_forget);
        _forget = null;
        clicksInRow = 0;
    }

    /// <summary>
    /// Leaves the current scene for an empty "HiddenMenu" scene with its own camera and asks for the
    /// access code; the right code opens the page, Cancel goes back to the scene the player was in.
    /// </summary>
    public static void ShowAccessWindow()
    {
        var back = EnterPageScene();
        if (EditorBridge.isEditor)
        {
            ShowWindow(back);
            return;
        }
        var code = QexSettings.settings.hidden_menu_access_code;
        if (string.IsNullOrEmpty(code))
        {
            // A build without a code has no way in: nobody can open the page by guessing nothing.
            QexDebug.Game.Warning("Hidden menu: the settings hold no access code; the page stays closed.");
            Engine.Current.Scenes.LoadScene(back);
            return;
        }
        s_shared.Value.gate = new AccessGateWindow(code, ShowWindow, back, destroyWindowOnSuccses: true);
    }

    /// <summary>Builds the page on a new simple canvas; Close goes back to <paramref name="backToSceneName"/>.</summary>
    public static void ShowWindow(string backToSceneName)
    {
        s_shared.Value.gate = null;
        HiddenWindow.Open(backToSceneName);
    }

    // The page replaces the player's scene while it is open; the scene's name is where Close and Cancel go.
    private static string EnterPageScene()
    {
        var scenes = Engine.Current.Scenes;
        var old = scenes.ActiveScene;
        var back = old.Name;
        if (back != SceneName)
        {
            scenes.UnloadSceneAsync(old);
            scenes.SetActiveScene(scenes.CreateScene(SceneName));
        }
        // The old scene's input dispatcher goes with it; the page's scene needs one of its own.
        if (EventSystem.Current is not { } events || events.GameObject.Scene is not { IsPersistent: true })
            new GameObject("EventSystem").AddComponent<EventSystem>();
        var camera = new GameObject("Camera");
        camera.AddComponent<Motorix.Audio.AudioListener>();
        camera.AddComponent<Camera>().BackgroundColor = CameraColor;
        return back;
    }
}
