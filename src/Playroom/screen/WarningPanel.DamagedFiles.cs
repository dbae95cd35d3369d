using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

public partial class WarningPanel
{
    /// <summary>The picture of the damaged-files warning, with the framework art.</summary>
    public const string DamagedFilesPicture = "sprites/fw/files_damaged";

    /// <summary>
    /// The panel for a game that cannot reach a playable scene (no build list, a first scene that is
    /// missing or broken): above the fade, with its own picture and the settings' message. It stays:
    /// there is nothing to go back to. Shown once; a second call returns the panel already up.
    /// </summary>
    public static WarningPanel ShowDamagedFiles()
    {
        if (Current is { is_empty_template: false } shown && shown.GameObject.Transform.Find("Card/Message") is { } m && m.GameObject.ActiveSelf)
            return shown;
        var panel = Show(layer_above_fade: true);
        if (panel.is_empty_template) return panel;
        var card = panel.Transform.Find("Card");
        if (card?.Find("Picture")?.GameObject.GetComponent<Image>() is { } image)
        {
            var picture = Resources.Load<Sprite>(DamagedFilesPicture);
            if (picture is not null) image.Sprite = picture;
            if (image.Transform is RectTransform rect)
            {
                rect.SizeDelta = new Vector2(170, 170);
                rect.AnchoredPosition = new Vector2(0, 40);
            }
        }
        if (card?.Find("Message") is { } message)
        {
            message.GameObject.SetActive(true);
            if (message.GameObject.GetComponent<Text>() is { } text) text.Content = QexSettings.settings.damaged_files_message;
        }
        return panel;
    }
}
