/*
 * Runs the desktop bridge against D-Bus services faked on a private bus, and against buses that
 * are absent or have nobody answering. A test that needs a service starts the fake first, so that
 * its name is owned before BridgeTestHost brings the bridge up, then steps game frames until the
 * expected call or platform slot appears. Outcomes are read from the fake's recorded calls, the
 * bridge's own state, the engine log and the schedule file in a temporary folder. The second class
 * measures allocations on the frame thread once everything has started.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>The desktop bridge against a real private bus with stand-in services, and without any.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class DesktopBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own bus
    /// and no service name is left over from another one.
    /// </summary>
    private readonly PrivateBus _bus = new();
    public void Dispose() => _bus.Dispose();

    [Fact]
    public async Task A_notification_due_while_the_game_runs_reaches_the_desktop_service_with_its_title_and_body()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications");
        using var game = new BridgeTestHost(_bus.Address);
        new NativeNotifications.Builder(123, "Bath time", "Bubbles <and> ducks & soap", false).DelaySeconds(2).Build();
        // The step of 1.2 seconds stays below the delay of 2, so a Notify seen here would have
        // come too early.
        game.Game.StepSeconds(1.2);
        Assert.DoesNotContain(fake.Calls, c => c.Member == "Notify");

        // Moving the clock runs no frames, so the notification is now overdue but still unsent;
        // the frames stepped inside WaitFor are what make the bridge notice it.
        game.Clock.Advance(TimeSpan.FromSeconds(2));
        var call = fake.WaitFor("Notify", () => game.Game.Step());

        Assert.NotNull(call);
        // The indexes follow the argument order of Notify as the fake records it: 0 is the
        // application name, 3 the title, 4 the body. The body arrives with its markup characters
        // escaped, while the title was passed in without any.
        Assert.Equal("Qex Playroom", call.Value.Args[0]);
        Assert.Equal("Bath time", call.Value.Args[3]);
        Assert.Equal("Bubbles &lt;and&gt; ducks &amp; soap", call.Value.Args[4]);
        game.Settle(game.Bridge.Notifications);
        Assert.Equal("No scheduled notifications", NativeNotifications.GetAllNotifications());
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    /// <summary>Shows two notifications one after the other, each call settled before the next.</summary>
    private static DesktopNotifications ShowTwice(BridgeTestHost game)
    {
        var notifications = game.Bridge.Notifications;
        // The first call's outcome has to be in before the second Show, otherwise both could be
        // under way before the bridge had a reason to stop.
        notifications.Show("a", "b", true, null);
        game.Settle(notifications);
        notifications.Show("c", "d", true, null);
        game.Settle(notifications);
        return notifications;
    }

    [Fact]
    public void Without_a_notification_service_the_bridge_logs_once_and_switches_off()
    {
        // The bus itself works here, but no fake is started, so nobody owns the notification name.
        // That is a different case from having no bus, and it has its own warning.
        using var game = new BridgeTestHost(_bus.Address);
        var notifications = ShowTwice(game);

        Assert.False(notifications.Enabled);
        Assert.False(game.Bridge.LocalNotifications.valid_class);
        Assert.Equal(1, game.Count(LogKind.Warning, "NativeNotifications: org.freedesktop.Notifications not found on the session bus"));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public async Task A_failing_call_is_logged_once_as_an_error_in_the_plugin_format_and_nothing_more_is_sent()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications");
        // Set before the host exists, so that the very first Notify is refused.
        fake.NotifyError = "org.example.Refused";
        using var game = new BridgeTestHost(_bus.Address);
        var notifications = ShowTwice(game);

        // Notify has 8 parameters on the bus, though the fake reads just the first five. The
        // expected text ends in a line feed.
        Assert.Equal(1, game.Count(LogKind.Error, "NativeNotifications: Exeption in method Notify with 8 args\n"));
        // The fake records a call before it refuses it, so a single entry proves that the second
        // Show never reached the bus.
        Assert.Single(fake.Calls, c => c.Member == "Notify");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/qex-no-bus")]
    [InlineData("tcp:host=127.0.0.1,port=9")]
    public void Without_a_usable_bus_every_bridge_goes_off_the_absence_is_logged_once_and_the_game_plays_on(string? address)
    {
        // The same address serves as session and system bus, because the network bridge uses the
        // system one and has to fail too. The cases are no address, a socket path that does not
        // exist and a TCP address.
        using var game = new BridgeTestHost(address, address);
        game.Settle(game.Bridge.ScreenSaver);
        game.Settle(game.Bridge.Network);
        game.Bridge.Notifications.Show("a", "b", true, null);
        game.Settle(game.Bridge.Notifications);
        game.Game.StepSeconds(2);

        Assert.False(game.Bridge.ScreenSaver.Enabled);
        Assert.False(game.Bridge.Notifications.Enabled);
        Assert.Null(PlatformServices.Current.ScreenSaver);
        Assert.Null(PlatformServices.Current.Reachability);
        // Several bridges meet the same missing bus, yet one warning is expected for all of them
        // together, and no error.
        Assert.Equal(1, game.Count(LogKind.Warning, "Desktop services: the session bus is not available"));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public async Task The_screensaver_is_installed_when_it_answers_and_an_inhibition_is_lifted_with_its_cookie()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.ScreenSaver");
        using var game = new BridgeTestHost(_bus.Address);
        // The slot is filled during frames, after the service has answered, so the test has to
        // step until it is there.
        Assert.True(game.StepUntil(() => PlatformServices.Current.ScreenSaver is not null));

        var handle = PlatformServices.Current.ScreenSaver!.Inhibit("a video is playing");
        var inhibit = fake.WaitFor("Inhibit", () => game.Game.Step());
        // Lets the reply to Inhibit come back first, since the handle needs the cookie in it to
        // lift the inhibition.
        game.Settle(game.Bridge.ScreenSaver);
        handle.Dispose();
        var lift = fake.WaitFor("UnInhibit", () => game.Game.Step());

        Assert.Equal(new object[] { "Qex Playroom", "a video is playing" }, inhibit!.Value.Args);
        // 77 is the fixed cookie the fake hands out for Inhibit. It is written as a uint because
        // the recorded argument is a boxed uint.
        Assert.Equal(new object[] { 77u }, lift!.Value.Args);
    }

    [Fact]
    public void Without_a_screensaver_service_the_slot_stays_empty_and_one_warning_says_so()
    {
        using var game = new BridgeTestHost(_bus.Address);
        game.Settle(game.Bridge.ScreenSaver);

        Assert.Null(PlatformServices.Current.ScreenSaver);
        Assert.Equal(1, game.Count(LogKind.Warning, "org.freedesktop.ScreenSaver not found on the session bus"));
    }

    [Fact]
    public async Task The_network_manager_is_installed_as_the_reachability_source_and_its_changes_are_followed()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.NetworkManager");
        // Metered 1 with the fake's default connectivity of 4 gives the carrier network, as in the
        // mapping table further down. The session address is null, so just the system bus is in
        // play.
        fake.Metered = 1;
        using var game = new BridgeTestHost(null, system: _bus.Address);
        Assert.True(game.StepUntil(() => PlatformServices.Current.Reachability is not null));
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, PlatformServices.Current.Reachability!.Current);

        fake.Connectivity = 1;
        // The watch is set up on a worker after the first answer; signal until it is heard.
        Assert.True(game.StepUntil(() =>
        {
            // Changing the fake's property sends nothing by itself. Signalling on every step does
            // no harm, as each signal carries the same current value.
            fake.SignalNetworkChanged();
            return PlatformServices.Current.Reachability!.Current == NetworkReachability.NotReachable;
        }));
    }

    /// <summary>
    /// Connectivity decides first: at 4 the network is reachable, and metered 1 or 3 then selects
    /// the carrier network while 0, 2 and 4 select the local one. Connectivity 1 to 3 means not
    /// reachable, and 0 gives null, which is no verdict at all.
    /// </summary>
    [Theory]
    [InlineData(4u, 2u, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(4u, 4u, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(4u, 0u, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(4u, 1u, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(4u, 3u, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(3u, 2u, NetworkReachability.NotReachable)]
    [InlineData(2u, 2u, NetworkReachability.NotReachable)]
    [InlineData(1u, 2u, NetworkReachability.NotReachable)]
    [InlineData(0u, 2u, null)]
    public void Network_manager_states_map_to_reachability(uint connectivity, uint metered, NetworkReachability? expected) =>
        Assert.Equal(expected, NetworkManagerReachability.FromManager(connectivity, metered));

    /// <summary>
    /// The argument must have Kind Utc or Local: DateTimeOffset takes an unspecified time as local,
    /// which would shift the result by the machine's offset.
    /// </summary>
    private static long Millis(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeMilliseconds();

    /// <summary>
    /// Writes the file a previous run would have left, so it must run before the host is created.
    /// The closing brace of each entry's JSON is cut off to append a version: {"id":100} would
    /// become {"id":100,"version":"1.0.0"}. The version matters because the first scheduling drops
    /// entries of older ones.
    /// </summary>
    private static void WriteSchedule(string folder, params (int Id, string Title, long Due, long Repeat)[] entries) =>
        File.WriteAllText(Path.Combine(folder, "notifications.json"), "{\"notifications\":[" + string.Join(",", entries.Select(e =>
            new NativeNotifications.Builder(e.Id, e.Title, "body", false) { targetTime = e.Due, repeatRate = e.Repeat }.ToJson()[..^1] + ",\"version\":\"1.0.0\"}")) + "]}");

    [Fact]
    public async Task At_start_notifications_that_fell_due_while_closed_are_shown_once_and_a_repeating_one_waits_for_its_next_turn()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications");
        var folder = Directory.CreateTempSubdirectory("qex-data-").FullName;
        var now = BridgeTestHost.Start;
        const long day = 86_400_000;
        // Entry 100 is five hours late and does not repeat. Entry 200 is 73 hours late with a
        // daily repeat, so its turns at -73, -49, -25 and -1 hours were all missed. Entry 300 is
        // still ahead.
        WriteSchedule(folder,
            (100, "Missed once", Millis(now.AddHours(-5)), 0),
            (200, "Missed daily", Millis(now.AddDays(-3).AddHours(-1)), day),
            (300, "Later today", Millis(now.AddHours(2)), 0));

        using (var game = new BridgeTestHost(_bus.Address, dataFolder: folder))
        {
            Assert.True(game.StepUntil(() => fake.Calls.Count(c => c.Member == "Notify") == 2));
            game.Settle(game.Bridge.Notifications);
            // Gives the schedule's once-a-second look another turn, so that a notification shown
            // twice would turn up in the count below.
            game.Game.StepSeconds(1.5);
            var daily = Assert.Single(game.Bridge.LocalNotifications.Schedule.Entries, e => e.Notification.id == 200).Notification;
            // Four days added to -73 hours make +23 hours, the first daily turn after the start.
            // Entry 100 is gone from the schedule because it had no further turn.
            Assert.Equal(Millis(now.AddHours(23)), daily.targetTime);
            Assert.Equal(new[] { 200, 300 }, game.Bridge.LocalNotifications.Schedule.Entries.Select(e => e.Notification.id).Order());
        }
        // Sorted by title, so the order in which the two were shown does not matter. One "Missed
        // daily" stands for all four missed turns.
        Assert.Equal(new[] { "Missed daily", "Missed once" }, fake.Calls.Where(c => c.Member == "Notify").Select(c => (string)c.Args[3]).Order());

        // The fake outlives both hosts and its count runs on, so a total still at 2 means the
        // second start sent nothing. That holds only if the first run saved its changed schedule
        // to the folder.
        using (var again = new BridgeTestHost(_bus.Address, dataFolder: folder))
        {
            again.Game.StepSeconds(1.5);
            again.Settle(again.Bridge.Notifications);
            Assert.Equal(2, fake.Calls.Count(c => c.Member == "Notify"));
        }
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, valid JSON that is no object,
    /// and an object whose list is a number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"notifications\": 5}")]
    public void A_damaged_schedule_is_set_aside_with_a_warning_and_the_game_schedules_afresh(string content)
    {
        var folder = Directory.CreateTempSubdirectory("qex-data-").FullName;
        File.WriteAllText(Path.Combine(folder, "notifications.json"), content);
        using var game = new BridgeTestHost(null, dataFolder: folder);
        // With a null session address this also shows that scheduling and saving need no bus.
        new NativeNotifications.Builder(5, "t", "m", false).DelaySeconds(60).Build();

        Assert.Equal(1, game.Count(LogKind.Warning, "set aside as notifications.json.bad"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder, "notifications.json.bad")));
        Assert.Contains("\"id\":5", File.ReadAllText(Path.Combine(folder, "notifications.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_scheduling_of_an_installation_drops_what_older_versions_left_and_marks_it_done()
    {
        var folder = Directory.CreateTempSubdirectory("qex-data-").FullName;
        // Both target times lie far in the future, so neither entry can leave by falling due; the
        // version alone separates the dropped 60 from the kept 61.
        File.WriteAllText(Path.Combine(folder, "notifications.json"),
            "{\"notifications\":[{\"id\":60,\"title\":\"old\",\"targetTime\":9999999999999,\"version\":\"0.9.0\"},{\"id\":61,\"title\":\"kept\",\"targetTime\":9999999999999,\"version\":\"1.0.0\"}]}");
        using var game = new BridgeTestHost(null, dataFolder: folder);
        new NativeNotifications.Builder(62, "new", "m", false).DelaySeconds(60).Build();

        Assert.Equal(new[] { 61, 62 }, game.Bridge.LocalNotifications.Schedule.Entries.Select(e => e.Notification.id).Order());
        Assert.Equal(1, game.Engine.Prefs.GetInt("ObsoleteNotifications", 0));
    }
}

/// <summary>Steady play with every desktop service on allocates nothing per frame.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class DesktopServicesSteadyTests : IDisposable
{
    private readonly PrivateBus _bus = new();
    public void Dispose() => _bus.Dispose();

    [Fact]
    public async Task Steady_frames_with_the_bridge_a_waiting_notification_and_analytics_to_file_and_collector_allocate_nothing()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications", "org.freedesktop.ScreenSaver", "org.freedesktop.NetworkManager");
        using var collector = new OtlpReceiver();
        // Booting is held back so that both analytics preferences are in place when Boot runs.
        using var game = new BridgeTestHost(_bus.Address, _bus.Address, boot: false);
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        game.Engine.Prefs.SetInt(DesktopAnalytics.LocalFileKey, 1);
        game.Engine.Prefs.SetString(DesktopAnalytics.ExportAddressKey, collector.BaseAddress);
        game.Game.Host.Boot();
        // Due in an hour, so the schedule has an entry to examine throughout the measurement
        // without ever showing it.
        new NativeNotifications.Builder(400, "Later", "much later", false).DelaySeconds(3600).Build();
        Assert.True(game.StepUntil(() => PlatformServices.Current.Reachability is not null && PlatformServices.Current.ScreenSaver is not null));
        game.Game.StepSeconds(3); // the first scene switch and its screen view are done

        long bytes = 0;
        // One run free of allocations is enough. A one-time allocation, such as a buffer growing,
        // may spoil an early run, but anything allocated per frame would show in all three.
        for (int run = 0; run < 3; run++)
        {
            // The counter covers the calling thread alone, so work on other threads is left out.
            // Nothing is awaited between the two readings, which keeps them on the same thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Game.StepSeconds(2.5); // the schedule's once-a-second look runs twice
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
        }
        Assert.Equal(0, bytes);
    }
}
