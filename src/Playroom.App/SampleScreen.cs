using System.Numerics;
using Motorix;

namespace Playroom.App;

/// <summary>
/// A hand-made draw list that exercises the painter until the game's own scenes take over: a
/// turning SVG sun (and a mirrored small one), fills, a clipped panel and shaped text in several
/// scripts. Laid out on the 1280×720 reference screen and scaled to the window.
/// </summary>
internal sealed class SampleScreen
{
    private readonly DrawList _list = new();
    private readonly Engine _engine;
    private readonly Sprite _sun = new(SampleContent.SunSprite, new Vector2(256, 256));
    private readonly Sprite _missing = new("sprites/sample/not_there.svg", new Vector2(128, 128));

    public SampleScreen(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Called when the big sun is tapped.</summary>
    public Action? SunTapped { get; set; }

    /// <summary>True to include a sprite whose file is missing (shows the placeholder and logs a warning).</summary>
    public bool ShowMissing { get; set; }

    public DrawList Build()
    {
        _list.Clear();
        int w = _engine.Screen.Width, h = _engine.Screen.Height;
        float k = MathF.Min(w / 1280f, h / 720f);
        var offset = new Vector2((w - 1280f * k) / 2f, (h - 720f * k) / 2f);
        float t = _engine.Time.TimeSinceStart;
        CheckTap(k, offset, h);

        ref var clear = ref _list.Add(DrawKind.Clear);
        clear.Color = new Color(0.55f, 0.8f, 0.98f);

        // Ground strip, as a UI solid.
        Solid(new Rect(-640, -70, 1280, 140), new Vector2(640, 650), new Color(0.45f, 0.78f, 0.35f), k, offset);

        // The sun: world units (100 px each), turning slowly.
        ref var sun = ref _list.Add(DrawKind.Texture);
        sun.Sprite = _sun;
        sun.Local = _sun.LocalBounds;
        sun.ToScreen = World(new Vector2(300, 250), 1.6f, k, t * 0.4f + _spin, offset, false);

        // A mirrored small sun, half faded.
        ref var small = ref _list.Add(DrawKind.Texture);
        small.Sprite = _sun;
        small.Local = _sun.LocalBounds;
        small.ToScreen = World(new Vector2(1120, 140), 0.45f + 0.2f * MathF.Sin(t * 1.5f), k, 0f, offset, true); // breathing: crosses size buckets
        small.Color = new Color(1f, 1f, 1f, 0.6f);

        // A radial fill going round like a timer, and a horizontal progress bar.
        ref var radial = ref _list.Add(DrawKind.Texture);
        radial.Sprite = _sun;
        radial.Local = _sun.LocalBounds;
        radial.ToScreen = World(new Vector2(1120, 420), 0.8f, k, 0f, offset, false);
        radial.Fill = FillMethod.Radial360;
        radial.FillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin(t));
        radial.FillOrigin = 2;
        radial.FillClockwise = true;

        Solid(new Rect(-200, -14, 400, 28), new Vector2(640, 690), new Color(0.2f, 0.3f, 0.2f), k, offset);
        ref var bar = ref _list.Add(DrawKind.Solid);
        bar.Local = new Rect(-196, -10, 392, 20);
        bar.ToScreen = Ui(new Vector2(640, 690), k, offset);
        bar.Color = new Color(1f, 0.75f, 0.1f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.25f + 0.75f * (t / 4f % 1f);

        // A clipped panel: its text is cut at the panel's edge.
        var panelCenter = new Vector2(760, 230);
        Solid(new Rect(-250, -150, 500, 300), panelCenter, new Color(1f, 1f, 1f, 0.85f), k, offset);
        ref var clip = ref _list.Add(DrawKind.PushClip);
        clip.Clip = new Rect(offset.X + (panelCenter.X - 250) * k, offset.Y + (panelCenter.Y - 150) * k, 500 * k, 300 * k);
        Text("Язык: Русский", panelCenter + new Vector2(0, -95), 480, 70, 48, new Color(0.15f, 0.2f, 0.5f), Color.Clear, 0, k, offset, TextAnchor.MiddleCenter);
        Text("ارجوك انتظر", panelCenter + new Vector2(0, -20), 480, 70, 48, new Color(0.5f, 0.15f, 0.2f), Color.Clear, 0, k, offset, TextAnchor.MiddleCenter);
        Text("भाषा हिंदी · 请耐心等待 · 언어 한국어 · Ελληνικά", panelCenter + new Vector2(0, 50), 480, 60, 30, new Color(0.1f, 0.1f, 0.1f), Color.Clear, 0, k, offset, TextAnchor.MiddleCenter);
        Text("<b>Tap</b> the sun!", panelCenter + new Vector2(0, 115), 480, 50, 34, new Color(0.1f, 0.45f, 0.1f), Color.Clear, 0, k, offset, TextAnchor.MiddleCenter, rich: true);
        _list.Add(DrawKind.PopClip);

        // A title with an outline, on the sky.
        Text("Qex Playroom", new Vector2(640, 50), 900, 90, 72, Color.White, new Color(0.1f, 0.25f, 0.6f), 4, k, offset, TextAnchor.MiddleCenter);

        if (ShowMissing)
        {
            ref var missing = ref _list.Add(DrawKind.Texture);
            missing.Sprite = _missing;
            missing.Local = _missing.LocalBounds;
            missing.ToScreen = World(new Vector2(120, 560), 1f, k, 0f, offset, false);
        }
        return _list;
    }

    private float _spin;

    private void CheckTap(float k, Vector2 offset, int height)
    {
        var input = _engine.Input;
        if (!input.PointerDown) return;
        // Engine input is bottom-left; the layout here is top-left reference pixels.
        var p = input.PointerPosition;
        var reference = (new Vector2(p.X, height - p.Y) - offset) / k;
        if (Vector2.Distance(reference, new Vector2(300, 250)) > 130) return;
        _spin += 0.6f;
        _engine.Log.Info($"Sun tapped at {reference.X:0},{reference.Y:0}.");
        SunTapped?.Invoke();
    }

    /// <summary>World units (100 px each at scale 1, y up) around a reference-screen point.</summary>
    private static Matrix3x2 World(Vector2 center, float scale, float k, float radians, Vector2 offset, bool mirror) =>
        Matrix3x2.CreateScale(100f * scale * k * (mirror ? -1f : 1f), -100f * scale * k)
        * Matrix3x2.CreateRotation(radians)
        * Matrix3x2.CreateTranslation(offset + center * k);

    private static Matrix3x2 Ui(Vector2 center, float k, Vector2 offset) =>
        Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(offset + center * k);

    private void Solid(Rect local, Vector2 center, Color color, float k, Vector2 offset)
    {
        ref var c = ref _list.Add(DrawKind.Solid);
        c.Local = local;
        c.ToScreen = Ui(center, k, offset);
        c.Color = color;
    }

    private void Text(string text, Vector2 center, float width, float height, float size, Color color, Color outline, float outlineWidth,
        float k, Vector2 offset, TextAnchor anchor, bool rich = false)
    {
        ref var c = ref _list.Add(DrawKind.Text);
        c.Text = text;
        c.FontName = "Arial.ttf";
        c.FontSize = size;
        c.RichText = rich;
        c.Alignment = anchor;
        c.Local = new Rect(-width / 2, -height / 2, width, height);
        c.ToScreen = Ui(center, k, offset);
        c.Color = color;
        c.OutlineColor = outline;
        c.OutlineWidth = outlineWidth;
    }
}
