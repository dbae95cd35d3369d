using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>Shows the text of <see cref="text_key"/> in the current language on the text beside it, following language changes and newly read texts.</summary>
public sealed class LanguageTextKey : Behaviour
{
    public string text_key = string.Empty;

    /// <summary>Shown when no text file has the key; the text's own content when not set.</summary>
    public string defaultValue = string.Empty;

    private Action<Languages.Language>? _refresh;

    protected override void OnEnable()
    {
        Refresh();
        _refresh ??= _ => Refresh();
        LocalizationManager.OnLanguageLoaded += _refresh;
        LocalizationManager.OnTextsLoaded += _refresh;
    }

    protected override void OnDisable()
    {
        if (_refresh is null) return;
        LocalizationManager.OnLanguageLoaded -= _refresh;
        LocalizationManager.OnTextsLoaded -= _refresh;
    }

    /// <summary>Sets the text from the key.</summary>
    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        if (string.IsNullOrEmpty(defaultValue)) defaultValue = text.Content ?? string.Empty;
        // Before any file is read (a panel made at start-up) the default shows; the texts refresh it when they arrive.
        text.Content = LocalizationManager.GetStringOrDefault(text_key, defaultValue);
    }
}
