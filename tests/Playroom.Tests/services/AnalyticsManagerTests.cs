/*
 * Runs the static AnalyticsManager inside a booted game of four scenes and checks what it hands to
 * its listeners. The constructor adds one recording listener, and the event tests log something or
 * change scene and then read the names and typed fields back from _events. Scene tests go through
 * Enter, which waits for loading to finish, and Screens, which picks the screen views out of the
 * record. The parsing and joining tests call the converters directly and need no event.
 */
using System.Globalization;
using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>The analytics facade: names, message parsing, listeners and screen changes.</summary>
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons", "None"));
    private readonly List<(string Name, AnalyticsFields? Fields)> _events = new();

    public AnalyticsManagerTests()
    {
        _host.Host.Boot();
        // Subscribed after Boot, so nothing logged during Boot itself is counted. Being first in
        // line, this listener also records an event before a later one can throw.
        AnalyticsManager.OnLogEvent += (name, fields) => _events.Add((name, fields));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts key, runtime type and value into one string, so a value of the right text but the wrong
    /// type fails too. The invariant culture keeps 2.5 from turning into 2,5 on some machines.
    /// </summary>
    private static string Describe(AnalyticsFields? fields) =>
        fields is null ? "" : string.Join("|", fields.Select(f => f.Key + "=" + f.Value.GetType().Name + ":" + Convert.ToString(f.Value, CultureInfo.InvariantCulture)));

    /// <summary>
    /// Empty pieces are dropped on both levels: "a::2" leaves a and 2. Only plain digits that fit
    /// 32 bits become Int32, so -3 and 99999999999 stay text. A piece without a value becomes the
    /// message field, and a later one replaces it, which is why "one;two" keeps two.
    /// </summary>
    [Theory]
    [InlineData("a:1;b:2.5;c:x;hello", "a=Int32:1|b=Single:2.5|c=String:x|message=String:hello")]
    [InlineData("a:-3", "a=String:-3")]
    [InlineData("v:1.2.3", "v=String:1.2.3")]
    [InlineData(";;a:1;;", "a=Int32:1")]
    [InlineData("a::2", "a=Int32:2")]
    [InlineData("a:1:2", "a=Int32:1")]
    [InlineData(" n : 7 ", " n =Int32:7")]
    [InlineData("big:99999999999", "big=String:99999999999")]
    [InlineData("f:.5", "f=Single:0.5")]
    [InlineData("a:", "message=String:a")]
    [InlineData("one;two", "message=String:two")]
    public void A_message_is_parsed_into_typed_fields_in_order(string message, string expected) =>
        Assert.Equal(expected, Describe(AnalyticsManager.ConvertStringToFieldss(message)));

    [Fact]
    public void Fields_join_back_into_a_message_in_their_order()
    {
        var fields = new AnalyticsFields { ["a"] = 1, ["b"] = 2.5f, ["c"] = "x" };
        Assert.Equal("a:1;b:2.5;c:x", AnalyticsManager.ConvertFieldsToString(fields));
        Assert.Equal("", AnalyticsManager.ConvertFieldsToString(null));
    }

    /// <summary>
    /// Both edges are tried from each side: 0 and 41 are refused, 1 and 40 pass. A refused name
    /// raises no event and leaves only the error, whose text speaks of parameter names although the
    /// event name is at fault.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void Event_names_of_1_to_40_characters_are_accepted(int length, bool accepted)
    {
        AnalyticsManager.Log(new string('e', length), "x");
        Assert.Equal(accepted, _events.Count == 1);
        Assert.Equal(!accepted, _host.Logged(LogKind.Error, "Invalid parameter name: Param names can be 1..40 characters long!"));
    }

    [Fact]
    public void The_short_forms_give_one_message_field_none_for_an_empty_value_and_enums_by_name()
    {
        AnalyticsManager.Log(AnalyticsEvents.Promo, "");
        AnalyticsManager.Log(AnalyticsEvents.DownloadFromServer, "asset_bundle", "menu");
#pragma warning disable CS0618
        AnalyticsManager.LogEvent(AnalyticsEvents.Custom, "k:3");
#pragma warning restore CS0618
        Assert.Equal(new[] { "Promo", "DownloadFromServer", "Custom" }, _events.Select(e => e.Name));
        Assert.Null(_events[0].Fields);
        Assert.Equal("asset_bundle=String:menu", Describe(_events[1].Fields));
        Assert.Equal("k=Int32:3", Describe(_events[2].Fields));
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_hear_the_event()
    {
        // Placed between the recorder and the counter on purpose: a plain multicast call would
        // stop at this exception and after would stay 0.
        AnalyticsManager.OnLogEvent += (_, _) => throw new InvalidOperationException("broken sink");
        int after = 0;
        AnalyticsManager.OnLogEvent += (_, _) => after++;
        AnalyticsManager.Log("Custom", "x");
        Assert.Equal(1, after);
        Assert.Single(_events);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Message.Contains("Log Event", StringComparison.Ordinal) && e.Message.Contains("broken sink", StringComparison.Ordinal));
    }

    /// <summary>
    /// Switches only if the start has not already ended in the wanted scene, and returns only when
    /// loading is over, so the screen view has its scene settled.
    /// </summary>
    private void Enter(string scene)
    {
        _host.Step(2);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10)); // the start's own switch first
        if (_host.Engine.Scenes.ActiveScene.Name != scene) SceneLoaderBase.SwitchToScene(scene, 0f);
        Assert.True(_host.Host.StepUntil(() => _host.Engine.Scenes.ActiveScene.Name == scene && !SceneLoaderBase.IsLoadingLevel(), 10));
    }

    private IEnumerable<string> Screens() =>
        _events.Where(e => e.Name == "LogScreen").Select(e => (string)e.Fields!["message"]);

    [Fact]
    public void Entering_Balloons_logs_a_screen_view_named_after_the_scene_and_the_game_mode_follows_when_set()
    {
        Enter("MainMenu");
        Enter("Balloons");
        // Set after two screens are already logged, so these keep their bare names and only the
        // next one gets the suffix, MainMenu_3.
        AnalyticsManager.game_mode = 3;
        Enter("MainMenu");
        _host.Engine.Scenes.LoadScene("None"); // the empty scene between two is no screen
        _host.Step(2);

        // Proves that the empty scene really became active; otherwise its absence from the list
        // would show nothing.
        Assert.Equal("None", _host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "MainMenu", "Balloons", "MainMenu_3" }, Screens().ToArray());
    }

    [Fact]
    public void A_screen_view_listener_may_rename_the_screen_and_an_empty_name_sends_nothing()
    {
        // The name is passed by ref, so the handler's assignment is what gets logged. Balloons
        // becomes empty and is dropped, leaving one entry from two scene changes.
        ScreenViewLogHandler rename = (ref string name, Scene _) => name = name == "Balloons" ? "" : "Menu screen";
        AnalyticsManager.OnScreenViewLog += rename;
        Enter("MainMenu");
        Enter("Balloons");
        Assert.Equal(new[] { "Menu screen" }, Screens().ToArray());
    }
}
