/*
 * Follows texts and voice clips from their files to what LocalizationManager returns.
 * LocalizationTests boots a game on a small content folder, RemoteTextTests has the texts come
 * from a local server through a cache, TextFormatTests calls the parser directly, and
 * ShippedTextsTests compares the real English and Russian files. Where a game is booted, files or
 * server answers are set up first, because the texts are loaded on the way to the menu. A later
 * change of language takes a few frames to bring its texts.
 */
using System.Globalization;
using Motorix;
using Qex;
using L = Qex.Languages.Language;

namespace Playroom.Tests.localization;

/// <summary>Texts and clips from a small content folder written by each test.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets a folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qex-lang-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;

    private const string English = """{ "data": [ { "key": "a", "text": "Apple" }, { "key": "b", "text": "Ball" } ] }""";
    /// <summary>
    /// Lacks the key b, which English has; the fallback tests are built on that gap.
    /// </summary>
    private const string Russian = """{ "data": [ { "key": "a", "text": "Яблоко" } ] }""";

    public LocalizationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "texts"));
        // All the sound folders exist even when a test adds no clips. Write depends on the texts
        // folder above, as File.WriteAllText does not create folders.
        foreach (var folder in new[] { "Sounds/NonLanguage", "Sounds/MultiLanguage/English", "Sounds/MultiLanguage/Russian" })
            Directory.CreateDirectory(Path.Combine(_root, folder));
    }

    public void Dispose()
    {
        // The host goes first, so that nothing still uses the folder when it is deleted.
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    /// <summary>
    /// Starts the game on the test's folder and returns once the menu is up. Files have to be
    /// written before the call.
    /// </summary>
    private QexTestHost Boot(string culture = "en-US", TextFormat format = TextFormat.JsonSingleRoot, string textPath = "texts/")
    {
        var settings = new ProjectSettingsContainer
        {
            locale_text_format = format,
            localized_text_path = new PathInfo(textPath, string.Empty),
        };
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), settings, prefs: _prefs, contentRoot: _root);
        // The culture has to be set before the host boots, since the starting language follows it:
        // ru-RU starts in Russian.
        _host.Engine.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        return _host;
    }

    /// <summary>
    /// Counts matches where Logged only tells whether there is one, so tests can demand exactly one
    /// warning or none. It needs a host that has been created.
    /// </summary>
    private int Warnings(string text) => _host!.Host.LogEntries.Count(e => e.Kind == LogKind.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_first_transition_awaits_the_texts_and_a_switch_loads_the_other_language()
    {
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        var h = Boot();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));

        Languages.SetLanguage(L.Russian);
        // The texts of the new language arrive over the next frames, not within SetLanguage; two
        // steps are enough for a local file.
        h.Step(2);
        Assert.Equal(L.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Яблоко", LocalizationManager.GetString("a"));
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    /// <summary>A key the language lacks gives the caller's default; without one it is an error and "####".</summary>
    [Theory]
    [InlineData("a", "fallback", "Яблоко", false)]
    [InlineData("b", "fallback", "fallback", false)]   // English has it: the default still wins
    [InlineData("nowhere", "Given", "Given", false)]
    [InlineData("b", "", "####", true)]
    [InlineData("nowhere", null, "####", false)] // GetString(key) asks with "####" as its default
    public void A_key_the_language_lacks_gives_the_default_and_without_one_is_an_error(string key, string? given, string shown, bool error)
    {
        // The row with "b" and "fallback" shows that the English "Ball" is not used for a key
        // missing in Russian. An empty default counts as no default, which gives "####" and an
        // error.
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        var h = Boot("ru-RU");
        // Null stands for calling the overload without a default.
        Assert.Equal(shown, given is null ? LocalizationManager.GetString(key) : LocalizationManager.GetString(key, given));
        // The two spaces before "does not exist" belong to the message.
        Assert.Equal(error, h.Logged(LogKind.Error, "Text with key '" + key + "'  does not exist ."));
        Assert.Equal(error ? 1 : 0, h.Engine.Log.ErrorCount);
        // The key may not turn up in a warning either, so a missing key with a default stays
        // silent.
        Assert.Equal(0, Warnings("'" + key + "'"));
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
        // The cases are cut-off JSON, an entry without text, a list at the root, an empty file and
        // a broken escape. Each has to fail as a whole: no part of the file is used.
        Write("texts/russian.json", damaged);
        var h = Boot("ru-RU");
        // Only the texts fall back to English; the chosen language itself stays Russian.
        Assert.Equal(L.Russian, Languages.GetLanguage()); // the voices keep the chosen language
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.True(h.Logged(LogKind.Warning, "Text file for Russian not found !"));
        // An empty file is required to give only the "not found" warning, so this check leaves it
        // out.
        if (damaged.Length > 0) Assert.True(h.Logged(LogKind.Warning, "texts/russian.json is damaged"));
        Assert.Equal(0, h.Engine.Log.ErrorCount); // no exception report
    }

    [Fact]
    public void A_key_listed_twice_is_warned_about_once_and_its_first_text_is_used()
    {
        // The key a appears three times, with b in between, so repeats need not be neighbours.
        // Apple wins over Axe and Ant, and two repeats still give a single warning.
        Write("texts/english.json", """{ "data": [ { "key": "a", "text": "Apple" }, { "key": "a", "text": "Axe" }, { "key": "b", "text": "Ball" }, { "key": "a", "text": "Ant" } ] }""");
        var h = Boot();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.Equal(1, Warnings("texts/english.json lists the key 'a' more than once"));
    }

    [Fact]
    public void A_text_path_that_leaves_the_content_folder_is_refused_for_the_default_one()
    {
        Write("texts/english.json", English);
        // The lower-case language name is joined to the configured path, and the result is judged.
        // When it leaves the content folder, the default texts/ folder is read and the game still
        // has its texts.
        var h = Boot(textPath: "../../etc/");
        Assert.True(h.Logged(LogKind.Warning, "Text path ../../etc/english leaves the content folder; reading texts/english instead."));
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
    }

    [Fact]
    public void Without_text_localization_the_default_is_given_silently()
    {
        var h = Boot(format: TextFormat.none);
        Assert.Equal("def", LocalizationManager.GetString("a", "def"));
        // The kinds are ordered by severity, so this covers errors as well as warnings.
        Assert.DoesNotContain(h.Host.LogEntries, e => e.Kind >= LogKind.Warning && e.Message.Contains("Localization", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_a_text_before_any_is_loaded_is_an_error_and_gives_the_default()
    {
        // The host is created but never booted, so no texts have been loaded when the key is asked
        // for.
        _host = new QexTestHost(QexTestHost.Scenes("InitScene"), new ProjectSettingsContainer { locale_text_format = TextFormat.JsonSingleRoot }, contentRoot: _root);
        Assert.Equal(LocalizationText.empty, LocalizationManager.GetString("a"));
        Assert.True(_host.Logged(LogKind.Error, "You try to get the string [a] early."));
    }

    [Fact]
    public void Voice_clips_come_from_the_language_folder_with_the_main_language_filling_gaps()
    {
        // Empty files will do: only the paths are looked up, and no clip is decoded.
        foreach (var f in new[] { "Sounds/MultiLanguage/English/hello.wav", "Sounds/MultiLanguage/English/only_en.wav", "Sounds/MultiLanguage/Russian/hello.wav", "Sounds/NonLanguage/click.wav" })
            File.WriteAllBytes(Path.Combine(_root, f), []);
        Write("texts/english.json", English);
        Write("texts/russian.json", Russian);
        Boot();
        // Clips are found regardless of case, and the path comes back without its extension.
        Assert.Equal("Sounds/MultiLanguage/English/hello", LocalizationManager.GetSoundPath("Hello"));
        Languages.SetLanguage(L.Russian);
        // No frame is stepped after the switch: unlike the texts, the clip paths follow the
        // language at once.
        Assert.Equal("Sounds/MultiLanguage/Russian/hello", LocalizationManager.GetSoundPath("hello"));
        // Russian has no such clip, so the main language fills the gap.
        Assert.Equal("Sounds/MultiLanguage/English/only_en", LocalizationManager.GetSoundPath("only_en"));
        Assert.Equal("Sounds/NonLanguage/click", LocalizationManager.GetSoundPath("click"));
        // TryGetSound reports a missing clip only through its result, which is why the error count
        // is still zero below. GetSoundPath returns null for the same name and logs an error.
        Assert.False(LocalizationManager.TryGetSound("missing", out _));
        Assert.Equal(0, _host!.Engine.Log.ErrorCount);
        Assert.Null(LocalizationManager.GetSoundPath("missing"));
        Assert.True(_host.Logged(LogKind.Error, "Sound [missing] not found!"));
    }

    [Fact]
    public void Two_clips_whose_names_differ_only_in_case_keep_the_first()
    {
        // A bare storage is enough here: adding and finding clips needs no running game.
        var storage = new ProbeStorage();
        Assert.True(storage.AddSound(new LocalizationStorage.SoundEntry("Hello", "x/Hello", null), true));
        // The refused entry leaves the first one in place, so a lookup in a third spelling still
        // gives x/Hello.
        Assert.False(storage.AddSound(new LocalizationStorage.SoundEntry("hello", "x/hello", null), true));
        Assert.True(storage.TryGetSoundLang("HELLO", out var clip));
        Assert.Equal("x/Hello", clip!.path);
    }

    /// <summary>
    /// Both InitLanguage overrides are empty, so the storage holds nothing but what the test adds.
    /// </summary>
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
        // The object is inactive while text_key is assigned, so the component first becomes active
        // with its key in place. On an active object it could start before the key was known.
        go.SetActive(false);
        go.AddComponent<LanguageTextKey>().text_key = "a";
        go.SetActive(true);
        Assert.Equal("Apple", text.Content);
        Languages.SetLanguage(L.Russian);
        // The label changes only after the Russian texts have loaded, hence the steps before it is
        // read.
        h.Step(2);
        Assert.Equal(L.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Яблоко", text.Content);
    }
}

/// <summary>Texts from an address: the local test server stands in for the text host, its cache in a folder of the test's own.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class RemoteTextTests : IDisposable
{
    private const string English = """{ "data": [ { "key": "a", "text": "Apple" } ] }""";
    private const string Russian = """{ "data": [ { "key": "a", "text": "Яблоко" } ] }""";

    /// <summary>
    /// Nothing creates this folder in advance; it appears when a text is cached, so Dispose checks
    /// that it exists.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "qex-cache-" + Guid.NewGuid().ToString("N"));
    private readonly TestPeers.LocalHttpServer _server = TestPeers.LocalHttpServer.Start();
    private QexTestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _server.Dispose();
        if (Directory.Exists(_cache)) Directory.Delete(_cache, true);
    }

    /// <summary>
    /// The game version is part of the file name: english with version 9.9.9 gives english9.9.9.t.
    /// The version matches the one set in Start.
    /// </summary>
    private string CacheFile(string name) => Path.Combine(_cache, "CachedText", name + "9.9.9.t");

    /// <summary>
    /// Creates the game but does not boot it, so a test can still reach the host before the first
    /// download. It overwrites _host, so a test that starts twice disposes the first one itself.
    /// </summary>
    private QexTestHost Start(string textPath, string culture = "en-US", bool testPolicy = true)
    {
        var settings = new ProjectSettingsContainer
        {
            locale_text_format = TextFormat.JsonSingleRoot,
            localized_text_path = new PathInfo(textPath, string.Empty),
        };
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), settings);
        // The test server speaks plain http, which this policy lets through for loopback
        // addresses.
        if (testPolicy) QexHttp.Policy = HttpPolicy.LoopbackForTests;
        // Cache folder, version and culture all have to be set before Boot, because they decide
        // where a text is looked for and which one.
        _host.Engine.App.TemporaryCachePath = _cache;
        _host.Engine.App.Version = "9.9.9";
        _host.Engine.App.SystemCulture = CultureInfo.GetCultureInfo(culture);
        return _host;
    }

    /// <summary>Boots and steps until the menu is up; a download runs in real time, so the steps wait for it.</summary>
    private void BootToMenu()
    {
        var h = _host!.Host;
        h.Boot();
        // The limit is in real time, because the download does not run on the engine's clock. The
        // short sleep gives it time to move on between frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(h.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel()))
        {
            Assert.True(DateTime.UtcNow < deadline, "the menu did not come up");
            h.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Texts_download_once_and_the_next_start_reads_them_from_the_cache_of_this_version()
    {
        _server.Put("texts/english.json", English);
        Start(_server.Url("texts/"));
        BootToMenu();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        // The cache keeps the downloaded text unchanged.
        Assert.Equal(English, File.ReadAllText(CacheFile("english")));
        _host!.Dispose();

        // The server now has a different text, so seeing Apple again proves that the second start
        // read the cache. The single request confirms it.
        _server.Put("texts/english.json", """{ "data": [ { "key": "a", "text": "Changed" } ] }""");
        Start(_server.Url("texts/"));
        BootToMenu();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.Equal(1, _server.CountRequests("texts/english.json"));
    }

    [Fact]
    public void Remote_texts_cached_for_another_version_are_not_used()
    {
        Directory.CreateDirectory(Path.Combine(_cache, "CachedText"));
        // Differs from the current cache name only in the version, 9.9.8 instead of 9.9.9, so
        // using it would show "Old apple".
        File.WriteAllText(Path.Combine(_cache, "CachedText", "english9.9.8.t"), """{ "data": [ { "key": "a", "text": "Old apple" } ] }""");
        _server.Put("texts/english.json", English);
        Start(_server.Url("texts/"));
        BootToMenu();
        Assert.Equal("Apple", LocalizationManager.GetString("a"));
    }

    [Theory]
    [InlineData(TestPeers.HttpFault.None, """{ "data": [ { "key": "a", "te""")] // downloads, does not parse
    [InlineData(TestPeers.HttpFault.NotFound, "")]
    [InlineData(TestPeers.HttpFault.ServerError, "")]
    [InlineData(TestPeers.HttpFault.DropMidBody, "")]
    public void A_failed_or_damaged_download_is_not_cached_and_the_main_language_is_asked_for(TestPeers.HttpFault fault, string damaged)
    {
        _server.Put("texts/english.json", English);
        // Where a fault is set, the text behind it is sound, so the failure comes from the
        // transfer alone. The first case is the reverse: a clean transfer of JSON that does not
        // parse.
        _server.Put("texts/russian.json", damaged.Length > 0 ? damaged : Russian);
        if (fault != TestPeers.HttpFault.None) _server.FailAlways("texts/russian.json", fault);
        var h = Start(_server.Url("texts/"), "ru-RU");
        BootToMenu();

        Assert.Equal("Apple", LocalizationManager.GetString("a"));
        Assert.True(h.Logged(LogKind.Warning, "Text file for Russian not found !"));
        // Caching a bad file would make every later start of this version fail without asking the
        // server again. The English file fetched in its place is cached as usual.
        Assert.False(File.Exists(CacheFile("russian")));
        Assert.True(File.Exists(CacheFile("english")));
    }

    [Fact]
    public void A_download_larger_than_a_text_file_can_be_is_refused()
    {
        // The text alone is 2 * 1024 * 1024 = 2097152 characters of one byte each, so the JSON
        // around it takes the body just over the limit.
        var huge = "{ \"data\": [ { \"key\": \"a\", \"text\": \"" + new string('x', 2 * 1024 * 1024) + "\" } ] }";
        _server.Put("texts/english.json", huge);
        var h = Start(_server.Url("texts/"));
        BootToMenu();

        // English is the main language, so there is nothing left to fall back on and no texts are
        // loaded.
        Assert.Null(LocalizationManager.localization_text);
        Assert.True(h.Logged(LogKind.Warning, "more than 2097152"));
        Assert.False(File.Exists(CacheFile("english")));
    }

    [Fact]
    public void A_given_client_is_used_and_a_host_that_never_answers_fails_the_load_on_its_time_out()
    {
        // The connection is accepted but no headers ever come, so only a time-out can end the
        // request.
        _server.Put("texts/english.json", English).FailAlways("texts/english.json", TestPeers.HttpFault.StallBeforeHeaders);
        Start(_server.Url("texts/"));
        using var impatient = QexHttp.CreateClient(TimeSpan.FromMilliseconds(300));
        (LocalizationText? Texts, bool Ok)? outcome = null;
        // The loader is built by hand to pass in a client with a 300 ms limit. The callback stores
        // the result in a nullable tuple, so "not called yet" differs from "called with no texts".
        var loader = new LoadableLangText(L.English, TextFormat.JsonSingleRoot, (t, ok, _) => outcome = (t, ok), impatient);
        _host!.Host.Boot();
        loader.LoadAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Ten real seconds are far more than the 300 ms needed. If the callback never runs,
        // outcome stays null and the assertion below fails instead of the loop going on forever.
        while (outcome is null && DateTime.UtcNow < deadline)
        {
            _host.Host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal((null, false), outcome);
        Assert.True(_host!.Logged(LogKind.Warning, "Text download failed: " + _server.Url("texts/english")));
    }

    [Fact]
    public void The_shipped_policy_never_fetches_from_a_plain_http_address()
    {
        _server.Put("texts/english.json", English);
        // The loopback policy is not set here. The http address is then treated like a path that
        // leaves the content folder: texts/english is read and the server is never asked.
        var h = Start(_server.Url("texts/"), testPolicy: false);
        h.Host.Boot();
        h.Host.StepUntil(() => h.Host.ActiveSceneName == "MainMenu", 5);

        Assert.Empty(_server.Requests);
        Assert.True(h.Logged(LogKind.Warning, "leaves the content folder; reading texts/english instead."));
    }
}

/// <summary>
/// Calls the parser on strings in each format, without starting a game.
/// </summary>
[Collection(nameof(LoopbackPeers))]
public sealed class TextFormatTests
{
    [Theory]
    [InlineData(TextFormat.JsonSingleRoot, """{ "data": [ { "key": "hi", "text": "Привет" }, { "key": "bye", "text": "Пока" } ] }""")]
    [InlineData(TextFormat.XmlSeveralRoot, "<LocalizationText><data><LocalTextData><key>hi</key><text>Привет</text></LocalTextData><LocalTextData><key>bye</key><text>Пока</text></LocalTextData></data></LocalizationText>")]
    [InlineData(TextFormat.Obsolete, "Keys,English,Russian\nhi,Hello,\" Привет \"\n,skipped,skipped\nbye,Bye,Пока")]
    public void Every_format_reads_the_same_entries_in_file_order(TextFormat format, string content)
    {
        // The language matters for the table format, where it selects the column. That sample also
        // shows that quoted text is trimmed and that a row without a key is skipped.
        Assert.True(LocalizationText.TryParse(content, format, out var texts, "Russian"));
        Assert.Equal(["hi", "bye"], texts!.data.Select(d => d.key));
        Assert.Equal("Привет", texts["hi", null]);
        Assert.Equal("Пока", texts["bye", null]);
    }

    /// <summary>
    /// Each row is refused for a different reason: a document type with an entity, a wrong root
    /// element, a table without the requested Russian column, and a format that reads nothing.
    /// </summary>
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
        // Repeats do not make a document invalid: parsing succeeds and the lookup returns the
        // earlier text.
        Assert.True(LocalizationText.TryParse("""{ "data": [ { "key": "k", "text": "one" }, { "key": "k", "text": "two" } ] }""", TextFormat.JsonSingleRoot, out var texts, "English"));
        Assert.Equal("one", texts!["k", null]);
    }
}

/// <summary>
/// Guards the real text files, so a key added to one language alone fails here.
/// </summary>
[Collection(nameof(LoopbackPeers))]
public sealed class ShippedTextsTests
{
    private static LocalizationText Read(string language)
    {
        var file = Path.Combine(Audio.SoundTestHost.ContentRoot, "texts", language + ".json");
        // The parser's own error becomes the failure message, so a broken file says what is wrong
        // with it.
        Assert.True(LocalizationText.TryParse(File.ReadAllText(file), TextFormat.JsonSingleRoot, out var texts, language, out var error), error);
        return texts!;
    }

    [Fact]
    public void Every_shipped_language_has_every_key_once_and_no_empty_text()
    {
        var english = Read("english");
        var russian = Read("russian");
        // Keys are sorted first, so the two files may list them in different orders.
        Assert.Equal(english.data.Select(d => d.key).Order(), russian.data.Select(d => d.key).Order());
        foreach (var texts in new[] { english, russian })
        {
            // Needed besides the comparison above, which would still pass if both files repeated
            // the same key.
            Assert.Equal(texts.data.Length, texts.data.Select(d => d.key).Distinct().Count());
            Assert.All(texts.data, d => Assert.False(string.IsNullOrWhiteSpace(d.text), d.key));
        }
        Assert.Equal("Do you want to quit ?", english["quit_dialogue", null]);
        // The message in the settings and the shipped English text have to stay identical;
        // changing only one of them fails here.
        Assert.Equal(QexSettings.settings.damaged_files_message, english["warning_files_damaged", null]);
    }
}
