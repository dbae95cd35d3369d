/*
 * Checks how the game learns whether it is online and what depends on that answer.
 * ConnectivityTests feeds fake sources and hand-set reachability to the monitor, the waiting step,
 * the offline cover, the links and the screensaver hold, moving game time forward by stepping the
 * host. KernelFileReachabilityTests needs no game: it writes small proc and sys trees into a
 * temporary folder and lets LocalNetworkReachability read them. LinkComponentTests boots a game
 * with its own project settings and follows link views and the bundle button through enabling and
 * disabling.
 */
using System.Net.NetworkInformation;
using Motorix;
using Qex;
using R = Motorix.NetworkReachability;

namespace Playroom.Tests.Services;

public sealed class ConnectivityTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));

    public ConnectivityTests()
    {
        // Pinned before Boot because some tests compare English texts without choosing a language,
        // and the machine's own culture must not decide them.
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _host.Host.Boot();
        // The start makes a scene switch of its own; waiting for it here keeps it from falling
        // into the middle of a test's timed steps.
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose() => _host.Dispose();

    private sealed class FakeSource : IReachabilitySource
    {
        /// <summary>
        /// Null means that the source has no answer, which is different from NotReachable: only
        /// null makes the monitor turn to the interfaces.
        /// </summary>
        public R? Current { get; set; }
    }

    private static LocalNetworkReachability.Interface Nic(NetworkInterfaceType type, bool up = true, bool routable = true) => new(type, up, routable);

    /// <summary>
    /// An interface counts only if it is up, routable and neither loopback nor tunnel. Among those
    /// that count, a local network wins over mobile data whatever the order: Wwanpp2 listed before
    /// Wireless80211 still gives the local network.
    /// </summary>
    public static TheoryData<LocalNetworkReachability.Interface[], R> Interfaces => new()
    {
        { [], R.NotReachable },
        { [Nic(NetworkInterfaceType.Loopback)], R.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, routable: false)], R.NotReachable }, // no address or gateway
        { [Nic(NetworkInterfaceType.Wireless80211, up: false)], R.NotReachable },
        { [Nic(NetworkInterfaceType.Tunnel), Nic(NetworkInterfaceType.Loopback)], R.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet)], R.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Wwanpp)], R.ReachableViaCarrierDataNetwork },
        { [Nic(NetworkInterfaceType.Wwanpp2), Nic(NetworkInterfaceType.Wireless80211)], R.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_interfaces_give_the_reachability(LocalNetworkReachability.Interface[] nics, R expected) =>
        Assert.Equal(expected, LocalNetworkReachability.Classify(nics));

    [Fact]
    public void The_monitor_follows_the_desktop_source_when_it_knows_and_the_interfaces_otherwise()
    {
        var desktop = new FakeSource { Current = R.ReachableViaCarrierDataNetwork };
        var local = new FakeSource { Current = R.NotReachable };
        // The desktop source has to be in place before Start, since the first answer is expected
        // at once, without a single frame stepped. The two fakes disagree on purpose, so the
        // result shows which one was asked.
        PlatformServices.Current.Reachability = desktop;
        ConnectivityMonitor.Start(local);
        Assert.Equal(R.ReachableViaCarrierDataNetwork, _host.Engine.App.Reachability);

        desktop.Current = null; // the network manager went away: the interfaces speak
        // Just over the 2 s between looks, so exactly one new look falls due. Its answer comes
        // from a worker and may arrive some frames later.
        _host.StepSeconds(2.1);
        Assert.True(WorkerAnswered(() => _host.Engine.App.Reachability == R.NotReachable));

        local.Current = R.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(1);
        Assert.Equal(R.NotReachable, _host.Engine.App.Reachability); // looked at every 2 s, not every frame
        // Together with the second before it this makes 2.1 s, enough for the next look.
        _host.StepSeconds(1.1);
        Assert.True(WorkerAnswered(() => _host.Engine.App.Reachability == R.ReachableViaLocalAreaNetwork));
    }

    // The interfaces are read on a worker: a frame now and then, in real time, until its answer is in.
    // The frames are a tenth of a millisecond long, so however long a busy machine keeps the worker
    // waiting, the game's clock moves on by well under a second and never reaches the next look.
    private bool WorkerAnswered(Func<bool> condition)
    {
        // Worked limit: 30 s of 5 ms sleeps is at most 6000 frames, and 6000 times 0.0001 s is 0.6
        // s of game time. Even with the 1 s step that follows in the test, the clock stays under
        // the 2 s interval.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            _host.Host.Step(1, 0.0001);
        }
        // Asked once more after the loop, so an answer that came in with the last frame still
        // counts when the time has run out.
        return condition();
    }

    [Fact]
    public void Without_a_monitor_the_state_is_what_was_set()
    {
        _host.Engine.App.Reachability = R.NotReachable;
        // Longer than the monitor's 2 s interval, so a monitor left running would have had time to
        // overwrite the value.
        _host.StepSeconds(3);
        Assert.Equal(R.NotReachable, _host.Engine.App.Reachability);
    }

    // ----- the wait step -----

    private string? Message(WaitAllowInternet wait) => wait.dialogVisible ? wait.panel?.warning_text?.Content : null;

    /// <summary>
    /// WaitAllowInternet is driven by hand like a coroutine: MoveNext returns true while the caller
    /// must go on waiting and false once it may proceed.
    /// </summary>
    [Fact]
    public void On_wifi_the_wait_ends_at_its_first_step_without_a_message()
    {
        _host.Engine.App.Reachability = R.ReachableViaLocalAreaNetwork;
        var wait = new WaitAllowInternet();
        Assert.False(wait.MoveNext());
        Assert.False(wait.dialogVisible);
        Assert.Equal((R)255, wait.currentReachability);
    }

    /// <summary>
    /// The first step only waits and the message comes with the second, so a network that returns
    /// within one step never makes a dialogue flash up. When the network is back, the same call
    /// that ends the wait also takes the message away.
    /// </summary>
    [Theory]
    [InlineData(Languages.Language.English, "Waiting for network connection")]
    [InlineData(Languages.Language.Russian, "Ожидание сетевого подключения")]
    public void Offline_the_second_step_asks_to_wait_and_the_returning_network_ends_it(Languages.Language lang, string text)
    {
        LocalizationManager.SetLanguage(lang);
        _host.Engine.App.Reachability = R.NotReachable;
        var wait = new WaitAllowInternet();
        Assert.True(wait.MoveNext());
        Assert.False(wait.dialogVisible);
        Assert.True(wait.MoveNext());
        Assert.Equal(text, Message(wait));
        Assert.True(wait.MoveNext());
        Assert.Same(wait.panel, WarningPanel.Current); // one message, not one per frame

        _host.Engine.App.Reachability = R.ReachableViaLocalAreaNetwork;
        Assert.False(wait.MoveNext());
        Assert.False(wait.dialogVisible);
    }

    [Fact]
    public void Mobile_data_is_used_unless_the_player_keeps_to_wifi_and_declining_the_question_lets_it_go()
    {
        _host.Engine.App.Reachability = R.ReachableViaCarrierDataNetwork;
        Assert.False(new WaitAllowInternet().MoveNext());

        // A static setting shared by all waits, so it must be set before the step that judges the
        // network. With it on, mobile data is treated like no network, but with a question instead
        // of the plain waiting text.
        WaitAllowInternet.isUseWiFiOnly = true;
        var wait = new WaitAllowInternet();
        Assert.True(wait.MoveNext());
        Assert.True(wait.MoveNext());
        Assert.Equal("Recommended to use WiFi only", Message(wait));
        Assert.Equal("Using WiFi only", wait.panel!.toggle_text!.Content);
        Assert.True(wait.panel.TryGetToggleValue(out var on) && on);

        // Declining clears the static setting rather than ending this one wait. The next MoveNext
        // then finds mobile data allowed and finishes, though the network itself has not changed.
        wait.panel.cancel_button!.OnClick.Invoke();
        Assert.False(WaitAllowInternet.isUseWiFiOnly);
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void The_caller_can_give_up_waiting_or_keep_the_message_away()
    {
        _host.Engine.App.Reachability = R.NotReachable;
        bool still = true, display = false;
        // The first callback says whether to go on waiting, the second whether the message may be
        // shown. Both are asked again on later steps, which is why changing the captured locals is
        // enough to steer a wait already under way.
        var wait = new WaitAllowInternet(() => still, () => display);
        Assert.True(wait.MoveNext());
        Assert.True(wait.MoveNext());
        Assert.False(wait.dialogVisible);
        display = true;
        Assert.True(wait.MoveNext());
        Assert.True(wait.dialogVisible);
        still = false;
        Assert.False(wait.MoveNext());
        Assert.False(wait.dialogVisible);
    }

    // ----- the cover, links and the screensaver -----

    // An offline cover enabled while the computer is offline.
    private (NoInternetPlug cover, GameObject plug) OfflineCover(bool forAssetBundlesOnly)
    {
        var plug = new GameObject("Plug");
        var host = new GameObject("NoInternet");
        // Kept inactive while the component is added and its fields are set; otherwise it would be
        // enabled before plug and forAssetBundlesOnly have their values.
        host.SetActive(false);
        var cover = host.AddComponent<NoInternetPlug>();
        cover.plug = plug;
        cover.forAssetBundlesOnly = forAssetBundlesOnly;
        // Set before activation, so the cover already finds the computer offline when it is
        // enabled.
        _host.Engine.App.Reachability = R.NotReachable;
        host.SetActive(true);
        return (cover, plug);
    }

    [Fact]
    public void The_no_internet_cover_shows_exactly_while_offline_checked_every_second()
    {
        var (_, plug) = OfflineCover(false);
        Assert.True(plug.ActiveSelf);
        _host.Engine.App.Reachability = R.ReachableViaLocalAreaNetwork;
        // Only after the one-second check has come round does the cover notice the change, hence a
        // little more than 1 s.
        _host.StepSeconds(1.1);
        Assert.False(plug.ActiveSelf);
    }

    [Fact]
    public void A_cover_for_downloaded_content_only_does_nothing_while_bundles_are_off()
    {
        var (cover, plug) = OfflineCover(true);
        _host.StepSeconds(1.1);
        Assert.True(plug.ActiveSelf); // left as the scene made it
        Assert.Null(cover.action);
    }

    /// <summary>
    /// Two conditions must both hold: the address is https and a guard is installed. The guard here
    /// only notes the address and opens nothing, so OpenedUrls stays empty even for the accepted
    /// link; opening is left to the guard.
    /// </summary>
    [Theory]
    [InlineData("https://qex.example/club", true)]
    [InlineData("http://qex.example/club", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_link_opens_only_an_https_page_and_only_through_the_gate(string url, bool reachesGate)
    {
        var asked = new List<string>();
        var link = new GameObject("Link").AddComponent<OpenURL>();
        link.URL = url;
        link.Click(null);
        Assert.Empty(_host.Engine.App.OpenedUrls); // no gate installed: nothing opens
        ExternalLinks.Guard = asked.Add;
        link.Click(null);
        Assert.Equal(reachesGate ? [url] : Array.Empty<string>(), asked);
        Assert.Empty(_host.Engine.App.OpenedUrls);
    }

    /// <summary>
    /// Only the iPhone platform reads the ios addresses in these cases. LinuxPlayer has none of its
    /// own and uses the android ones.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "https://a/privacy")]
    [InlineData(RuntimePlatform.Android, true, "https://a/terms")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "https://i/privacy")]
    [InlineData(RuntimePlatform.LinuxPlayer, true, "https://a/terms")]
    public void The_policy_link_reads_the_settings_address_of_its_platform(RuntimePlatform platform, bool terms, string expected)
    {
        var s = QexSettings.settings;
        (s.android_policy_url, s.android_terms_url, s.ios_policy_url, s.ios_terms_url) = ("https://a/privacy", "https://a/terms", "https://i/privacy", "https://i/terms");
        _host.Engine.App.Platform = platform;
        var link = new GameObject("Policy").AddComponent<OpenPolicyURL>();
        link.openTermsOfUse = terms;
        Assert.Equal(expected, link.GetURL());
    }

    /// <summary>
    /// The hiding happens when the component starts, not when it is added, so frames must pass
    /// before the object is looked at.
    /// </summary>
    [Fact]
    public void A_policy_link_without_an_address_hides_itself_at_start()
    {
        QexSettings.settings.android_policy_url = string.Empty;
        _host.Engine.App.Platform = RuntimePlatform.Android;
        var go = new GameObject("Policy");
        go.AddComponent<OpenPolicyURL>();
        _host.Step(2);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// Held is the number of holds not yet released: Inhibit adds one and disposing its result
    /// takes one away. Nothing stops a second Dispose, so a hold released twice would give -1 and
    /// fail the test instead of passing unseen.
    /// </summary>
    private sealed class FakeScreenSaver : IScreenSaverInhibitor
    {
        public int Held;
        public List<string> Reasons { get; } = new();
        public IDisposable Inhibit(string reason)
        {
            Reasons.Add(reason);
            Held++;
            return new Release(this);
        }
        private sealed class Release(FakeScreenSaver owner) : IDisposable
        {
            public void Dispose() => owner.Held--;
        }
    }

    [Fact]
    public void A_sleepless_scene_holds_the_screensaver_back_until_a_scene_that_is_not()
    {
        var saver = new FakeScreenSaver();
        PlatformServices.Current.ScreenSaver = saver;
        // An offer already registered is reused, so that the test does not work on a second one
        // beside it.
        var offer = SceneLoaderBase.FindOffer<SleeplessSceneOffer>() ?? new SleeplessSceneOffer();
        offer.slepless_scenes.Add("Balloons");
        SceneLoaderBase.AddOffer(offer);

        // The offer never shows anything, so it answers Skipped; the hold and the timeout are side
        // effects of being asked. The second argument, the scene being entered, decides: Balloons
        // takes the hold, and entering MainMenu gives it back.
        Assert.Equal(OfferReply.Skipped, offer.TryShow("MainMenu", "Balloons"));
        Assert.Equal(1, saver.Held);
        Assert.Equal(ScreenInfo.NeverSleep, _host.Engine.Screen.SleepTimeout);
        offer.TryShow("MainMenu", "Balloons"); // still one hold
        Assert.Equal(1, saver.Held);
        offer.TryShow("Balloons", "MainMenu");
        Assert.Equal(0, saver.Held);
        Assert.Equal(60, _host.Engine.Screen.SleepTimeout);
    }

    [Fact]
    public void Without_a_screensaver_to_ask_the_sleepless_offer_only_sets_the_timeout()
    {
        PlatformServices.Current.ScreenSaver = null;
        SleeplessSceneBaseOffer.SetNeverSleep(true);
        Assert.False(ScreenAwake.IsHeld);
        Assert.Equal(ScreenInfo.NeverSleep, _host.Engine.Screen.SleepTimeout);
    }
}

/// <summary>
/// Feeds LocalNetworkReachability a made-up proc and sys tree through its two root paths, so the
/// results do not depend on the network of the machine running the tests.
/// </summary>
public sealed class KernelFileReachabilityTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("net-files").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Writes the files that describe one interface. The values end in a newline, as the kernel
    /// writes them, so the reader has to trim. A wireless device is marked by a subfolder and not
    /// by its type, which stays 1 like that of a wired one.
    /// </summary>
    private void Interface(string name, string state, string type = "1", bool wireless = false)
    {
        var dir = Path.Combine(_root, "sys", "class", "net", name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "operstate"), state + "\n");
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
        if (wireless) Directory.CreateDirectory(Path.Combine(dir, "wireless"));
    }

    /// <summary>
    /// The IPv4 table starts with a header line and the IPv6 table has none, so a reader must skip
    /// the first line in one only. Both files are written each time, even if they hold no route.
    /// </summary>
    private void Routes(string v4, string v6 = "")
    {
        Directory.CreateDirectory(Path.Combine(_root, "proc", "net"));
        File.WriteAllText(Path.Combine(_root, "proc", "net", "route"), "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n" + v4);
        File.WriteAllText(Path.Combine(_root, "proc", "net", "ipv6_route"), v6);
    }

    /// <summary>
    /// Each row begins with a tab because the caller puts the interface name in front. A
    /// destination and mask of all zeros match every address, which makes this the default route;
    /// the row in LocalV4 has a mask and no gateway, so it reaches only its own subnet.
    /// </summary>
    private const string DefaultV4 = "\t00000000\t010200C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n";
    private const string LocalV4 = "\t000200C0\t00000000\t0001\t0\t0\t0\t00FFFFFF\t0\t0\t0\n";

    /// <summary>
    /// The state "unknown" does not rule an interface out, as ppp0 shows. wwan0 has the same type
    /// as eth0, so its name must tell them apart. tun0 is refused even with the default route.
    /// </summary>
    [Theory]
    [InlineData("eth0", "up", "1", false, true, R.ReachableViaLocalAreaNetwork)]
    [InlineData("wlan0", "up", "1", true, true, R.ReachableViaLocalAreaNetwork)]
    [InlineData("eth0", "down", "1", false, true, R.NotReachable)]
    [InlineData("eth0", "up", "1", false, false, R.NotReachable)] // only the local subnet
    [InlineData("ppp0", "unknown", "512", false, true, R.ReachableViaCarrierDataNetwork)]
    [InlineData("wwan0", "up", "1", false, true, R.ReachableViaCarrierDataNetwork)]
    [InlineData("tun0", "unknown", "65534", false, true, R.NotReachable)]
    public void The_kernel_files_give_the_reachability(string name, string state, string type, bool wireless, bool defaultRoute, R expected)
    {
        // Present in each case, up to no good use: loopback must not count as a connection.
        Interface("lo", "unknown", "772");
        Interface(name, state, type, wireless);
        Routes(name + (defaultRoute ? DefaultV4 : LocalV4));
        Assert.Equal(expected, new LocalNetworkReachability(Path.Combine(_root, "proc"), Path.Combine(_root, "sys")).Current);
    }

    [Fact]
    public void An_IPv6_default_route_counts_too()
    {
        Interface("eth0", "up");
        // The IPv4 table holds just its header here, so only the IPv6 row can make eth0 reachable.
        Routes(string.Empty, "00000000000000000000000000000000 00 00000000000000000000000000000000 00 fd000000000000000000000000000001 00000400 00000002 00000000 00000003     eth0\n");
        Assert.Equal(R.ReachableViaLocalAreaNetwork, new LocalNetworkReachability(Path.Combine(_root, "proc"), Path.Combine(_root, "sys")).Current);
    }
}

public sealed class LinkComponentTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"), new ProjectSettingsContainer());

    public LinkComponentTests()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_is_an_ordered_view_while_enabled_and_hides_under_a_dialogue_shown_after_it(bool isStatic)
    {
        var go = new GameObject("Link");
        go.SetActive(false);
        var link = go.AddComponent<ExternalLinkComponent>();
        // Set while the object is inactive, since the order in the view list is settled on
        // enabling: -100 for a static link, another value for the rest. The listeners are added
        // before enabling too, or the first "show" would be missed.
        link.is_static = isStatic;
        var heard = new List<string>();
        link.OnExternalLinkShow.AddListener(() => heard.Add("show"));
        link.OnExternalLinkHide.AddListener(() => heard.Add("hide"));
        go.SetActive(true);
        var node = Assert.Single(OrderedViewsManager.Nodes(), n => n.value == link);
        Assert.Equal(isStatic, node.order == -100);
        Assert.Equal(["show"], heard);

        // A message shown later lies above the link, so the link hears "hide" although it is still
        // enabled and, static or not, still in the list. Only disabling the object takes its node
        // out.
        var cover = WarningPanel.Show("cover", false, true);
        Assert.Equal(["show", "hide"], heard);
        go.SetActive(false);
        Assert.DoesNotContain(OrderedViewsManager.Nodes(), n => n.value == link);
        cover.HideMessage();
    }

    [Fact]
    public void The_bundle_update_button_removes_itself_while_bundles_are_off()
    {
        var go = new GameObject("Update");
        var button = go.AddComponent<UpdateAssetBundlesButton>();
        // Removal is expected within one frame of adding the component, and it is the button
        // component whose life is checked.
        _host.Step();
        Assert.False(button.IsAlive);
    }
}
