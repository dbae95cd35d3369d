using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// Plain UI built in code (the service canvas, the diagnostics menu): every object gets a rectangle
/// transform and is parented without keeping its world placement. An instance owns a full-screen
/// container (<see cref="baseObject"/>) under a canvas.
/// </summary>
public partial class CanvasConstructor
{
    private static readonly Color ControlGrey = new(190 / 255f, 200 / 255f, 200 / 255f, 1f);
    private static readonly Color OnGreen = new(150 / 255f, 220 / 255f, 160 / 255f, 1f);
    private static readonly Color OffRed = new(215 / 255f, 160 / 255f, 160 / 255f, 1f);

    public readonly GameObject baseObject;
    public readonly RectTransform baseTran;

    /// <summary>The font of built texts: the built-in "Arial.ttf".</summary>
    public static string defaultFont => "Arial.ttf";

    /// <summary>A container stretched over the service canvas.</summary>
    public CanvasConstructor(string nameObj) : this(nameObj, ServiceContainer.canvas) { }

    /// <summary>A container stretched over <paramref name="canvasRect"/>.</summary>
    public CanvasConstructor(string nameObj, RectTransform canvasRect)
    {
        baseObject = AddObject(nameObj, canvasRect, out baseTran, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
    }

    public static GameObject AddObject(string name, Transform parent, out RectTransform rectTran)
    {
        var go = new GameObject(name, typeof(RectTransform));
        rectTran = (RectTransform)go.Transform;
        rectTran.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>An object with anchors (min x, min y, max x, max y), position and size offset from <paramref name="rect"/>, and a pivot.</summary>
    public static GameObject AddObject(string name, Transform parent, out RectTransform rectTran, Vector4 anchor, Rect rect, float pivotX, float pivotY)
    {
        var go = AddObject(name, parent, out rectTran);
        rectTran.AnchorMin = new Vector2(anchor.X, anchor.Y);
        rectTran.AnchorMax = new Vector2(anchor.Z, anchor.W);
        rectTran.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rectTran.SizeDelta = new Vector2(rect.Width, rect.Height);
        rectTran.Pivot = new Vector2(pivotX, pivotY);
        return go;
    }

    public static GameObject AddObject(string name, Transform parent, Vector4 anchor, Rect rect, float pivotX, float pivotY) =>
        AddObject(name, parent, out _, anchor, rect, pivotX, pivotY);

    /// <summary>"Horizontal": a row with spacing 10 and padding 5.</summary>
    public static HorizontalLayoutGroup AddHorizontal(Transform parent)
    {
        var layout = AddObject("Horizontal", parent, out _).AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = Padding.All(5);
        return layout;
    }

    /// <summary>A row across the top of <paramref name="parent"/>, <paramref name="positionY"/> below its edge.</summary>
    public static HorizontalLayoutGroup AddHorizontal(Transform parent, float height, float positionY)
    {
        var layout = AddHorizontal(parent);
        var rect = (RectTransform)layout.Transform;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(0, -positionY);
        rect.SizeDelta = new Vector2(0, height);
        return layout;
    }

    /// <summary>"Vertical": a column.</summary>
    public static VerticalLayoutGroup AddVertical(Transform parent) => AddObject("Vertical", parent, out _).AddComponent<VerticalLayoutGroup>();

    /// <summary>"Text": the default font, best fit, black, centred.</summary>
    public static Text AddText(Transform parent, Vector4 anchor, Rect rect, float pivotX, float pivotY)
    {
        var text = AddObject("Text", parent, out _, anchor, rect, pivotX, pivotY).AddComponent<Text>();
        text.FontName = defaultFont;
        text.BestFit = true;
        text.Color = Color.Black;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    public static Text AddText(Transform parent, Vector2 anchorMin, Vector2 anchorMax, float height) =>
        AddText(parent, new Vector4(anchorMin.X, anchorMin.Y, anchorMax.X, anchorMax.Y), new Rect(0, 0, 0, height), 0.5f, 0.5f);

    /// <summary>A line of text across the top of <paramref name="parent"/>.</summary>
    public static Text AddText(string label, Transform parent, float height, float positionY)
    {
        var text = AddText(parent, new Vector4(0, 1, 1, 1), new Rect(0, -positionY, 0, height), 0.5f, 1f);
        text.Content = label;
        return text;
    }

    /// <summary>"Button": a grey face with a stretched centred label.</summary>
    public static Button AddButton(Transform parent, string label, Action onClick)
    {
        var go = AddObject("Button", parent, out var rect);
        go.AddComponent<Image>().Color = ControlGrey;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f).Content = label;
        return button;
    }

    /// <summary>"Toggle": a grey face whose "Flag" covers the left half in green when on, the right half in red when off.</summary>
    public static ChangeToggle AddToggle(Transform parent, string label, bool isOn, Action<ChangeToggle, bool>? onChange)
    {
        var go = AddObject("Toggle", parent, out var rect);
        go.AddComponent<Image>().Color = ControlGrey;
        var toggle = go.AddComponent<Toggle>();
        var flag = AddObject("Flag", rect, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f).AddComponent<Image>();
        toggle.TargetGraphic = flag;
        var text = AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        text.Content = label;
        var change = go.AddComponent<ChangeToggle>();
        change.background = flag;
        change.label = text;
        change.toggle = toggle;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.ValueChanged.AddListener(change.OnChange);
        change.OnChange(isOn);
        if (onChange is not null) change.OnChangeEvent += onChange;
        return change;
    }

    /// <summary>A vertical scroll view "RectView" whose "Content" is <paramref name="contentHeight"/> tall; returns the content.</summary>
    public static RectTransform AddRectView(Transform parent, float contentHeight, out RectTransform viewTran)
    {
        var view = AddObject("RectView", parent, out viewTran);
        viewTran.Pivot = new Vector2(0.5f, 1);
        view.AddComponent<Image>().Color = new Color(0.8f, 0.8f, 0.8f, 0.3f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        AddObject("Content", viewTran, out var content, new Vector4(0, 1, 1, 1), new Rect(0, 0, 0, contentHeight), 0.5f, 1f);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return content;
    }

    /// <summary>"InputField": an image, the field and a stretched plain text.</summary>
    public static InputField AddInputField(Transform parent)
    {
        var go = AddObject("InputField", parent, out var rect);
        go.AddComponent<Image>();
        var text = AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        text.RichText = false;
        var field = go.AddComponent<InputField>();
        field.TextComponent = text;
        return field;
    }

    /// <summary>Shows a toggle's state with its flag: left half green when on, right half red when off.</summary>
    public sealed class ChangeToggle : Behaviour
    {
        public Image? background;
        public Text? label;
        public Toggle? toggle;

        public event Action<ChangeToggle, bool>? OnChangeEvent;

        public void OnChange(bool isOn)
        {
            if (background?.Transform is RectTransform rect)
            {
                rect.AnchorMin = new Vector2(isOn ? 0f : 0.5f, 0f);
                rect.AnchorMax = new Vector2(isOn ? 0.5f : 1f, 1f);
                background.Color = isOn ? OnGreen : OffRed;
            }
            OnChangeEvent?.Invoke(this, isOn);
        }
    }
}
