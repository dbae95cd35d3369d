using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A small control for the engine's graphics quality level: a bar that fills with the level, its name,
/// and a click handler each to go a level up or down. The choice is stored ("QualitySettingsLevel")
/// and applied in full when the control goes away; on the desktop a level sets how sharp pictures are
/// drawn and the most frames per second.
/// </summary>
public class QualitySettingsMenu : Behaviour
{
    /// <summary>The stored level (integer).</summary>
    public const string PrefKey = "QualitySettingsLevel";

    /// <summary>Set in the scene: shows the level's name.</summary>
    public Text? levelName;

    /// <summary>Set in the scene: the bar; its right anchor follows the level.</summary>
    public RectTransform? fillProgress;

    /// <summary>Set in the scene: one level up.</summary>
    public PointerClickHandler? increaseLevel;

    /// <summary>Set in the scene: one level down.</summary>
    public PointerClickHandler? decreaseLevel;

    /// <summary>The highest level's index.</summary>
    public int levelCount;

    /// <summary>The level chosen here.</summary>
    public int targetLevel { get; private set; }

    /// <summary>
    /// Start-up: the stored level, applied in full before the first scene, so a grown-up's choice holds
    /// in every scene and not only where this control is.
    /// </summary>
    public static void ApplyStoredLevel()
    {
        var engine = Engine.Current;
        if (!engine.Prefs.HasKey(PrefKey)) return;
        engine.Quality.SetLevel(engine.Prefs.GetInt(PrefKey, engine.Quality.Level), applyExpensiveChanges: true);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var quality = Engine.Quality;
        int stored = Engine.Prefs.GetInt(PrefKey, quality.Level);
        if (stored != quality.Level) quality.SetLevel(stored, applyExpensiveChanges: false);
        levelCount = quality.LevelCount - 1;
        increaseLevel?.OnClick(IncreaseLevel);
        decreaseLevel?.OnClick(DecreseLevel);
    }

    /// <inheritdoc />
    protected override void OnEnable() => SetLevel(Engine.Quality.Level);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (IsAlive) Engine.Quality.SetLevel(targetLevel, applyExpensiveChanges: true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        increaseLevel?.RemoveClick(IncreaseLevel);
        decreaseLevel?.RemoveClick(DecreseLevel);
    }

    /// <summary>Shows and stores <paramref name="level"/>; the engine switches when the control goes away.</summary>
    public void SetLevel(int level)
    {
        targetLevel = level;
        // With a single level there is nothing to choose: the bar shows full.
        if (fillProgress is not null) fillProgress.AnchorMax = new Vector2(levelCount > 0 ? (float)level / levelCount : 1f, 1f);
        if (levelName is not null) levelName.Content = GetLevelName(level);
        Engine.Prefs.SetInt(PrefKey, level);
        NextFrameCall.SavePrefs();
    }

    /// <summary>The name a level is shown with; by default the engine's.</summary>
    protected virtual string GetLevelName(int level) => QualitySettings.NameOf(level);

    /// <summary>One level up, unless at the highest.</summary>
    public void IncreaseLevel(PointerEventData? data)
    {
        if (targetLevel < levelCount) SetLevel(targetLevel + 1);
    }

    /// <summary>One level down, unless at the lowest.</summary>
    public void DecreseLevel(PointerEventData? data)
    {
        if (targetLevel > 0) SetLevel(targetLevel - 1);
    }

    /// <summary>
    /// The hidden page's quality line: "−", the bar with the level's name, "+". The level applies in
    /// full when the page closes.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.GUILine)]
    public static void AddQualityToHiddenMenu(RectTransform container)
    {
        var row = CanvasConstructor.AddHorizontal(container);
        row.GameObject.Name = "Quality";
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = HiddenWindow.singleControllLineHeight;
        row.GameObject.SetActive(false); // the control is made once its parts are set
        var rowRect = (RectTransform)row.Transform;
        var down = Step(rowRect, "Lower", "-");
        var bar = CanvasConstructor.AddObject("Bar", rowRect, out var barRect);
        bar.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        CanvasConstructor.AddObject("Fill", barRect, out var fill, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0f, 0.5f)
            .AddComponent<Image>().Color = new Color(150 / 255f, 220 / 255f, 160 / 255f, 1f);
        var name = CanvasConstructor.AddText(barRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        name.RaycastTarget = false;
        var up = Step(rowRect, "Higher", "+");
        var menu = row.GameObject.AddComponent<QualitySettingsMenu>();
        menu.levelName = name;
        menu.fillProgress = fill;
        menu.increaseLevel = up;
        menu.decreaseLevel = down;
        row.GameObject.SetActive(true);
    }

    private static PointerClickHandler Step(RectTransform row, string name, string label)
    {
        var go = CanvasConstructor.AddObject(name, row, out var rect);
        go.AddComponent<Image>().Color = new Color(190 / 255f, 200 / 255f, 200 / 255f, 1f);
        go.AddComponent<LayoutElement>().PreferredWidth = 120;
        CanvasConstructor.AddText(rect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f).Content = label;
        return go.AddComponent<PointerClickHandler>();
    }
}
