/*
 * Drives the hidden menu from taps on an invisible spot, through the access code window, to the
 * page behind it, and checks what is shown, stored and left behind. HiddenMenuTests boots into a
 * MainMenu built in code; TapSpot and Press send taps at screen points, and OpenPage chains them
 * into the whole route. HiddenInformation.AccessWindow and HiddenWindow.Current are static and
 * tell the tests how far the route has come. PagePoints supplies the extensions for the
 * page-building test. ObsoletedPrefabComponentTests uses the same kind of host to check a
 * component that reports its object and switches it off.
 */
using System.Numerics;
using System.Text;
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.diagnostics;

/// <summary>Points of a module the page tests register: enough Utility points to fill more than a row.</summary>
public static class PagePoints
{
    /// <summary>
    /// The button does nothing when pressed, because the page test only counts how many land in a
    /// row.
    /// </summary>
    private static void Button(RectTransform row, string label) => CanvasConstructor.AddButton(row, label, () => { });

    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U1(RectTransform row) => Button(row, "U1");
    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U2(RectTransform row) => Button(row, "U2");
    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U3(RectTransform row) => Button(row, "U3");
    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U4(RectTransform row) => Button(row, "U4");
    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U5(RectTransform row) => Button(row, "U5");
    [HiddenMenuExtension(HiddenMenuExtension.Utility)] public static void U6(RectTransform row) => Button(row, "U6");
    /// <summary>
    /// Throws before adding a control, so it takes no place in the rows the page test counts.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, -1)] public static void Failing(RectTransform row) => throw new InvalidOperationException("broken point");

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo)]
    public static void Info(StringBuilder text) => text.Append("Module line\n");

    /// <summary>
    /// Adds a text directly to the container with height 70, so it counts as a control row of its
    /// own.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.GUILine)]
    public static void Line(RectTransform container) => CanvasConstructor.AddText("A line of its own", container, 70, 0);
}

/// <summary>
/// The hidden spot, the access window and the page, on code scenes: a menu with the spot in the middle
/// of its canvas, and a game scene to come back to.
/// </summary>
public sealed class HiddenMenuTests : IDisposable
{
    /// <summary>
    /// Kept in a field besides being passed to the host, so that the clear-data test can count the
    /// keys left in the very store the engine uses.
    /// </summary>
    private readonly CountingPrefs _prefs = new();
    private readonly QexTestHost _host;
    private HeadlessHost H => _host.Host;

    /// <summary>Plain preferences that can tell how many keys they hold.</summary>
    private sealed class CountingPrefs : MemoryPreferenceStore
    {
        public int Count => Values.Count;
    }

    public HiddenMenuTests()
    {
        var scenes = QexTestHost.Scenes("InitScene", "Balloons");
        // The menu has to be among the scenes before the host is created from them.
        scenes.Add("MainMenu", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var spot = UiFactory.CreateRect("HiddenSpot", canvas.Transform, new Vector2(100, 100));
            spot.GameObject.AddComponent<Image>().Color = Color.Clear;
            spot.GameObject.AddComponent<HiddenInformation>();
        });
        _host = new QexTestHost(scenes, prefs: _prefs);
        H.Boot();
        // The boot goes through InitScene first, so the tests start only once the menu is the
        // active scene.
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up anew at each use, since the component goes away with the menu scene and a stored
    /// reference would go stale.
    /// </summary>
    private static HiddenInformation Spot => PlayKit.Find<HiddenInformation>();

    private void TapSpot(int times, double secondsBetween)
    {
        // The screen point is taken once, before the taps. In a series of 12 the access window
        // opens at the sixth, the menu scene is gone, and a new lookup would no longer find the
        // spot.
        var p = PlayKit.UiScreenPoint(Spot);
        for (int i = 0; i < times; i++)
        {
            H.Tap(p.X, p.Y);
            H.Step(2);
            // No wait follows the last tap, so a series of six spans five gaps: 5 × 0.3 = 1.5 s,
            // or 5 × 1.7 = 8.5 s, plus the frames stepped for the taps.
            if (i < times - 1) H.StepSeconds(secondsBetween);
        }
        H.Step();
    }

    /// <summary>
    /// Finds the control by its path below the given transform and taps its screen point, so the
    /// press takes the player's input route instead of calling a handler. A wrong path fails the
    /// test with a null reference.
    /// </summary>
    private void Press(Transform under, string path)
    {
        var target = under.Find(path)!.GameObject.GetComponent<Graphic>()!;
        var p = PlayKit.UiScreenPoint(target);
        H.Tap(p.X, p.Y);
        H.Step(2);
    }

    /// <summary>
    /// Turns a missing window into a clear message at the point of use.
    /// </summary>
    private AccessGateWindow Gate => HiddenInformation.AccessWindow ?? throw new InvalidOperationException("no access window");

    /// <summary>
    /// Takes the full route of taps, code and Enter. The page is built over several frames, so it
    /// is handed back only once IsBuilt is true, with a limit of two seconds.
    /// </summary>
    private HiddenWindow OpenPage()
    {
        TapSpot(6, 0.2);
        Gate.passwordInput.Text = "8374";
        Press(Gate.baseTran, "Enter");
        Assert.True(H.StepUntil(() => HiddenWindow.Current is { IsBuilt: true }, 2));
        return HiddenWindow.Current!;
    }

    [Theory]
    [InlineData(6, 0.3, true)]
    [InlineData(5, 0.3, false)]
    [InlineData(6, 1.7, false)]  // the sixth tap comes after 8.5 s: a new series has begun
    [InlineData(12, 0.2, true)]
    public void More_than_five_taps_within_eight_seconds_open_the_access_window(int taps, double secondsBetween, bool opens)
    {
        TapSpot(taps, secondsBetween);
        // Five taps are one too few. With 12, the six that follow the opening must leave the
        // window as it is.
        Assert.Equal(opens, HiddenInformation.AccessWindow is not null);
        Assert.Equal(opens ? "HiddenMenu" : "MainMenu", H.ActiveSceneName);
    }

    [Fact]
    public void The_access_window_has_its_own_scene_and_camera_and_a_switched_off_spot_counts_nothing()
    {
        // Six taps at this pace would open the window on an active spot, so the null below can
        // only come from the switch.
        Spot.active = false;
        TapSpot(6, 0.1);
        Assert.Null(HiddenInformation.AccessWindow);

        // Opens the window directly, without the spot and its tap count.
        HiddenInformation.ShowAccessWindow();
        H.Step(2);
        Assert.Equal("HiddenMenu", H.ActiveSceneName);
        var camera = H.Find("Camera")!.GetComponent<Camera>()!;
        // The same colour in bytes is 140, 57, 57: 140 / 255 = 0.549 and 57 / 255 = 0.2235.
        Assert.Equal(new Color(0.54901963f, 0.22352941f, 0.22352941f, 1f), camera.BackgroundColor);
        Assert.NotNull(camera.GetComponent<Motorix.Audio.AudioListener>());
        Assert.Null(GameObject.FindFirstObjectOfType<HiddenInformation>()); // the menu is gone meanwhile
    }

    [Fact]
    public void A_wrong_code_keeps_the_window_open_logs_nothing_of_it_and_the_right_code_opens_the_page()
    {
        TapSpot(6, 0.2);
        Gate.passwordInput.Text = "1234";
        Press(Gate.baseTran, "Enter");
        // A wrong code must change nothing: the window stays, no page exists and isOpened is still
        // false, so the player can simply type again.
        Assert.NotNull(HiddenInformation.AccessWindow);
        Assert.Null(HiddenWindow.Current);
        Assert.False(HiddenInformation.isOpened);

        Gate.passwordInput.Text = "8374";
        Press(Gate.baseTran, "Enter");
        Assert.Null(HiddenInformation.AccessWindow);
        // The access window closes at once, but the page needs further frames to be built.
        Assert.True(H.StepUntil(() => HiddenWindow.Current is { IsBuilt: true }, 2));
        Assert.True(HiddenInformation.isOpened);
        // Neither the refused code nor the accepted one may show up in a log message, and the
        // accepted one must also be absent from the scene dump.
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Message.Contains("1234", StringComparison.Ordinal) || e.Message.Contains("8374", StringComparison.Ordinal));
        Assert.DoesNotContain("8374", SceneDump.ToJson(_host.Engine), StringComparison.Ordinal);
    }

    [Fact]
    public void The_code_comes_from_the_settings()
    {
        // Changed after the boot, so the test passes only if the code is read from the settings
        // later than that. The code that works in the other tests must now be refused.
        QexSettings.settings.hidden_menu_access_code = "2468";
        TapSpot(6, 0.2);
        Gate.passwordInput.Text = "8374";
        Press(Gate.baseTran, "Enter");
        Assert.Null(HiddenWindow.Current);
        Gate.passwordInput.Text = "2468";
        Press(Gate.baseTran, "Enter");
        Assert.NotNull(HiddenWindow.Current);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Balloons")]
    public void Cancel_and_Close_go_back_to_the_scene_the_player_was_in(string scene)
    {
        // The constructor already leaves the game in MainMenu, so only the other scene has to be
        // loaded.
        if (scene != "MainMenu") _host.Engine.Scenes.LoadScene(scene);
        H.Step();
        HiddenInformation.ShowAccessWindow();
        H.Step();
        Press(Gate.baseTran, "Cancel");
        Assert.Equal(scene, H.ActiveSceneName);

        // The second round goes one step further, through the page, so the scene to return to must
        // survive the change from access window to page.
        HiddenInformation.ShowAccessWindow();
        H.Step();
        Gate.passwordInput.Text = "8374";
        Press(Gate.baseTran, "Enter");
        Assert.True(H.StepUntil(() => HiddenWindow.Current is { IsBuilt: true }, 2));
        Press(HiddenWindow.Current!.baseTran, "RectView/Content/Controls/Horizontal/Close");
        Assert.Equal(scene, H.ActiveSceneName);
        Assert.True(EventSystem.Exists);
        Assert.Null(HiddenWindow.Current);
    }

    [Fact]
    public void The_page_builds_step_by_step_with_its_information_and_every_extension()
    {
        // The points take different parameter types, so the array is typed as Delegate, and
        // Register must accept each one.
        foreach (var point in new Delegate[] { PagePoints.U1, PagePoints.U2, PagePoints.U3, PagePoints.U4, PagePoints.U5, PagePoints.U6, PagePoints.Failing, PagePoints.Info, PagePoints.Line })
            Assert.True(HiddenMenuExtensions.Register(point));
        HiddenInformation.onCreateGUI += container => CanvasConstructor.AddText("Listener line", container, 70, 0);
        _host.Engine.App.Identifier = "com.example.game";
        _host.Engine.App.Version = "2.3.4";

        // Goes straight to the page and names the scene to return to. The page object exists right
        // away but is still unbuilt, so its progress can be watched from the first frame.
        HiddenInformation.ShowWindow("MainMenu");
        var page = HiddenWindow.Current!;
        var seen = new List<float>();
        while (!page.IsBuilt)
        {
            // Stops after ten frames, so a build that gets stuck fails the test instead of looping
            // for ever.
            Assert.True(seen.Count < 10, "the page never finished");
            H.Step();
            seen.Add(page.Progress);
        }
        // Progress is read once per frame, so these three stages must each be the state at the end
        // of some frame.
        Assert.Contains(0.4f, seen);
        Assert.Contains(0.5f, seen);
        Assert.Contains(0.7f, seen);
        Assert.Null(page.baseTran.Find("Loading"));

        var info = page.infoText!.Content!;
        Assert.StartsWith("com.example.game: <b>2.3.4</b>\nMotorix: <b>", info, StringComparison.Ordinal);
        Assert.Contains("</b> Prototype: <b>7.11.0</b>\nCore: ", info, StringComparison.Ordinal);
        Assert.EndsWith("\nModule line", info, StringComparison.Ordinal); // the last line break is taken off
        // The height is 30 per line, and the number of lines is the line breaks plus one: 9 breaks
        // would make 10 lines and a height of 300.
        Assert.Equal(30f * (info.Count(c => c == '\n') + 1), ((RectTransform)page.infoText.Transform).SizeDelta.Y);

        // The framework's row; the three framework points and six module buttons (the failing one does not
        // count) fill a row of seven and start another; then the listener's line and the two GUILine
        // points' (the framework's quality line and the module's).
        Assert.Equal(6, page.ControlRows);
        // Three button rows and three single lines make six, at 70 each: 420.
        Assert.Equal(6 * 70f, page.controlLines!.SizeDelta.Y);
        var rows = page.controlLines.Children.Where(c => c.GameObject.Name == "Horizontal").ToList();
        // The first row holds the page's own four controls. The nine Utility controls, 3 + 6, then
        // split into 7 and 2.
        Assert.Equal([4, 7, 2], rows.Select(r => r.ChildCount));
        // The debug toggle comes first among the Utility controls because its priority is 100.
        Assert.Equal("Debug Qex", rows[1].GetChild(0).GetComponentInChildren<Text>()!.Content);
        Assert.True(_host.Logged(LogKind.Exception, "Hidden menu attach Utility extension failed. Target: Playroom.Tests.diagnostics.PagePoints.Failing"));
    }

    [Fact]
    public void Clear_data_asks_first_and_then_leaves_no_stored_key_and_the_consent_to_ask_again()
    {
        // Puts keys in both the plain and the secure store. The consent key also serves to show
        // that Keep deletes nothing.
        _host.Engine.Prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
        _host.Engine.Prefs.SetInt("qexgroupvolumeFX", 1);
        _host.Engine.SecurePrefs.SetInt("SessionCount", 12);
        var page = OpenPage();

        Press(page.baseTran, "RectView/Content/Controls/Horizontal/ClearData");
        Assert.NotNull(page.clearDataQuestion);
        Press(page.baseTran, "ClearDataQuestion/Card/Horizontal/Keep");
        Assert.Null(page.clearDataQuestion);
        Assert.True(_host.Engine.Prefs.HasKey(PrefsKeys.IsPrivacyAgree));

        Press(page.baseTran, "RectView/Content/Controls/Horizontal/ClearData");
        Press(page.baseTran, "ClearDataQuestion/Card/Horizontal/Delete");
        H.Step(2);

        // Counting the whole store catches keys the test did not write itself, which a check by
        // name would miss.
        Assert.Equal(0, _prefs.Count);
        Assert.False(_host.Engine.SecurePrefs.HasKey("SessionCount"));
        Assert.True(LockPrivacy.ConsentNeeded(_host.Engine.Prefs));
        Assert.Equal("Data cleared", page.clearDataButton!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Rate_app_opens_the_games_rating_page()
    {
        var page = OpenPage();
        Press(page.baseTran, "RectView/Content/Controls/Horizontal/RateApp");
        // Compares the whole list, so the press must open this one address and nothing else.
        Assert.Equal([QexSettings.settings.desktop_store_url], _host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void The_test_helper_toggle_adds_the_overlay_to_the_service_canvas_and_takes_it_away()
    {
        var page = OpenPage();
        Press(page.baseTran, "RectView/Content/Controls/Horizontal/TestHelper");
        Assert.NotNull(TestHelper.Instance);
        // The overlay hangs on the service canvas and not on the page that switched it on.
        Assert.Same(ServiceContainer.canvas, TestHelper.Instance!.Transform.Parent);
        Press(page.baseTran, "RectView/Content/Controls/Horizontal/TestHelper");
        H.Step();
        Assert.Null(TestHelper.Instance);
    }
}

/// <summary>
/// Boots into a menu holding one object with the obsolete component, then checks the error it logs
/// and that the object ends up inactive.
/// </summary>
public sealed class ObsoletedPrefabComponentTests : IDisposable
{
    private readonly QexTestHost _host;

    public ObsoletedPrefabComponentTests()
    {
        var scenes = QexTestHost.Scenes("InitScene");
        // The comment is set while the scene is being built, before the component starts and puts
        // it into its message.
        scenes.Add("MainMenu", _ => new GameObject("OldBanner").AddComponent<ObsoletedPrefabComponent>().comment = "use the new banner");
        _host = new QexTestHost(scenes);
        _host.Host.Boot();
        Assert.True(PlayKit.WaitForScene(_host.Host, "MainMenu"));
        // The component acts when it starts, so frames have to pass before the test looks at the
        // result.
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_obsolete_object_says_so_when_it_starts_and_switches_itself_off()
    {
        // The message is put together from the object's name, the scene's name and the comment.
        Assert.True(_host.Logged(LogKind.Error, "Game object OldBanner on scene MainMenu are obsoleted: use the new banner"));
        // Only the object's own active flag is off: it still exists and can still be found by
        // name.
        Assert.False(_host.Host.Find("OldBanner")!.ActiveSelf);
    }
}
