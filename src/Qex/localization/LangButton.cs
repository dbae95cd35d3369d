using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The language button of the settings panel: shows the current language's flag (and label), and
/// builds one flag toggle per language for the sliding menu. Icons are named after their language.
/// </summary>
public class LangButton : Behaviour
{
    public Sprite?[] lang_array = [];
    public Dictionary<Languages.Language, int> lang_icons = new();
    public Image? img;
    public GameObject? parentSettings;
    public Transform? toggles_parrent;
    public GameObject? toggle_prefab;
    public Text? language_text;

    /// <summary>Builds the toggles when created (a row authored with its own toggles leaves this off).</summary>
    public bool spawn_on_create = true;

    private bool _parsed;
    private Action<Languages.Language>? _setSprite;

    protected override void OnCreate()
    {
        if (Languages.available_languages.Count <= 1 && parentSettings is not null) parentSettings.SetActive(false);
        img = GetComponent<Image>();
        ParseIcons();
        if (spawn_on_create) SpawnToggles();
    }

    protected override void OnEnable()
    {
        SetSprite(Languages.GetLanguage());
        _setSprite ??= SetSprite;
        Languages.OnLangChange += _setSprite;
    }

    protected override void OnDisable()
    {
        if (_setSprite is not null) Languages.OnLangChange -= _setSprite;
    }

    /// <summary>Shows the flag (and label) of <paramref name="lang"/>.</summary>
    public void SetSprite(Languages.Language lang)
    {
        if (img is not null && lang_icons.TryGetValue(lang, out int i) && lang_array[i] is { } icon) img.Sprite = icon;
        if (language_text is not null) language_text.Content = GetLangText(lang);
    }

    /// <summary>The icon of <paramref name="lang"/>, or none with an error.</summary>
    public Sprite? GetLangSprite(Languages.Language lang)
    {
        if (!_parsed) ParseIcons();
        if (lang_icons.TryGetValue(lang, out int i) && lang_array[i] is { } icon) return icon;
        QexDebug.Localization.Error("Language icon not found for name: " + lang);
        return null;
    }

    public Image? GetButtonImage() => img;

    /// <summary>Indexes the icons by the language their name gives (ignoring case); a later icon of a language wins.</summary>
    public void ParseIcons()
    {
        _parsed = true;
        lang_icons.Clear();
        for (int i = 0; i < lang_array.Length; i++)
        {
            var icon = lang_array[i];
            if (icon is null || string.IsNullOrEmpty(icon.Name)) continue;
            if (!Enum.TryParse<Languages.Language>(icon.Name, true, out var lang) || lang == Languages.Language.None || int.TryParse(icon.Name, out _))
            {
                QexDebug.Localization.Error("Icon Key should be language name, but is: " + icon.Name);
                continue;
            }
            lang_icons[lang] = i;
        }
    }

    /// <summary>Replaces the toggles under <see cref="toggles_parrent"/> by one per indexed language.</summary>
    public void SpawnToggles()
    {
        if (toggles_parrent is null || toggle_prefab is null) return;
        if (!_parsed) ParseIcons();
        for (int i = toggles_parrent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(toggles_parrent.GetChild(i).GameObject);
        var group = toggles_parrent.GameObject.GetComponent<ToggleGroup>();
        foreach (var (lang, index) in lang_icons)
        {
            var copy = EngineObject.Instantiate(toggle_prefab, toggles_parrent, worldPositionStays: false);
            copy.Name = lang.ToString();
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            var toggle = copy.GetComponent<Toggle>();
            if (toggle is null) continue;
            if ((toggle.TargetGraphic ?? toggle.Graphic) is Image flag) flag.Sprite = lang_array[index];
            if (group is not null) toggle.Group = group;
            copy.GetComponent<LangToggle>()?.Init(lang);
        }
    }

    /// <summary>The language's own label for it ("Язык: Русский"); "Language: " + its name otherwise.</summary>
    public static string GetLangText(Languages.Language lang) => lang switch
    {
        Languages.Language.Belarusian => "Мова: Беларуская",
        Languages.Language.Catalan => "Idioma: català",
        Languages.Language.Chinese => "语言中文",
        Languages.Language.Czech => "Jazyk: čeština",
        Languages.Language.Danish => "Sprog: dansk",
        Languages.Language.Dutch => "Taal: Nederlands",
        Languages.Language.Finnish => "Suomalainen",
        Languages.Language.French => "Langue: Française",
        Languages.Language.German => "Sprache: Deutsche",
        Languages.Language.Greek => "ελληνική γλώσσα",
        Languages.Language.Indonesian => "Bahasa: Indonesia",
        Languages.Language.Italian => "lingua italiana",
        Languages.Language.Japanese => "日本語",
        Languages.Language.Korean => "언어 한국어",
        Languages.Language.Norwegian => "Norsk språk",
        Languages.Language.Polish => "Język: Polski",
        Languages.Language.Portuguese => "Idioma: Portugues",
        Languages.Language.Romanian => "limba română",
        Languages.Language.Russian => "Язык: Русский",
        Languages.Language.Spanish => "Lengua: Española",
        Languages.Language.Turkish => "Dil Türkçe",
        Languages.Language.Ukrainian => "Мова: Українська",
        Languages.Language.Vietnamese => "Tiếng việt",
        Languages.Language.Hindi => "भाषा हिंदी",
        _ => "Language: " + lang,
    };
}

/// <summary>One language's toggle: switching it on sets that language.</summary>
public class LangToggle : Behaviour
{
    public Languages.Language lang;
    private Toggle? _toggle;
    private Action<Languages.Language>? _follow;

    protected override void OnEnable()
    {
        _follow ??= loaded => _toggle?.SetIsOnWithoutNotify(loaded == lang);
        Languages.OnLangChange += _follow;
    }

    protected override void OnDisable()
    {
        if (_follow is not null) Languages.OnLangChange -= _follow;
    }

    protected override void OnCreate()
    {
        if (lang != Languages.Language.None) Init(lang);
    }

    /// <summary>Binds the toggle to <paramref name="language"/>: an unavailable one is switched off; the current one shows on.</summary>
    public void Init(Languages.Language language)
    {
        lang = language;
        if (!Languages.IsAvailable(lang))
        {
            GameObject.SetActive(false);
            return;
        }
        _toggle = GetComponent<Toggle>();
        if (_toggle is null) return;
        _toggle.ValueChanged.RemoveListener(OnValueChanged);
        if (lang == Languages.GetLanguage()) _toggle.SetIsOnWithoutNotify(true);
        _toggle.ValueChanged.AddListener(OnValueChanged);
    }

    // A second tap on the flag in use would leave no flag ticked: it stays on.
    private void OnValueChanged(bool on)
    {
        if (on) Languages.SetLanguage(lang);
        else if (lang == Languages.GetLanguage()) _toggle?.SetIsOnWithoutNotify(true);
    }
}
