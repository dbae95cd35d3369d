using System.Collections;
using System.Numerics;
using System.Text;
using Motorix;
using Motorix.UI;

namespace Qex;

#pragma warning disable CA1010 // the building routine is a plain iterator of wait values

/// <summary>
/// The testers' information page: the build, device and engine facts, the framework's switches and
/// every module's extension points, built one step per frame on a simple canvas of its own (a bar shows
/// the progress meanwhile). It lives in the "HiddenMenu" scene; Close goes back to the scene the player
/// was in.
/// </summary>
public sealed partial class HiddenWindow : CanvasConstructor
{
    /// <summary>Width kept free at the right for the scrollbar.</summary>
    public const float rightScrollOffset = 25;

    /// <summary>Height of one line of controls.</summary>
    public const float singleControllLineHeight = 70;

    /// <summary>The framework's version as the page shows it.</summary>
    public const string FrameworkVersion = "7.11.0";

    /// <summary>Height of one line of the information text.</summary>
    public const float InfoLineHeight = 30;

    /// <summary>Utility extensions per row on a landscape screen, and on a portrait one.</summary>
    public const int ExtensionsPerRowLandscape = 7, ExtensionsPerRowPortrait = 4;

    /// <summary>The page's background.</summary>
    public static readonly Color BackgroundColor = new(0f, 0.208f, 0.208f, 1f);

    /// <summary>The scene Close goes back to.</summary>
    public readonly string backToSceneName;

    /// <summary>Canvas units kept free at the top for the screen's unsafe band.</summary>
    public float safeAreaTopOffset;

    /// <summary>The scrolling content.</summary>
    public RectTransform? mainContentTran;

    /// <summary>The bar shown while the page is being built (gone once it is done).</summary>
    public RectTransform? loadProgressRect;

    /// <summary>The scroll view.</summary>
    public ScrollRect? mainScrollRect;

    /// <summary>The extension points found for this page.</summary>
    public IReadOnlyList<HiddenMenuPoint> extensions = [];

    /// <summary>The information text.</summary>
    public Text? infoText;

    /// <summary>The container of the control lines.</summary>
    public RectTransform? controlLines;

    private RectTransform? _progressFill;
    private float _contentHeight;

    private HiddenWindow(string backToSceneName) : base(HiddenInformation.SceneName, CreateSimpleCanvas())
    {
        this.backToSceneName = backToSceneName;
    }

    /// <summary>How far the page has been built, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>True once every step has run.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The page on screen, or none.</summary>
    public static HiddenWindow? Current => s_current.Value.window is { } w && w.baseObject.IsAlive ? w : null;

    private sealed class Holder
    {
        public HiddenWindow? window;
    }

    private static readonly EngineLocal<Holder> s_current = new(_ => new Holder());

    /// <summary>Builds the page on a new simple canvas, one step per frame.</summary>
    public static HiddenWindow Open(string backToSceneName)
    {
        var window = new HiddenWindow(backToSceneName);
        s_current.Value.window = window;
        CoroutineHandler.Start(window.Build(), bindOnScene: false);
        return window;
    }

    private IEnumerator Build()
    {
        HiddenInformation.MarkOpened();
        safeAreaTopOffset = SafeAreaTopOffset();
        yield return null;
        if (!baseObject.IsAlive) yield break;

        BuildFrame();
        yield return null;
        if (!baseObject.IsAlive) yield break;

        extensions = HiddenMenuExtensions.Points;
        SetProgress(0.4f);
        yield return null;
        if (!baseObject.IsAlive) yield break;

        BuildInformation();
        SetProgress(0.5f);
        yield return null;
        if (!baseObject.IsAlive) yield break;

        BuildControls();
        SetProgress(0.7f);
        yield return null;
        if (!baseObject.IsAlive) yield break;

        _contentHeight = HiddenMenuExtensions.CallGuiBlocks(mainContentTran!, _contentHeight);
        SetContentHeight(_contentHeight + 5);
        if (loadProgressRect is not null) EngineObject.Destroy(loadProgressRect.GameObject);
        loadProgressRect = null;
        Progress = 1f;
        IsBuilt = true;
    }

    // The canvas's height × the share of the screen's height above the safe area.
    private float SafeAreaTopOffset()
    {
        var screen = Engine.Current.Screen;
        if (screen.Height <= 0) return 0;
        var scaler = baseTran.Parent?.GameObject.GetComponent<CanvasScaler>();
        float scale = scaler?.ComputeScale(new Vector2(screen.Width, screen.Height)) ?? 1f;
        float canvasHeight = screen.Height / (scale > 0 ? scale : 1f);
        float topInset = MathF.Max(0, screen.Height - (screen.SafeArea.Y + screen.SafeArea.Height));
        return canvasHeight * topInset / screen.Height;
    }

    private void BuildFrame()
    {
        baseObject.AddComponent<Image>().Color = BackgroundColor;
        mainContentTran = AddRectView(baseTran, 1000, out var view);
        view.AnchorMin = new Vector2(0, 0);
        view.AnchorMax = new Vector2(1, 1);
        view.Pivot = new Vector2(0.5f, 1);
        view.AnchoredPosition = new Vector2(-rightScrollOffset / 2, 0);
        view.SizeDelta = new Vector2(-rightScrollOffset, 0);
        mainScrollRect = view.GameObject.GetComponent<ScrollRect>();
        mainScrollRect!.Viewport = view;
        mainScrollRect.VerticalScrollbar = AddScrollbar();
        mainScrollRect.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;

        var loading = AddObject("Loading", baseTran, out var loadingRect, new Vector4(0.2f, 0.5f, 0.8f, 0.5f), new Rect(0, 0, 0, 24), 0.5f, 0.5f);
        loading.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        AddObject("Progress", loadingRect, out _progressFill, new Vector4(0, 0, 0, 1), new Rect(0, 0, 0, 0), 0f, 0.5f)
            .AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        loadProgressRect = loadingRect;
        _contentHeight = safeAreaTopOffset + 5;
        SetProgress(0.1f);
    }

    private Scrollbar AddScrollbar()
    {
        var go = AddObject("Scroll", baseTran, out var rect, new Vector4(1, 0, 1, 1), new Rect(0, 0, rightScrollOffset, 0), 1f, 0.5f);
        go.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.15f);
        var bar = go.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        var handle = AddObject("Handle", rect, out var handleRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f).AddComponent<Image>();
        handle.Color = new Color(1f, 1f, 1f, 0.7f);
        bar.HandleRect = handleRect;
        bar.TargetGraphic = handle;
        return bar;
    }

    private void SetProgress(float value)
    {
        Progress = value;
        if (_progressFill is not null && _progressFill.IsAlive) _progressFill.AnchorMax = new Vector2(value, 1);
    }

    private void SetContentHeight(float height)
    {
        if (mainContentTran is null) return;
        mainContentTran.SizeDelta = new Vector2(0, height);
    }

    private void BuildInformation()
    {
        var text = new StringBuilder(512);
        AppendInformation(text);
        HiddenMenuExtensions.CallBuildInfo(text);
        if (text.Length > 0 && text[^1] == '\n') text.Length--;
        var content = text.ToString();
        int lines = 1;
        foreach (var c in content)
            if (c == '\n') lines++;
        float height = lines * InfoLineHeight;
        infoText = AddText(content, mainContentTran!, height, _contentHeight);
        infoText.GameObject.Name = "Information";
        infoText.Color = Color.White;
        infoText.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        infoText.OutlineWidth = 1.5f;
        infoText.Alignment = TextAnchor.UpperCenter;
        infoText.BestFitMaxSize = 30;
        infoText.RichText = true;
        infoText.RaycastTarget = false;
        var rect = (RectTransform)infoText.Transform;
        rect.SizeDelta = new Vector2(-20, height);
        _contentHeight += height + 10;
        SetContentHeight(_contentHeight);
    }
}
