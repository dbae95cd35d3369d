/*
 * Exercises the panels a player meets over a scene: dialogues, warnings, the quit question and
 * service messages. The constructor boots to MainMenu in English, and each test then opens panels,
 * steps frames and checks visibility, text and disposal. Closing has two stages, as the logical
 * state changes at once while the object lives on for its closing animation. Panels cover one
 * another, so several tests check what happens to the one underneath.
 */
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.screen;

public sealed class PanelsTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));

    public PanelsTests()
    {
        // Set before Boot so that start-up sees an English system culture. The expected texts
        // below depend on it.
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose() => _host.Dispose();

    private static DialoguePanel Dialogue(bool links = false, bool closeWhenCovered = true)
    {
        var root = new GameObject("Dialogue", typeof(RectTransform));
        // The root stays inactive while the component is added and its fields are filled, so the
        // panel is enabled with its card, blocker and options already set.
        root.SetActive(false);
        var card = new GameObject("Card", typeof(RectTransform));
        card.Transform.SetParent(root.Transform, false);
        var blocker = new GameObject("Blocker", typeof(RectTransform));
        blocker.Transform.SetParent(root.Transform, false);
        var panel = root.AddComponent<DialoguePanel>();
        panel.pannel = (RectTransform)card.Transform;
        panel.blocker = blocker;
        panel.contains_external_links = links;
        panel.disable_on_overlap_view = closeWhenCovered;
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The helper that builds the dialogue adds no click handler to the blocker, so finding one
    /// here relies on the panel having attached it.
    /// </summary>
    private static void ClickBlocker(DialoguePanel panel) => panel.blocker!.GetComponent<PointerClickHandler>()!.Click(null);

    [Fact]
    public void A_dialogue_starts_closed_ignores_background_clicks_while_opening_and_closes_on_a_later_one()
    {
        var panel = Dialogue();
        var seen = new List<bool>();
        panel.OnVisibleChanged.AddListener(seen.Add);
        _host.Step();
        Assert.False(panel.pannel!.GameObject.ActiveSelf);

        panel.TogglePannel();
        _host.Step(3);
        // Three frames in, the card is still growing, and a click now must not close it. Otherwise
        // the tap that opened a dialogue could also dismiss it.
        ClickBlocker(panel);
        Assert.True(panel.isVisible);

        _host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, panel.pannel.LocalScale);
        ClickBlocker(panel);
        Assert.False(panel.isVisible);
        // isVisible turns false at once, but the card stays active until the shrinking ends, so
        // code that needs the closed look must wait for the object and not the flag.
        Assert.True(panel.pannel.GameObject.ActiveSelf); // shrinking
        _host.StepSeconds(0.3);
        Assert.False(panel.pannel.GameObject.ActiveSelf);
        Assert.False(panel.blocker!.ActiveSelf);
        // The first false is the report of the closed state at start. The ignored click adds no
        // entry.
        Assert.Equal([false, true, false], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dialogue_with_links_closes_or_waits_underneath_when_another_view_opens_above(bool closeWhenCovered)
    {
        var panel = Dialogue(links: true, closeWhenCovered);
        _host.Step();
        panel.ShowPannel(true, false);
        var cover = WarningPanel.Show(false, true);
        _host.StepSeconds(0.3);
        // When set to close, the dialogue is no longer visible and stays away after the cover
        // leaves. Otherwise isVisible stays true although the card is inactive, and the card
        // returns once the cover is hidden.
        Assert.Equal(!closeWhenCovered, panel.isVisible);
        Assert.False(panel.pannel!.GameObject.ActiveSelf);

        cover.HideMessage();
        _host.Step();
        Assert.Equal(!closeWhenCovered, panel.pannel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_warning_shown_over_another_hides_it_and_gives_it_back_when_closed()
    {
        var first = WarningPanel.Show("first", false, true);
        var second = WarningPanel.Show("second", false, true);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(second, WarningPanel.Current);
        second.HideMessage();
        Assert.True(first.GameObject.ActiveSelf);
        // Hiding the second panel makes the first one current immediately, while the second object
        // is destroyed later, within the 0.6 seconds stepped next.
        Assert.Same(first, WarningPanel.Current);
        _host.StepSeconds(0.6);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void Try_later_keeps_a_shown_panel_as_it_is()
    {
        var shown = WarningPanel.Show("Keep me", true, false);
        // A panel is already up, so the call returns it with its message untouched. Once it is
        // hidden, the same call creates a panel with the standard text.
        var again = WarningPanel.ShowWarningTryLater(true, false);
        Assert.Same(shown, again);
        Assert.Equal("Keep me", shown.warning_text!.Content);
        shown.HideMessage();
        Assert.Equal("Oh, something broken. Please try again later.", WarningPanel.ShowWarningTryLater(true, false).warning_text!.Content);
    }

    [Fact]
    public void A_delayed_close_counts_real_seconds_also_while_the_game_is_paused()
    {
        var panel = WarningPanel.Show("bye", true).HideMessage(2f);
        _host.Engine.Time.TimeScale = 0f;
        // 1.9 seconds is short of the 2 second delay, and the next 0.2 brings it to 2.1. Game time
        // is stopped, so a scaled countdown would never end.
        _host.StepSeconds(1.9);
        Assert.False(panel.disposed);
        _host.StepSeconds(0.2);
        Assert.True(panel.disposed);
        // A disposed panel no longer counts as shown, though its object is still alive for the
        // closing animation.
        Assert.False(WarningPanel.IsShown);
        _host.StepSeconds(0.6);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Accept_and_cancel_run_their_listeners_and_close_the_panel_when_asked()
    {
        int accepted = 0, cancelled = 0;
        // The flag decides whether pressing also closes: accept leaves the panel open, cancel
        // closes it. The null listener added last must neither throw nor replace the earlier one.
        var panel = WarningPanel.Show("Sure?", true).OnAccept(() => accepted++, false).OnCancel(() => cancelled++, true).OnCancel(null, true);
        panel.accept_button!.Press();
        Assert.False(panel.disposed);
        panel.image!.GameObject.SetActive(true);
        panel.SetImage(null, false).image!.GetComponent<PointerClickHandler>()!.Click(null); // the picture acts as accept
        // One count from the button and one from the picture, which run the same listener.
        Assert.Equal(2, accepted);
        panel.cancel_button!.Press();
        Assert.Equal(1, cancelled);
        Assert.True(panel.disposed);
    }

    [Fact]
    public void Please_wait_shows_the_language_text_and_the_spinning_indicator_and_closes_on_a_background_tap()
    {
        var panel = WarningPanel.ShowPleaseWait(true);
        Assert.Equal("Please wait", panel.warning_text!.Content);
        Assert.NotNull(panel.process_indicator!.GetComponent<EndlessRotation>());
        _host.Step();
        float before = panel.process_indicator.FillAmount;
        _host.StepSeconds(0.3);
        // The fill changes without SetProgress being called, so the rotation component drives it.
        // Setting a fixed progress must remove that component, or it would overwrite the 0.4.
        Assert.NotEqual(before, panel.process_indicator.FillAmount);
        panel.SetProgress(0.4f);
        _host.Step();
        Assert.Null(panel.process_indicator.GetComponent<EndlessRotation>());
        Assert.Equal(0.4f, panel.process_indicator.FillAmount);
        panel.OnPointerClick(new PointerEventData());
        Assert.True(panel.disposed);
    }

    [Fact]
    public void Without_a_template_an_inert_panel_takes_every_call_and_leaves_when_closed()
    {
        // A unique empty directory serves as the content root, so the panel prefab cannot be found
        // there.
        var root = Path.Combine(Path.GetTempPath(), "qex-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // Scoped to the try block, so this host is disposed before the finally clause deletes
            // its directory.
            using var host = new QexTestHost(QexTestHost.Scenes("InitScene"), contentRoot: root);
            host.Host.Boot();
            // Every call in the chain must return a usable panel and not null, so callers need no
            // check when the template is missing.
            var panel = WarningPanel.ShowNoConnection(true).SetTitle("t").SetMessage("m").OnAccept(null).SetEndlessProgress(true).SetProgress(0.5f);
            Assert.True(panel.is_empty_template);
            Assert.False(panel.TryGetToggleValue(out _));
            panel.HideMessage();
            host.Step();
            Assert.False(panel.IsAlive);
            Assert.True(host.Logged(LogKind.Warning, "Prefab not found to path WarningPanel"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Escape_opens_then_closes_the_quit_question_and_accepting_asks_the_parental_gate()
    {
        var quit = new GameObject("QuitMenu").AddComponent<QuitMenu>();
        int gateAsked = 0;
        // Accepting raises this message and does not quit by itself. The listener stands for the
        // parental gate and counts the requests.
        Messenger.AddListener(EventsName.QuitRequest, () => gateAsked++);
        _host.Host.Key(KeyCode.Escape);
        var panel = quit.panel!;
        Assert.Equal("Do you want to quit ?", panel.warning_text!.Content);
        // With the question open, Escape acts as a refusal: the panel is disposed and no quit is
        // requested. The next press opens a new panel.
        _host.Host.Key(KeyCode.Escape);
        Assert.True(panel.disposed);
        Assert.False(_host.Engine.App.QuitRequested);

        _host.Host.Key(KeyCode.Escape);
        quit.panel!.accept_button!.Press();
        Assert.Equal(1, gateAsked);
        Assert.True(quit.panel.disposed);
    }

    [Fact]
    public void Escape_closes_an_open_dialogue_before_asking_to_quit()
    {
        var quit = new GameObject("QuitMenu").AddComponent<QuitMenu>();
        var dialogue = Dialogue();
        _host.Step();
        dialogue.ShowPannel(true, false);
        // One press must do one thing: it closes the dialogue and leaves quit.panel null. The
        // question appears on the following press.
        _host.Host.Key(KeyCode.Escape);
        Assert.False(dialogue.isVisible);
        Assert.Null(quit.panel);
        _host.Host.Key(KeyCode.Escape);
        Assert.NotNull(quit.panel);
    }

    [Fact]
    public void The_quit_question_speaks_the_chosen_language()
    {
        var quit = new GameObject("QuitMenu").AddComponent<QuitMenu>();
        Languages.SetLanguage(Languages.Language.Russian);
        _host.Step(2);
        // Shown after the language change, so this checks the text chosen at opening, not the
        // translation of an open panel.
        quit.ShowQuitDialogue();
        Assert.Equal("Вы хотите выйти?", quit.panel!.warning_text!.Content);
    }

    [Fact]
    public void A_service_message_placed_lower_centre_sits_at_the_bottom_middle()
    {
        var message = ServiceMessage.Show("hello", 0f)!.SetPosition(ServiceMessage.Placement.BottomCenter);
        var rect = (RectTransform)message.Transform;
        // Pivot and anchor share the bottom middle, so the message grows upwards from the edge and
        // stays centred whatever its width.
        Assert.Equal(new Vector2(0.5f, 0f), rect.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMin);
    }
}
