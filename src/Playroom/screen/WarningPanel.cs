using Motorix;

using Motorix.UI;

namespace Qex;

/// <summary>
/// A warning panel on the service canvas, made from the "WarningPanel" template: above or below the
/// fade. The no-connection warning shows the built-in "Nointernet" picture, blinking. Without a
/// template an inert panel stands in so callers need no checks.
/// </summary>
public partial class WarningPanel : Behaviour
{
    /// <summary>Name of the built-in template.</summary>
    public const string TemplatePath = "WarningPanel";

    private static WarningPanel? s_current;

    /// <summary>True for the stand-in used when the template is missing.</summary>
    public bool is_empty_template;

    /// <summary>The panel currently shown, or null.</summary>
    public static WarningPanel? Current => s_current is not null && s_current.IsAlive && ServiceContainer.IsLive(s_current.GameObject) ? s_current : null;

    /// <summary>Creates a new panel above or below the fade.</summary>
    public static WarningPanel Show(bool layer_above_fade, bool isOrderedView = false)
    {
        _ = isOrderedView;
        var template = Resources.Load<GameObject>(TemplatePath);
        WarningPanel panel;
        if (template is null)
        {
            Log.Warning(typeof(WarningPanel).FullName + ": Prefab not found to path " + TemplatePath);
            panel = ServiceContainer.AddComponent<WarningPanel>();
            panel.is_empty_template = true;
        }
        else
        {
            var copy = ServiceContainer.InstantiateUI(template, add_beginning: !layer_above_fade);
            if (layer_above_fade) copy.Transform.SetAsLastSibling();
            panel = copy.GetComponent<WarningPanel>() ?? copy.AddComponent<WarningPanel>();
            copy.SetActive(true);
            copy.GetComponent<Animator>()?.SetTrigger("Show");
        }
        s_current = panel;
        return panel;
    }

    /// <summary>A new panel with the blinking no-connection picture.</summary>
    public static WarningPanel ShowNoConnection(bool layer_above_fade, bool isOrderedView = false)
    {
        var panel = Show(layer_above_fade, isOrderedView);
        if (panel.is_empty_template) return panel;
        // The built-in picture lives with the framework art; the bare name is a project's own override.
        var picture = Resources.Load<Sprite>("sprites/fw/Nointernet") ?? Resources.Load<Sprite>("Nointernet");
        var image = panel.GetComponentInChildren<Image>(true);
        if (image is not null && picture is not null)
        {
            image.Sprite = picture;
            image.GameObject.AddComponent<Blink>();
        }
        return panel;
    }

    /// <summary>Closes the current panel, if any.</summary>
    public static void Hide()
    {
        var panel = Current;
        if (panel is null) return;
        s_current = null;
        EngineObject.Destroy(panel.is_empty_template ? panel : panel.GameObject);
    }

    /// <summary>Makes a graphic pulse its alpha in real time (works while the game is paused).</summary>
    private sealed class Blink : Behaviour
    {
        private Graphic? _graphic;

        protected override void OnCreate() => _graphic = GetComponent<Graphic>();

        protected override void OnUpdate()
        {
            if (_graphic is null) return;
            float t = Engine.Time.RealtimeSinceStartup;
            _graphic.Color = _graphic.Color.WithAlpha(0.55f + 0.45f * MathF.Cos(t * MathF.PI * 2f));
        }
    }
}
