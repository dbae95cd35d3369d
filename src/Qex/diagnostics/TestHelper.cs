using System.Globalization;
using System.Numerics;
using System.Text;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The testers' overlay on the service canvas: a button that shows the frames per second and can be
/// dragged out of the way; opened, the scene and clock line and a game-speed slider; and, once errors
/// were logged, a list of them that can be copied. Warnings and plain lines are not collected.
/// </summary>
public sealed class TestHelper : Behaviour, IDragHandler
{
    /// <summary>Stack trace lines kept per error.</summary>
    public const int StackLinesPerError = 3;

    /// <summary>Errors kept; older ones drop out (the count still counts them).</summary>
    public const int MaxErrors = 200;

    private readonly object _gate = new();
    private readonly List<string> _errors = new();
    private int _errorCount;
    private int _shownErrorCount = -1;
    private bool _open;
    private bool _followsTimeScale;
    private double _nextSecond;
    private float _fps;

    private RectTransform? _root;
    private Button? _button;
    private Text? _buttonLabel;
    private RectTransform? _panel;
    private Text? _systemLine;
    private Slider? _speed;
    private Text? _speedLabel;
    private Button? _errorsButton;
    private RectTransform? _errorList;

    private sealed class Holder
    {
        public TestHelper? helper;
    }

    private static readonly EngineLocal<Holder> s_holder = new(_ => new Holder());

    /// <summary>The overlay while it is on, else none.</summary>
    public static TestHelper? Instance => s_holder.Value.helper is { IsAlive: true } h ? h : null;

    /// <summary>Switches the overlay on (made on the service canvas) or off (destroyed).</summary>
    public static void Switch(bool on)
    {
        var current = Instance;
        if (on && current is null)
        {
            var canvas = new CanvasConstructor(nameof(TestHelper));
            var helper = canvas.baseObject.AddComponent<TestHelper>();
            helper.Build(canvas.baseTran);
            s_holder.Value.helper = helper;
        }
        else if (!on && current is not null)
        {
            EngineObject.Destroy(current.GameObject);
            s_holder.Value.helper = null;
        }
    }

    /// <summary>True while the system line and the slider are shown.</summary>
    public bool IsOpen => _open;

    /// <summary>Errors recorded so far.</summary>
    public int ErrorCount { get { lock (_gate) return _errorCount; } }

    /// <summary>The frames per second last measured.</summary>
    public float FramesPerSecond => _fps;

    /// <summary>The system line as last shown ("Scene: …").</summary>
    public string SystemLine => _systemLine?.Content ?? string.Empty;

    /// <summary>The recorded errors as the list shows them, one entry per error.</summary>
    public string ErrorReport
    {
        get
        {
            lock (_gate)
            {
                var sb = new StringBuilder();
                sb.Append("ERRORS: ").Append(_errorCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
                foreach (var e in _errors) sb.Append(e).Append('\n');
                return sb.ToString();
            }
        }
    }

    private void Build(RectTransform root)
    {
        _root = root;
        // The overlay itself lets taps through to the scene: only its controls catch them.
        _button = CanvasConstructor.AddButton(root, "FPS", Toggle);
        _button.GameObject.Name = "Fps";
        _buttonLabel = _button.GetComponentInChildren<Text>();
        Place((RectTransform)_button.Transform, new Vector4(0, 1, 0, 1), new Rect(10, -10, 120, 50), 0, 1);

        var panel = CanvasConstructor.AddObject("Panel", root, out _panel, new Vector4(0, 1, 0, 1), new Rect(10, -66, 420, 190), 0, 1);
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        _systemLine = CanvasConstructor.AddText(_panel, new Vector4(0, 0.42f, 1, 1), new Rect(0, 0, -16, -8), 0.5f, 0.5f);
        _systemLine.Color = Color.White;
        _systemLine.Alignment = TextAnchor.UpperLeft;
        _systemLine.BestFitMaxSize = 22;
        _systemLine.RichText = true;
        _systemLine.RaycastTarget = false;

        _speed = UiFactory.CreateSlider("Speed", _panel);
        Place((RectTransform)_speed.Transform, new Vector4(0.05f, 0.06f, 0.6f, 0.36f), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        _speed.MinValue = 0;
        _speed.MaxValue = 6; // half steps: 0, 0.5 … 3
        _speed.WholeNumbers = true;
        _speed.SetValueWithoutNotify(Engine.Time.TimeScale * 2);
        _speed.ValueChanged.AddListener(v => SetSpeed(v / 2f));
        _speedLabel = CanvasConstructor.AddText(_panel, new Vector4(0.62f, 0.06f, 1, 0.36f), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        _speedLabel.Color = Color.White;
        _speedLabel.BestFitMaxSize = 24;
        _speedLabel.RaycastTarget = false;
        ShowSpeed(Engine.Time.TimeScale);

        _errorsButton = CanvasConstructor.AddButton(root, "ERRORS: 0", OpenErrorList);
        _errorsButton.GameObject.Name = "Errors";
        Place((RectTransform)_errorsButton.Transform, new Vector4(0, 1, 0, 1), new Rect(136, -10, 160, 50), 0, 1);
        _errorsButton.GameObject.SetActive(false);
        _panel.GameObject.SetActive(false);
    }

    private static void Place(RectTransform rect, Vector4 anchor, Rect r, float pivotX, float pivotY)
    {
        rect.AnchorMin = new Vector2(anchor.X, anchor.Y);
        rect.AnchorMax = new Vector2(anchor.Z, anchor.W);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(r.X, r.Y);
        rect.SizeDelta = new Vector2(r.Width, r.Height);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Engine.Log.Received += OnLog;
        _nextSecond = Engine.Time.RealTimeAsDouble;
    }

    /// <inheritdoc />
    protected override void OnDisable() => Engine.Log.Received -= OnLog;

    // Called on whichever thread logged.
    private void OnLog(LogEntry entry)
    {
        if (entry.Kind is not (LogKind.Error or LogKind.Exception)) return;
        var sb = new StringBuilder("-- ").Append(entry.Message);
        int lines = 0;
        foreach (var line in entry.StackTrace.Split('\n'))
        {
            if (line.Trim().Length == 0) continue;
            if (lines++ == StackLinesPerError) break;
            sb.Append("\n > ").Append(line.Trim());
        }
        lock (_gate)
        {
            _errorCount++;
            _errors.Add(sb.ToString());
            if (_errors.Count > MaxErrors) _errors.RemoveAt(0);
        }
    }

    /// <summary>Opens or closes the system line and the slider.</summary>
    public void Toggle()
    {
        _open = !_open;
        _panel?.GameObject.SetActive(_open);
        RefreshLabels();
    }

    /// <summary>Sets the game's time scale (0 to 3 in half steps); the first change makes the audio groups follow it.</summary>
    public void SetSpeed(float scale)
    {
        scale = Math.Clamp(MathF.Round(scale * 2f) / 2f, 0f, 3f);
        if (!_followsTimeScale)
        {
            _followsTimeScale = true;
            AudioCoreBridge.ChangeHandleTimeScaleForAudio(true);
        }
        Engine.Time.TimeScale = scale;
        _speed?.SetValueWithoutNotify(scale * 2);
        ShowSpeed(scale);
    }

    private void ShowSpeed(float scale)
    {
        if (_speedLabel is not null) _speedLabel.Content = "<b>Scale x" + scale.ToString(CultureInfo.InvariantCulture) + "</b>";
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var time = Engine.Time;
        if (time.RealTimeAsDouble >= _nextSecond)
        {
            _nextSecond = time.RealTimeAsDouble + 1.0;
            _fps = time.LastFrameDuration > 0 ? 1f / time.LastFrameDuration : 0f;
            if (_open && _systemLine is not null) _systemLine.Content = BuildSystemLine(_fps);
            RefreshLabels();
        }
        int count = ErrorCount;
        if (count != _shownErrorCount)
        {
            _shownErrorCount = count;
            if (_errorsButton is not null)
            {
                _errorsButton.GameObject.SetActive(count > 0);
                if (_errorsButton.GetComponentInChildren<Text>() is { } label) label.Content = "ERRORS: " + count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void RefreshLabels()
    {
        if (_buttonLabel is null) return;
        _buttonLabel.Content = _open ? "Hide" : ((int)MathF.Round(_fps)).ToString(CultureInfo.InvariantCulture);
        _buttonLabel.Color = _open ? Color.Black : FpsColor(_fps);
    }

    /// <summary>"Scene: <b>name</b> : seconds sec", the full-screen advertisements seen, the time since start and the frame rate.</summary>
    public string BuildSystemLine(float fps)
    {
        var time = Engine.Time;
        int sinceStart = (int)time.RealTimeAsDouble;
        // The desktop build shows no full-screen advertisements: the count stays 0.
        return "Scene: <b>" + Engine.Scenes.ActiveScene.Name + "</b> : " + ((int)time.TimeSinceSceneLoad).ToString(CultureInfo.InvariantCulture) + " sec"
            + "\nInter count 0"
            + "\nTime: " + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", sinceStart / 60, sinceStart % 60)
            + " FPS: " + ((int)MathF.Round(fps)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The colour of a frame rate: red below 15, orange up to 49, else the label's own.</summary>
    public static Color FpsColor(float fps) =>
        fps < 15 ? new Color(0.85f, 0.1f, 0.1f, 1f) : fps <= 49 ? new Color(0.95f, 0.55f, 0.05f, 1f) : Color.Black;

    /// <summary>Drags the overlay's button (and what hangs on it) out of the way.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (_button?.Transform is not RectTransform rect || e.Canvas is not { } canvas) return;
        var delta = e.Delta / (canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f);
        foreach (var t in new Transform?[] { rect, _panel, _errorsButton?.Transform })
            if (t is RectTransform r) r.AnchoredPosition += delta;
    }

    /// <summary>Opens the list of recorded errors over the scene; a tap on it closes it again.</summary>
    public void OpenErrorList()
    {
        if (_root is null || (_errorList is not null && _errorList.IsAlive)) return;
        var cover = CanvasConstructor.AddObject("ErrorList", _root, out var coverRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        cover.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.8f);
        cover.AddComponent<Button>().OnClick.AddListener(CloseErrorList);
        var content = CanvasConstructor.AddRectView(coverRect, 0, out var view);
        view.AnchorMin = new Vector2(0.05f, 0.05f);
        view.AnchorMax = new Vector2(0.95f, 0.85f);
        view.SizeDelta = Vector2.Zero;
        var report = ErrorReport;
        int lines = report.Count(c => c == '\n') + 1;
        float height = lines * 24f;
        content.SizeDelta = new Vector2(0, height);
        var text = CanvasConstructor.AddText(report, content, height, 0);
        text.Color = Color.White;
        text.Alignment = TextAnchor.UpperLeft;
        text.RichText = false;
        text.BestFit = false;
        text.FontSize = 18;
        text.RaycastTarget = false;
        var copy = CanvasConstructor.AddButton(coverRect, "Click to copy", () => Engine.App.Clipboard = ErrorReport);
        copy.GameObject.Name = "Copy";
        Place((RectTransform)copy.Transform, new Vector4(0.5f, 1, 0.5f, 1), new Rect(0, -12, 240, 56), 0.5f, 1);
        _errorList = coverRect;
    }

    private void CloseErrorList()
    {
        if (_errorList is not null && _errorList.IsAlive) EngineObject.Destroy(_errorList.GameObject);
        _errorList = null;
    }
}
