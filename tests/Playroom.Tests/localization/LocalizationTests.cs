using System.Globalization;
using Motorix;
using Qex;
using L = Qex.Languages.Language;

namespace Playroom.Tests.localization;

/// <summary>Texts and clips from a small content folder written by each test.</summary>
public sealed class LocalizationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qex-lang-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;

    private const string English = """{ "data": [ { "key": "a", "text": "Apple" }, { "key": "b", "text": "Ball" } ] }""";
    private const string Russian = """{ "data": [ { "key": "a", "text": "Яблоко" } ] }""";

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "texts"));
        foreach (var folder in new[] { "Sounds/NonLanguage", "Sounds/MultiLanguage/English", "Sounds/MultiLanguage/Russian" })
            Directory.CreateDirectory(Path.Combine(_root, folder));
    }

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    private QexTestHost Boot(string culture = "en-US", TextFormat format = TextFormat.JsonSingleRoot, string textPath = "texts/")
    {
        var settings = new ProjectSettingsContainer
        {
            locale_text_format = format,
            localized_text_path = new PathInfo(textPath, string.Empty),
        };
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), settings, prefs: _prefs, contentRoot: _root);
        _host.Engine.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        return _host;
    }

    private int Warnings(string text) => _host!.Host.LogEntries.Count(e => e.Kind == LogKind.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_first_transition_awaits_the_texts_and_a_switch_loads_the_other_language()
    {
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        var h = Boot();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));

        Languages.SetLanguage(L.Russian);
        h.Step(2);
        Assert.Equal(L.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Яблоко", LocalizationManager.GetString("a"));
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_key_the_language_lacks_shows_its_English_text_and_is_warned_about_once()
    {
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        var h = Boot("ru-RU");
        Assert.Equal("Ball", LocalizationManager.GetString("b"));
        Assert.Equal("Ball", LocalizationManager.GetString("b", "fallback"));
        Assert.Equal(1, Warnings("'b'"));

        Assert.Equal("Given", LocalizationManager.GetString("nowhere", "Given"));
        Assert.Equal(LocalizationText.empty, LocalizationManager.GetString("nowhere"));
        Assert.Equal(1, Warnings("'nowhere'"));
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData("""{ "data": [ { "key": "a", "te""")]
    [InlineData("""{ "data": [ { "key": "a" } ] }""")]
    [InlineData("""[ "a", "b" ]""")]
    [InlineData("")]
    [InlineData("""{ "data": [ { "key": "a", "text": "\ud800" } ] }""")] // a lone surrogate escape
    public void A_damaged_text_file_is_named_in_a_warning_and_English_is_shown(string damaged)
    {
        Write("texts/english.json", English);
        Write("texts/russian.json", damaged);
        var h = Boot("ru-RU");
        Assert.Equal(L.Russian, Languages.GetLanguage()); // the voices keep the chosen language
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.True(h.Logged(LogKind.Warning, "Text file for Russian not found !"));
        if (damaged.Length > 0) Assert.True(h.Logged(LogKind.Warning, "texts/russian.json is damaged"));
        Assert.Equal(0, h.Engine.Log.ErrorCount); // no exception report
    }

    [Fact]
    public void A_key_listed_twice_is_warned_about_once_and_its_first_text_is_used()
    {
        Write("texts/english.json", """{ "data": [ { "key": "a", "text": "Apple" }, { "key": "a", "text": "Axe" }, { "key": "b", "text": "Ball" }, { "key": "a", "text": "Ant" } ] }""");
        var h = Boot();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.Equal(1, Warnings("texts/english.json lists the key 'a' more than once"));
    }

    [Fact]
    public void A_text_path_that_leaves_the_content_folder_is_refused_for_the_default_one()
    {
        Write("texts/english.json", English);
        var h = Boot(textPath: "../../etc/");
        Assert.True(h.Logged(LogKind.Warning, "Text path ../../etc/english leaves the content folder; reading texts/english instead."));
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
    }

    [Fact]
    public void Without_text_localization_the_default_is_given_silently()
    {
        var h = Boot(format: TextFormat.none);
        Assert.Equal("def", LocalizationManager.GetString("a", "def"));
        Assert.DoesNotContain(h.Host.LogEntries, e => e.Kind >= LogKind.Warning && e.Message.Contains("Localization", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_a_text_before_any_is_loaded_is_an_error_and_gives_the_default()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene"), new ProjectSettingsContainer { locale_text_format = TextFormat.JsonSingleRoot }, contentRoot: _root);
        Assert.Equal(LocalizationText.empty, LocalizationManager.GetString("a"));
        Assert.True(_host.Logged(LogKind.Error, "You try to get the string [a] early."));
    }

    [Fact]
    public void Voice_clips_come_from_the_language_folder_with_the_main_language_filling_gaps()
    {
        foreach (var f in new[] { "Sounds/MultiLanguage/English/hello.wav", "Sounds/MultiLanguage/English/only_en.wav", "Sounds/MultiLanguage/Russian/hello.wav", "Sounds/NonLanguage/click.wav" })
            File.WriteAllBytes(Path.Combine(_root, f), []);
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        Boot();
        Assert.Equal("Sounds/MultiLanguage/English/hello", LocalizationManager.GetSoundPath("Hello"));
        Languages.SetLanguage(L.Russian);
        Assert.Equal("Sounds/MultiLanguage/Russian/hello", LocalizationManager.GetSoundPath("hello"));
        Assert.Equal("Sounds/MultiLanguage/English/only_en", LocalizationManager.GetSoundPath("only_en"));
        Assert.Equal("Sounds/NonLanguage/click", LocalizationManager.GetSoundPath("click"));
        Assert.False(LocalizationManager.TryGetSound("missing", out _));
        Assert.Equal(0, _host!.Engine.Log.ErrorCount);
        Assert.Null(LocalizationManager.GetSoundPath("missing"));
        Assert.True(_host.Logged(LogKind.Error, "Sound [missing] not found!"));
    }

    [Fact]
    public void Two_clips_whose_names_differ_only_in_case_keep_the_first()
    {
        var storage = new ProbeStorage();
        Assert.True(storage.AddSound(new LocalizationStorage.SoundEntry("Hello", "x/Hello", null), true));
        Assert.False(storage.AddSound(new LocalizationStorage.SoundEntry("hello", "x/hello", null), true));
        Assert.True(storage.TryGetSoundLang("HELLO", out var clip));
        Assert.Equal("x/Hello", clip!.path);
    }

    private sealed class ProbeStorage : LocalizationStorage
    {
        public override void InitLanguage() { }
        public override void InitLanguage(L required_lang) { }
    }

    [Fact]
    public void A_text_key_component_follows_the_language()
    {
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        var h = Boot();
        var go = new GameObject("Label", typeof(RectTransform));
        var text = go.AddComponent<Motorix.UI.Text>();
        text.Content = "Default";
        go.SetActive(false);
        go.AddComponent<LanguageTextKey>().text_key = "a";
        go.SetActive(true);
        Assert.Equal("Apple", text.Content);
        Languages.SetLanguage(L.Russian);
        h.Step(2);
        Assert.Equal(L.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Яблоко", text.Content);
    }
}

public sealed class RemoteTextCacheTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "qex-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_cache)) Directory.Delete(_cache, true);
    }

    [Fact]
    public void Remote_texts_cached_for_this_version_are_read_without_a_download()
    {
        Directory.CreateDirectory(_cache + "/CachedText");
        File.WriteAllText(_cache + "/CachedText/english9.9.9.t", """{ "data": [ { "key": "a", "text": "Cached apple" } ] }""");
        var settings = new ProjectSettingsContainer
        {
            locale_text_format = TextFormat.JsonSingleRoot,
            localized_text_path = new PathInfo("https://cdn.example/texts/", string.Empty),
        };
        using var host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), settings);
        host.Engine.App.TemporaryCachePath = _cache;
        host.Engine.App.Version = "9.9.9";
        host.Engine.App.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        host.Host.Boot();
        Assert.True(host.Host.StepUntil(() => host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal("Cached apple", LocalizationManager.GetString("a"));
    }
}

public sealed class TextFormatTests
{
    [Theory]
    [InlineData(TextFormat.JsonSingleRoot, """{ "data": [ { "key": "hi", "text": "Привет" }, { "key": "bye", "text": "Пока" } ] }""")]
    [InlineData(TextFormat.XmlSeveralRoot, "<LocalizationText><data><LocalTextData><key>hi</key><text>Привет</text></LocalTextData><LocalTextData><key>bye</key><text>Пока</text></LocalTextData></data></LocalizationText>")]
    [InlineData(TextFormat.Obsolete, "Keys,English,Russian\nhi,Hello,\" Привет \"\n,skipped,skipped\nbye,Bye,Пока")]
    public void Every_format_reads_the_same_entries_in_file_order(TextFormat format, string content)
    {
        Assert.True(LocalizationText.TryParse(content, format, out var texts, "Russian"));
        Assert.Equal(["hi", "bye"], texts!.data.Select(d => d.key));
        Assert.Equal("Привет", texts["hi", null]);
        Assert.Equal("Пока", texts["bye", null]);
    }

    [Theory]
    [InlineData(TextFormat.XmlSingleRoot, "<!DOCTYPE x [<!ENTITY a \"aaaa\">]><LocalizationText><data><LocalTextData><key>k</key><text>&a;</text></LocalTextData></data></LocalizationText>")]
    [InlineData(TextFormat.XmlSingleRoot, "<Other/>")]
    [InlineData(TextFormat.Obsolete, "Keys,English\nhi,Hello")]
    [InlineData(TextFormat.none, "{}")]
    public void Documents_that_are_not_text_files_are_refused(TextFormat format, string content) =>
        Assert.False(LocalizationText.TryParse(content, format, out _, "Russian"));

    [Fact]
    public void The_first_entry_of_a_key_wins()
    {
        Assert.True(LocalizationText.TryParse("""{ "data": [ { "key": "k", "text": "one" }, { "key": "k", "text": "two" } ] }""", TextFormat.JsonSingleRoot, out var texts, "English"));
        Assert.Equal("one", texts!["k", null]);
    }
}

public sealed class ShippedTextsTests
{
    private static LocalizationText Read(string language)
    {
        var file = Path.Combine(Audio.SoundTestHost.ContentRoot, "texts", language + ".json");
        Assert.True(LocalizationText.TryParse(File.ReadAllText(file), TextFormat.JsonSingleRoot, out var texts, language, out var error), error);
        return texts!;
    }

    [Fact]
    public void Every_shipped_language_has_every_key_once_and_no_empty_text()
    {
        var english = Read("english");
        var russian = Read("russian");
        Assert.Equal(english.data.Select(d => d.key).Order(), russian.data.Select(d => d.key).Order());
        foreach (var texts in new[] { english, russian })
        {
            Assert.Equal(texts.data.Length, texts.data.Select(d => d.key).Distinct().Count());
            Assert.All(texts.data, d => Assert.False(string.IsNullOrWhiteSpace(d.text), d.key));
        }
        Assert.Equal("Do you want to quit ?", english["quit_dialogue", null]);
        Assert.Equal(QexSettings.settings.damaged_files_message, english["warning_files_damaged", null]);
    }
}
