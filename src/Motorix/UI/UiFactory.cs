using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Builds the standard controls in code, wired the way the components expect (track, fill and
/// handle for a slider; viewport, mask, content and bar for a scroll view). Game code and tests
/// use it where no scene file describes the UI.
/// </summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.4f);
    public static readonly Color ControlColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color AccentColor = new(0.2f, 0.5f, 0.9f);
    public static readonly Color LabelColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>An overlay canvas scaled for <paramref name="referenceResolution"/> (800×600 by default).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceResolution is { } res) scaler.ReferenceResolution = res;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>The object that switches UI pointer handling on.</summary>
    public static EventSystem CreateEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An empty rect under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    /// <summary>A rect stretched over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0f)
    {
        var rt = CreateRect(name, parent).StretchToParent();
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>A solid or sprite image.</summary>
    public static Image CreateImage(string name, Transform parent, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var img = CreateRect(name, parent, size).GameObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A panel covering its parent.</summary>
    public static Image CreatePanel(string name, Transform parent, Color? color = null)
    {
        var img = CreateStretched(name, parent).GameObject.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        return img;
    }

    /// <summary>A text block of <paramref name="size"/>.</summary>
    public static Text CreateText(string name, Transform parent, string content, Vector2 size, float fontSize = 14f)
    {
        var text = CreateRect(name, parent, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>A button: background image (the tint target) and a centred label that passes presses to it.</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(160, 30));
        rt.GameObject.AddComponent<Image>().Color = ControlColor;
        var button = rt.GameObject.AddComponent<Button>();
        var text = CreateStretched("Text", rt).GameObject.AddComponent<Text>();
        text.Content = label;
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A toggle: a box (tint target) with a check mark on the left, the label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn = false, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(160, 20));
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = CreateImage("Background", rt, new Vector2(20, 20), ControlColor);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.AnchoredPosition = new Vector2(10, 0);
        var check = CreateImage("Checkmark", box.Transform, new Vector2(14, 14), AccentColor);
        check.RaycastTarget = false;
        var text = CreateStretched("Label", rt).GameObject.AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(-28, 0);
        text.RectTransform.AnchoredPosition = new Vector2(14, 0);
        text.Content = label;
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleLeft;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider: background track, fill area with fill, slide area with a handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(160, 20));
        CreatePanel("Background", rt, ControlColor);
        var fillArea = CreateStretched("Fill Area", rt);
        fillArea.SizeDelta = new Vector2(-20, 0);
        var fill = CreateStretched("Fill", fillArea).GameObject.AddComponent<Image>();
        fill.Color = AccentColor;
        fill.RaycastTarget = false;
        var slideArea = CreateStretched("Handle Slide Area", rt);
        slideArea.SizeDelta = new Vector2(-20, 0);
        var handle = CreateImage("Handle", slideArea, new Vector2(20, 0), Color.White);
        handle.RectTransform.AnchorMin = new Vector2(0, 0);
        handle.RectTransform.AnchorMax = new Vector2(0, 1);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>A scrollbar with its sliding area and handle.</summary>
    public static Scrollbar CreateScrollbar(string name, Transform parent, SliderDirection direction, Vector2? size = null)
    {
        bool vertical = SliderAxis.Axis(direction) == 1;
        var rt = CreateRect(name, parent, size ?? (vertical ? new Vector2(20, 160) : new Vector2(160, 20)));
        rt.GameObject.AddComponent<Image>().Color = ControlColor;
        var area = CreateStretched("Sliding Area", rt);
        var handle = CreateStretched("Handle", area).GameObject.AddComponent<Image>();
        handle.Color = AccentColor;
        var bar = rt.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        bar.Direction = direction;
        bar.Value = 0f;
        return bar;
    }

    /// <summary>
    /// A vertical scroll view: a background that catches drags, a masked viewport, content stacked by a
    /// vertical layout group that fits its rows, and an auto-hiding scrollbar on the right.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, float scrollbarWidth = 20f)
    {
        var rt = CreateRect(name, parent, size);
        rt.GameObject.AddComponent<Image>().Color = PanelColor;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        var viewport = CreateStretched("Viewport", rt);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = new Vector2(-scrollbarWidth, 0);
        viewport.Pivot = new Vector2(0, 1);
        viewport.AnchoredPosition = Vector2.Zero;
        viewport.GameObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitToChildren = true;
        var bar = CreateScrollbar("Scrollbar Vertical", rt, SliderDirection.BottomToTop, new Vector2(scrollbarWidth, 0));
        var barRect = (RectTransform)bar.Transform;
        barRect.AnchorMin = new Vector2(1, 0);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(1, 1);
        barRect.AnchoredPosition = Vector2.Zero;
        barRect.SizeDelta = new Vector2(scrollbarWidth, 0);
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = bar;
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHide;
        return scroll;
    }

    /// <summary>A one-line input field with its text and placeholder.</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder = "", Vector2? size = null)
    {
        var rt = CreateRect(name, parent, size ?? new Vector2(160, 30));
        rt.GameObject.AddComponent<Image>().Color = Color.White;
        var field = rt.GameObject.AddComponent<InputField>();
        var hint = CreateStretched("Placeholder", rt, 4f).GameObject.AddComponent<Text>();
        hint.Content = placeholder;
        hint.Color = LabelColor.WithAlpha(0.5f);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.RaycastTarget = false;
        var text = CreateStretched("Text", rt, 4f).GameObject.AddComponent<Text>();
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.SetTextWithoutNotify(string.Empty);
        return field;
    }
}
