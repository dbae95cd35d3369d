using System.Numerics;
using Motorix;

namespace Qex;

public partial class WarningPanel
{
    /// <summary>The picture of the damaged-files warning, with the framework art.</summary>
    public const string DamagedFilesPicture = "sprites/fw/files_damaged";

    private static WarningPanel? s_damaged
    {
        get => s_engineState.Value.Damaged;
        set => s_engineState.Value.Damaged = value;
    }

    /// <summary>
    /// The panel for a game that cannot reach a playable scene (no build list, a first scene that is
    /// missing or broken): above the fade, with its own picture and the localized message (the
    /// settings' one before any text is read). It stays: there is nothing to go back to. Shown once;
    /// a second call returns the panel already up.
    /// </summary>
    public static WarningPanel ShowDamagedFiles()
    {
        if (s_damaged is { disposed: false } shown && shown.IsAlive && ServiceContainer.IsLive(shown.GameObject)) return shown;
        var panel = Show(layer_above_fade: true);
        s_damaged = panel;
        if (panel.is_empty_template) return panel;
        panel.SetImage(Resources.Load<Sprite>(DamagedFilesPicture), false)
            .SetMessage(LocalizationManager.GetStringOrDefault("warning_files_damaged", QexSettings.settings.damaged_files_message));
        if (panel.image?.Transform is RectTransform picture)
        {
            picture.SizeDelta = new Vector2(170, 170);
            picture.AnchoredPosition = new Vector2(0, 60);
        }
        if (panel.warning_text?.Transform is RectTransform message)
        {
            message.AnchorMin = new Vector2(0, 0);
            message.AnchorMax = new Vector2(1, 0);
            message.Pivot = new Vector2(0.5f, 0);
            message.AnchoredPosition = new Vector2(0, 40);
            message.SizeDelta = new Vector2(-80, 90);
        }
        return panel;
    }
}
