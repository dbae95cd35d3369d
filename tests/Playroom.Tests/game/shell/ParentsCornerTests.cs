/*
 * Drives the parent gate and the features behind it through messages, taps and stored preferences.
 * A typical test registers listeners with Heard, broadcasts a request or asks the app to close,
 * steps once so the gate opens, and types a year with Type; the fourth digit submits it, with no
 * confirm key. A passing year sends the answer that belongs to the pending request, and the
 * listeners, opened addresses or quit flag show the result. The consent and rate panel tests write
 * their preferences first and activate the component afterwards, because it decides from what is
 * stored.
 */
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>
/// The grown-ups' corner: the birth-year gate on the service canvas, typed on through screen taps; the
/// requests it guards (rating, policy, terms, quitting); the consent blocker; the rate panel's rules.
/// </summary>
public sealed class ParentsCornerTests : IDisposable
{
    /// <summary>
    /// The fixed date that the birth-year cases are worked out from; changing its year means
    /// changing those cases too.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly QexTestHost _host;
    private HeadlessHost H => _host.Host;

    public ParentsCornerTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"));
        // Set before booting, so that code reading the wall clock during start-up already sees the
        // fixed date.
        WallClock.Set(() => Today);
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
    }

    public void Dispose() => _host.Dispose();

    private static ParentControlManager Gate => ParentControlManager.Shared ?? throw new InvalidOperationException("no gate");

    /// <summary>
    /// Returns the live list that the listeners append to, so it must be called before the
    /// broadcast and can be read again later. Names stand in order of arrival, which also reveals
    /// an answer sent twice.
    /// </summary>
    private List<string> Heard(params EventsName[] messages)
    {
        var heard = new List<string>();
        foreach (var m in messages) Messenger.AddListener(m, () => heard.Add(m.ToString()));
        return heard;
    }

    /// <summary>Types on the keypad the way a parent does: a tap on each key where it is on the screen.</summary>
    private void Type(string digits)
    {
        foreach (var d in digits)
        {
            // The key object is found by its digit, so '4' taps Card/Key4; renaming the keys in
            // the scene breaks this lookup.
            var key = Gate.Panel!.Transform.Find("Card/Key" + d)!.GameObject.GetComponent<Button>()!;
            var p = PlayKit.UiScreenPoint(key);
            H.Tap(p.X, p.Y);
            // A step after each tap lets the gate take one digit before the next arrives.
            H.Step();
        }
    }

    /// <summary>
    /// Ages count by year alone, without month or day. In 2026 the limits are 18 (2008 passes, 2009
    /// is 17 and fails) and 105 (1921 passes, 1920 is 106 and fails).
    /// </summary>
    [Theory]
    [InlineData(1980, true)]
    [InlineData(2008, true)]   // exactly eighteen
    [InlineData(1921, true)]
    [InlineData(2009, false)]  // seventeen
    [InlineData(2026, false)]  // this year
    [InlineData(2031, false)]  // the future
    [InlineData(1920, false)]  // implausibly old
    [InlineData(1066, false)]
    public void The_birth_year_rule_lets_adults_through(int year, bool passes) =>
        Assert.Equal(passes, ParentControlManager.IsAdultBirthYear(year, Today.Year));

    [Fact]
    public void A_year_typed_on_the_keypad_answers_only_the_pending_request_and_closes_the_gate()
    {
        // Listens for all four answers, not just the expected one, so an answer to a request
        // nobody made would show up in the list.
        var heard = Heard(EventsName.GoodTerms, EventsName.GoodPolicy, EventsName.RateGoodResponce, EventsName.GoodQuit);
        Messenger.Broadcast(EventsName.CheckTerms);
        H.Step();
        Assert.True(Gate.IsOpen);

        // Three digits are displayed but not judged; the fourth completes 1984, an age of 42, and
        // triggers answer, closing and clearing at once.
        Type("198");
        Assert.Equal("198", Gate.TypedText);
        Assert.Equal("198", Gate.InputLabel!.Content);
        Assert.Empty(heard);
        Type("4");

        Assert.Equal(["GoodTerms"], heard);
        Assert.False(Gate.IsOpen);
        Assert.Equal("", Gate.InputLabel!.Content);
    }

    [Fact]
    public void Digits_from_the_keyboard_type_nothing_so_a_toddler_on_the_number_row_never_finds_a_year()
    {
        var heard = Heard(EventsName.GoodQuit);
        H.Engine.App.RequestClose();
        H.Step();
        Assert.True(Gate.IsOpen);

        // Keyboard input can arrive as key presses or as text, so both routes are tried with
        // digits that would pass on the keypad.
        foreach (var key in new[] { KeyCode.Alpha1, KeyCode.Alpha9, KeyCode.Alpha8, KeyCode.Alpha4 })
        {
            H.Engine.Input.QueueKey(key);
            H.Step();
        }
        H.Engine.Input.QueueText("1984");
        H.Step();

        Assert.Equal("", Gate.TypedText);
        Assert.Empty(heard);
        Assert.True(Gate.IsOpen);
        Assert.False(H.Engine.App.QuitRequested);
    }

    [Theory]
    [InlineData("2015")]  // a child's year
    [InlineData("2026")]  // this year
    [InlineData("9999")]
    public void A_wrong_year_clears_the_display_sends_nothing_and_the_gate_stays_for_a_new_try(string year)
    {
        var heard = Heard(EventsName.RateGoodResponce);
        Messenger.Broadcast(EventsName.RateRequest);
        H.Step();
        Type(year);
        Assert.Empty(heard);
        Assert.True(Gate.IsOpen);
        Assert.Equal("", Gate.TypedText);

        // No new request is broadcast: the pending one survives the wrong year, and the next good
        // year answers it.
        Type("1990");
        Assert.Equal(["RateGoodResponce"], heard);
    }

    [Fact]
    public void A_leading_zero_vanishes_and_the_next_digits_start_a_fresh_number()
    {
        Messenger.Broadcast(EventsName.CheckPolicy);
        H.Step();
        Type("0");
        Assert.Equal("", Gate.TypedText);
        // If the zero had been kept, the display would read 019 and the fourth digit would come
        // one key too early.
        Type("19");
        Assert.Equal("19", Gate.TypedText);
    }

    [Fact]
    public void A_tap_beside_the_card_closes_the_gate_without_an_answer()
    {
        var heard = Heard(EventsName.GoodPolicy);
        Messenger.Broadcast(EventsName.CheckPolicy);
        H.Step();
        Type("19");
        H.Tap(20, 700);
        H.Step();
        Assert.False(Gate.IsOpen);
        Assert.Empty(heard);
        // Opened again, it starts empty.
        Messenger.Broadcast(EventsName.CheckPolicy);
        H.Step();
        Assert.Equal("", Gate.TypedText);
    }

    [Fact]
    public void The_window_close_request_opens_the_gate_and_only_a_passed_gate_quits()
    {
        var app = _host.Engine.App;
        app.RequestClose();
        H.Step();
        Assert.False(app.QuitRequested);
        // The close request is held rather than dropped, and the gate remembers that quitting is
        // what it guards.
        Assert.Equal(1, app.CloseRequestsHeld);
        Assert.True(Gate.IsOpen);
        Assert.Equal(TypeCheck.quit, Gate.checkType);

        // 2020 gives an age of 6, so the app stays open with the request still pending; 1975 gives
        // 51 and releases it.
        Type("2020");
        Assert.False(app.QuitRequested);
        Type("1975");
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void Without_a_gate_listening_a_close_request_quits_as_usual()
    {
        // With the gate's object inactive nothing holds the request, so the quit flag is set
        // within the call and no step is needed.
        Gate.GameObject.SetActive(false);
        _host.Engine.App.RequestClose();
        Assert.True(_host.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_policy_and_terms_pages_open_through_the_gate_and_only_as_https_addresses_from_the_settings()
    {
        var privacy = new GameObject("Privacy").AddComponent<LockPrivacy>();
        // Fetched once and read at every stage below, so the test relies on this collection
        // growing in place.
        var opened = _host.Engine.App.OpenedUrls;

        Messenger.Broadcast(EventsName.CheckPolicy);
        H.Step();
        Assert.Empty(opened);
        Type("1984");
        Assert.Equal([QexSettings.settings.android_policy_url], opened);

        // The blocker's own link asks through the gate too.
        privacy.ClickReadTerms();
        H.Step();
        Assert.Single(opened);
        Type("1984");
        Assert.Equal(QexSettings.settings.android_terms_url, opened[^1]);

        // Refused addresses return false and are not recorded, which is why the count below is
        // still 2.
        Assert.False(ExternalLinks.Open("javascript:alert(1)"));
        Assert.False(ExternalLinks.Open("file:///etc/passwd"));
        Assert.False(ExternalLinks.Open("http://qex.example/plain"));
        Assert.Equal(2, opened.Count);
        Assert.True(_host.Logged(LogKind.Warning, "only https addresses are opened"));
    }

    /// <summary>
    /// The blocker stays hidden only when the stored consent is 1 and the local version has kept up
    /// with the required one: 2 against 2 hides it, 2 against 3 shows it.
    /// </summary>
    [Theory]
    // accepted, local version, required version → blocker shown
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(1, 2, 2, false)]
    [InlineData(1, 2, 3, true)]   // the terms changed since
    [InlineData(2, 5, 0, true)]   // only a stored 1 counts as accepted
    public void Consent_is_asked_for_until_the_current_terms_version_is_accepted(int agreed, int local, int required, bool shown)
    {
        var prefs = _host.Engine.Prefs;
        prefs.SetInt(PrefsKeys.IsPrivacyAgree, agreed);
        prefs.SetInt(PrefsKeys.PrivacyAgreeLocalVer, local);
        prefs.SetInt(PrefsKeys.PrivacyAgreeServVer, required);
        var block = new GameObject("Block");
        var holder = new GameObject("Privacy");
        // Held inactive until Block is assigned, because activation makes the component decide,
        // and the result is read right after it without a step.
        holder.SetActive(false);
        var privacy = holder.AddComponent<LockPrivacy>();
        privacy.Block = block;
        holder.SetActive(true);
        Assert.Equal(shown, block.ActiveSelf);

        privacy.ClickYes();
        Assert.False(block.ActiveSelf);
        Assert.Equal(1, prefs.GetInt(PrefsKeys.IsPrivacyAgree));
        // Accepting copies the required version over the local one, even downwards: in the last
        // case 5 becomes 0.
        Assert.Equal(required, prefs.GetInt(PrefsKeys.PrivacyAgreeLocalVer));
        Assert.False(LockPrivacy.ConsentNeeded(prefs));
    }

    /// <summary>
    /// A day is 86,400 seconds and the wait must be exceeded, not just met. While RateShow is 0 the
    /// wait does not count, so the second case shows the panel although its start time is now.
    /// </summary>
    [Theory]
    // FirstPlay, RateShow, RateGood, seconds since the last showing → shown
    [InlineData(0, 0, 0, 0, false)]          // fresh install
    [InlineData(1, 0, 0, 0, true)]           // after the first finished game
    [InlineData(1, 1, 0, 86400, false)]      // exactly a day: not yet
    [InlineData(1, 1, 0, 86401, true)]
    [InlineData(1, 1, 1, 10_000_000, false)] // rated: never again
    public void The_rate_panel_shows_after_the_first_game_then_at_most_once_a_day(int firstPlay, int shown, int rated, int ago, bool expected)
    {
        var prefs = _host.Engine.Prefs;
        int now = (int)RatePanel.GetCurTime();
        prefs.SetInt(PrefsKeys.FirstPlay, firstPlay);
        prefs.SetInt(PrefsKeys.RateShow, shown);
        prefs.SetInt(PrefsKeys.RateGood, rated);
        prefs.SetInt(PrefsKeys.RateStartTime, now - ago);

        var panel = MakeRatePanel(out var root);
        H.Step();
        Assert.Equal(expected, root.ActiveSelf);
        if (expected)
        {
            Assert.Equal(1, prefs.GetInt(PrefsKeys.RateShow));
            // Showing the panel restarts the day's wait. The comparison can be exact because the
            // test clock stands still.
            Assert.Equal(now, prefs.GetInt(PrefsKeys.RateStartTime));
        }
        _ = panel;
    }

    [Fact]
    public void Rating_goes_through_the_gate_and_then_the_panel_never_shows_again()
    {
        var prefs = _host.Engine.Prefs;
        prefs.SetInt(PrefsKeys.FirstPlay, 1);
        MakeRatePanel(out var root);
        H.Step();
        Assert.True(root.ActiveSelf);

        Messenger.Broadcast(EventsName.RateRequest); // the panel's rate button
        H.Step();
        Assert.Empty(_host.Engine.App.OpenedUrls);
        Type("1990");

        Assert.Equal([QexSettings.settings.desktop_store_url], _host.Engine.App.OpenedUrls);
        Assert.False(root.ActiveSelf);
        Assert.Equal(1, prefs.GetInt(PrefsKeys.RateGood));

        // Puts the last showing far in the past, so the day's wait is over and only the stored
        // RateGood can keep the second panel hidden.
        prefs.SetInt(PrefsKeys.RateStartTime, 0);
        MakeRatePanel(out var later);
        H.Step();
        Assert.False(later.ActiveSelf);
    }

    [Fact]
    public void Closing_the_rate_panel_asks_again_a_day_later()
    {
        var prefs = _host.Engine.Prefs;
        prefs.SetInt(PrefsKeys.FirstPlay, 1);
        var panel = MakeRatePanel(out var root);
        H.Step();
        panel.ClosePanel();
        Assert.False(root.ActiveSelf);
        Assert.Equal((int)RatePanel.GetCurTime(), prefs.GetInt(PrefsKeys.RateStartTime));

        // One second more than a day, since exactly 86,400 would still be too early. The new time
        // must be in place before the next panel is made.
        WallClock.Set(() => Today.AddSeconds(86401));
        MakeRatePanel(out var nextDay);
        H.Step();
        Assert.True(nextDay.ActiveSelf);
    }

    /// <summary>
    /// Builds a panel without its scene. Both objects start inactive: the root, so that finding it
    /// active proves the panel switched it on, and the holder, so that the component does not wake
    /// before its root is set.
    /// </summary>
    private static RatePanel MakeRatePanel(out GameObject root)
    {
        root = new GameObject("RateRoot");
        root.SetActive(false);
        var holder = new GameObject("RatePanel");
        holder.SetActive(false);
        var panel = holder.AddComponent<RatePanel>();
        // The private field is reached by its name as a string, so renaming it compiles but makes
        // this line throw.
        typeof(RatePanel).GetField("_root", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(panel, root);
        holder.SetActive(true);
        return panel;
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_hear_the_message_in_order()
    {
        var heard = new List<int>();
        Messenger.AddListener("Ping", () => heard.Add(1));
        // Registered between two working listeners, so the list 1, 3 shows both that the exception
        // did not stop the broadcast and that order was kept.
        Messenger.AddListener("Ping", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("Ping", () => heard.Add(3));
        Messenger.Broadcast("Ping");
        // A message without listeners must pass quietly; an exception here would fail the test.
        Messenger.Broadcast("Nobody listens");
        Assert.Equal([1, 3], heard);
        Assert.Contains(_host.Engine.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception && e.Message.Contains("Messenger.Broadcast(Ping)") && e.Message.Contains("boom"));
    }
}
