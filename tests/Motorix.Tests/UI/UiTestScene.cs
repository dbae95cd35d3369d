using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

/// <summary>
/// The UI content scene built in code: a canvas (800×600 reference) with a panel, a button, a toggle,
/// a slider, a scroll view of twenty rows, a radial-filled image and a text, plus an event system.
/// </summary>
internal sealed class UiTestScene
{
    public const int RowCount = 20;
    public const float RowHeight = 40f;

    public Canvas Canvas = null!;
    public Image Panel = null!;
    public Button Button = null!;
    public Toggle Toggle = null!;
    public Slider Slider = null!;
    public ScrollRect ScrollView = null!;
    public readonly List<Button> Rows = new();
    public Image Dial = null!;
    public Text Label = null!;
    public EventSystem EventSystem = null!;
    public int Clicks;

    public static UiTestScene Build()
    {
        var s = new UiTestScene();
        s.EventSystem = UiFactory.CreateEventSystem();
        s.Canvas = UiFactory.CreateCanvas("Canvas");
        var root = s.Canvas.Transform;
        s.Panel = UiFactory.CreatePanel("Panel", root);

        s.Button = UiFactory.CreateButton("Play", s.Panel.Transform, "Play");
        Place(s.Button, -250, 200);
        s.Button.OnClick.AddListener(() => s.Clicks++);

        s.Toggle = UiFactory.CreateToggle("Sound", s.Panel.Transform, "Sound", isOn: false);
        Place(s.Toggle, -250, 150);

        s.Slider = UiFactory.CreateSlider("Volume", s.Panel.Transform, new Vector2(200, 20));
        Place(s.Slider, -250, 100);
        s.Slider.MaxValue = 10f;
        s.Slider.WholeNumbers = true;

        s.ScrollView = UiFactory.CreateScrollView("List", s.Panel.Transform, new Vector2(250, 300));
        Place(s.ScrollView, 150, 0);
        for (int i = 0; i < RowCount; i++)
        {
            var row = UiFactory.CreateButton($"Row {i}", s.ScrollView.Content!, $"Row {i}");
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            s.Rows.Add(row);
        }

        s.Dial = UiFactory.CreateImage("Dial", s.Panel.Transform, new Vector2(100, 100), Color.Green);
        Place(s.Dial, -250, -50);
        s.Dial.FillMethod = FillMethod.Radial360;
        s.Dial.FillAmount = 0.3f;
        s.Dial.FillOrigin = 2;

        s.Label = UiFactory.CreateText("Title", s.Panel.Transform, "Hello <b>world</b>", new Vector2(200, 40), 20f);
        Place(s.Label, -250, -150);
        s.Canvas.UpdateLayout();
        return s;
    }

    private static void Place(Component c, float x, float y) => ((RectTransform)c.Transform).AnchoredPosition = new Vector2(x, y);
}

/// <summary>Screen-point helpers: where the host must tap to hit a UI element.</summary>
internal static class UiPoints
{
    /// <summary>A point of the element's rect (fractions, 0.5/0.5 = centre) in top-left screen pixels, as HeadlessHost takes them.</summary>
    public static Vector2 TopLeft(Component c, float fx = 0.5f, float fy = 0.5f)
    {
        var rt = (RectTransform)c.Transform;
        var canvas = Canvas.RootOf(rt)!;
        canvas.UpdateLayout();
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), canvas.LocalToDraw(rt));
    }

    public static HeadlessHost Tap(this HeadlessHost host, Component c, float fx = 0.5f, float fy = 0.5f)
    {
        var p = TopLeft(c, fx, fy);
        return host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// Screen pixels of a <see cref="HeadlessHost.Drag"/> of <paramref name="distance"/> that go into passing the
    /// drag threshold: the drag begins at the first frame's sample past it, and only later movement scrolls.
    /// </summary>
    public static float ThresholdLoss(float distance, float threshold = 10f)
    {
        int frames = (int)Math.Round(0.4 / HeadlessHost.DefaultStep);
        float step = MathF.Abs(distance) / frames;
        return MathF.Ceiling(threshold / step - 1e-4f) * step;
    }

    public static HeadlessHost DragBy(this HeadlessHost host, Component c, float dx, float dy, float fx = 0.5f, float fy = 0.5f)
    {
        var p = TopLeft(c, fx, fy);
        return host.Drag(p.X, p.Y, p.X + dx, p.Y + dy);
    }
}

/// <summary>A stand-in for the world's pointer layer: records whether presses reached it unblocked.</summary>
internal sealed class FakeWorldLayer : IPointerLayer
{
    public int Presses;
    public int BlockedPresses;

    public bool HandlePointer(InputState input, bool blocked)
    {
        if (input.PointerDown)
        {
            if (blocked) BlockedPresses++;
            else Presses++;
        }
        return false;
    }
}
