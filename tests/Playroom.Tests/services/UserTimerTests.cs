/*
 * Tests reminders that outlive the game, from both ends. UserTimerTests boots a game on a private
 * bus where a fake service manager records calls, then checks which timers are started when the
 * game closes and stopped when it starts, cancels, shows a notification or turns the setting off.
 * ReminderModeTests covers the process such a timer launches: it gets an id, looks the text up in
 * the saved schedule and sends it to a fake notification service. The two ends share just the id
 * and the schedule file, so the notification text stays out of the manager's calls.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>Reminders after the game closes: user timers asked of a stand-in service manager on a private bus.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class UserTimerTests : IDisposable
{
    private const string Manager = "org.freedesktop.systemd1";
    /// <summary>
    /// Shell syntax on purpose: the closing test checks that no string sent to the manager contains
    /// this text.
    /// </summary>
    private const string Title = "Bath; $(rm -rf ~) `x`";
    private readonly PrivateBus _bus = new();
    public void Dispose() => _bus.Dispose();

    /// <summary>
    /// Fixed in UTC because the expected calendar strings spell out this very instant.
    /// </summary>
    private static readonly DateTime Tomorrow19 = new(2027, 1, 5, 19, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The preference is written before boot so the bridge starts with it. With remindersOn false
    /// the key is left unset, which exercises the default. Passing the same folder to two hosts
    /// lets the second load what the first scheduled.
    /// </summary>
    private BridgeTestHost Game(bool remindersOn, string? folder = null) => new(_bus.Address, dataFolder: folder,
        beforeBoot: e => { if (remindersOn) e.Prefs.SetInt("RemindersAfterClose", 1); });

    /// <summary>
    /// Call it while a Game host is alive, since Build works through static state. 123 fires once
    /// and 456 repeats every two days, so the pair covers both timer shapes.
    /// </summary>
    private static void ScheduleTwo()
    {
        new NativeNotifications.Builder(123, Title, "Ducks & \"soap\"", false).TargetTime(Tomorrow19).Build();
        new NativeNotifications.Builder(456, "Again", "Every two days", false).TargetTime(Tomorrow19).RepeatDays(2).Build();
    }

    // A data folder moved by the environment travels with the timer (checked on its own below).
    private static string MovedDataFolder => UserTimers.GameEnvironment().FirstOrDefault() is { } e ? "; Environment:as=[" + e + "]" : "";

    [Fact]
    public async Task A_timer_carries_the_environment_that_finds_the_games_data_as_one_entry_each()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, Manager);
        using var bus = new BusConnection("session bus", _bus.Address);
        var timers = new UserTimers(bus, "org.example.playroom", "Qex Playroom", () => "/opt/qex/playroom", ["XDG_DATA_HOME=/home/a b/$(data)"]);
        Assert.True(timers.Arm(new NativeNotifications.Builder(9, "t", "m", false) { targetTime = 1_799_000_000_000 }));
        // No game loop needs stepping here, so the callback is empty. The wait has to come before
        // Calls.Single() reads the recorded request.
        Assert.NotNull(fake.WaitFor("StartTransientUnit", () => { }));
        // The space and the $(...) arrive unchanged inside a single array entry: nothing is split,
        // quoted or expanded on the way.
        Assert.EndsWith("Type:s=oneshot; Environment:as=[XDG_DATA_HOME=/home/a b/$(data)]; ExecStart:a(sasb)=[(/opt/qex/playroom, [/opt/qex/playroom, --show-reminder, 9], false)]",
            (string)fake.Calls.Single().Args[3]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("relative/path")]
    public void A_relative_executable_or_none_arms_nothing(string? executable)
    {
        using var bus = new BusConnection("session bus", _bus.Address);
        var timers = new UserTimers(bus, "org.example.playroom", "Qex Playroom", () => executable);
        // Arm refuses by returning false, and the zero pending calls below show that no request
        // was sent either. That is why this test needs no fake manager.
        Assert.False(timers.Arm(new NativeNotifications.Builder(9, "t", "m", false) { targetTime = 1_799_000_000_000 }));
        Assert.Equal(0, timers.PendingCalls);
    }

    /// <summary>
    /// Pairs the member with its first argument, which for StopUnit is the unit name, so a whole
    /// exchange compares as plain strings.
    /// </summary>
    private static string[] Members(FakeDesktopServices fake) => fake.Calls.Select(c => c.Member + " " + c.Args[0]).ToArray();

    [Fact]
    public async Task Closing_with_the_setting_on_arms_one_timer_per_notification_that_runs_the_game_with_only_the_id()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, Manager);
        // Leaving this block closes the game, and closing is what arms the timers. The assertions
        // about started units therefore stand after it.
        using (var game = Game(remindersOn: true))
        {
            ScheduleTwo();
            game.Game.Step(2);
            Assert.DoesNotContain(fake.Calls, c => c.Member == "StartTransientUnit"); // nothing while the game runs
        }

        // Sorted by unit name so that the order of arrival does not matter; 123 comes first, 456
        // second.
        var starts = fake.Calls.Where(c => c.Member == "StartTransientUnit").OrderBy(c => (string)c.Args[0]).ToArray();
        Assert.Equal(2, starts.Length);
        Assert.Equal(new object[]
        {
            "org.example.playroom-reminder-123.timer", "fail",
            "Description:s=Qex Playroom reminder; RemainAfterElapse:b=false; Persistent:b=false; Unit:s=org.example.playroom-reminder-123.service; "
                + "TimersCalendar:a(ss)=[(OnCalendar, 2027-01-05 19:00:00 UTC)]",
            "org.example.playroom-reminder-123.service Description:s=Qex Playroom reminder; Type:s=oneshot; "
                + "ExecStart:a(sasb)=[(/opt/qex/playroom, [/opt/qex/playroom, --show-reminder, 123], false)]" + MovedDataFolder,
        }, starts[0].Args);
        // The calendar entry gives the first firing and the monotonic one the repeat, in
        // microseconds: 2 days x 86,400 s x 1,000,000 = 172,800,000,000.
        Assert.EndsWith("TimersCalendar:a(ss)=[(OnCalendar, 2027-01-05 19:00:00 UTC)]; TimersMonotonic:a(st)=[(OnUnitActiveUSec, 172800000000)]", (string)starts[1].Args[2]);
        Assert.Contains("[/opt/qex/playroom, --show-reminder, 456]", (string)starts[1].Args[3]);
        Assert.DoesNotContain(fake.Calls, c => c.Args.Any(a => a is string s && (s.Contains("rm -rf", StringComparison.Ordinal) || s.Contains("Ducks", StringComparison.Ordinal))));
    }

    [Fact]
    public async Task With_the_shipped_setting_nothing_is_asked_of_the_manager()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, Manager);
        using (var game = Game(remindersOn: false))
        {
            ScheduleTwo();
            NativeNotifications.CancelById(123);
            game.Game.Step(2);
            Assert.False(game.Bridge.LocalNotifications.RemindersAfterClose);
        }
        // Checked after the game has closed, so it covers scheduling, cancelling, stepping and
        // closing alike. The fake is running, so an empty list means nothing was asked, not that
        // nobody could answer.
        Assert.Empty(fake.Calls);
    }

    [Fact]
    public async Task A_start_takes_the_timers_back_a_cancel_removes_its_timer_and_turning_the_setting_off_removes_them_all()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, Manager);
        var folder = Directory.CreateTempSubdirectory("qex-data-").FullName;
        using (var first = Game(remindersOn: true, folder))
        {
            ScheduleTwo();
            new NativeNotifications.Builder(789, "Third", "One more", false).TargetTime(Tomorrow19).Build();
        }
        Assert.Equal(3, fake.Units.Count);
        // Cleared before each stage, so every count below belongs to that stage alone.
        fake.Calls.Clear();

        using var game = Game(remindersOn: true, folder);
        var timers = game.Bridge.Timers;
        Assert.True(game.StepUntil(() => fake.Units.IsEmpty)); // the running game shows its notifications itself
        game.Settle(timers);
        Assert.Equal(3, fake.Calls.Count(c => c.Member == "StopUnit" && (string)c.Args[1] == "replace"));

        fake.Calls.Clear();
        NativeNotifications.CancelById(123);
        game.Settle(timers);
        // The units are already gone by now, yet the cancel still sends its stop request, by name.
        Assert.Equal(["StopUnit org.example.playroom-reminder-123.timer"], Members(fake));

        fake.Calls.Clear();
        game.Bridge.LocalNotifications.RemindersAfterClose = false;
        game.Settle(timers);
        // Two stops and not three, because the cancel above took 123 out of the schedule.
        Assert.Equal(["StopUnit org.example.playroom-reminder-456.timer", "StopUnit org.example.playroom-reminder-789.timer"], Members(fake).Order().ToArray());
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, game.Engine.Prefs.GetInt("RemindersAfterClose", -1));

        // A manager answering "no such unit" for timers already gone leaves the bridge on, with nothing logged.
        Assert.True(timers.Enabled);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
        Assert.Equal(0, game.Count(LogKind.Warning, "service manager"));
    }

    [Fact]
    public async Task A_notification_shown_while_the_game_runs_removes_its_timer()
    {
        // The fake also owns the notification service's name, so the running game has somewhere to
        // show the notification.
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, Manager, "org.freedesktop.Notifications");
        using var game = Game(remindersOn: true);
        new NativeNotifications.Builder(321, "Soon", "Now", false).DelaySeconds(1).Build();
        // Two seconds pass the one-second delay, so the notification is due when the wait below
        // steps the game.
        game.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.NotNull(fake.WaitFor("StopUnit", () => game.Game.Step()));
        Assert.Equal("org.example.playroom-reminder-321.timer", fake.Calls.First(c => c.Member == "StopUnit").Args[0]);
    }

    [Fact]
    public void Where_no_manager_answers_turning_the_setting_on_logs_once_and_the_game_keeps_its_own_schedule()
    {
        // No fake is started, so nobody owns the manager's name on this bus.
        using var game = Game(remindersOn: false);
        ScheduleTwo();
        game.Bridge.LocalNotifications.RemindersAfterClose = true;
        game.Settle(game.Bridge.Timers);
        // Arming and cancelling after the failed attempt must not add a second warning; the count
        // of 1 below covers all three actions.
        game.Bridge.LocalNotifications.ArmForClose();
        NativeNotifications.CancelById(123);
        game.Settle(game.Bridge.Timers);

        Assert.False(game.Bridge.Timers.Enabled);
        Assert.Equal(1, game.Count(LogKind.Warning, "NativeNotifications: no user service manager (org.freedesktop.systemd1) on the session bus"));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
        // Two were scheduled and 123 was cancelled, so 456 remains: losing the timers does not
        // touch the schedule.
        Assert.Single(game.Bridge.LocalNotifications.Schedule.Entries);
    }
}

/// <summary>The executable's reminder mode, as a timer starts it after the game has closed.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class ReminderModeTests : IDisposable
{
    private readonly PrivateBus _bus = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("qex-data-").FullName;
    /// <summary>
    /// Unix time in milliseconds, the unit of targetTime: 1,799,175,600,000.
    /// </summary>
    private static readonly long Due = new DateTimeOffset(2027, 1, 5, 19, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    public void Dispose()
    {
        _bus.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Saves to disk because Run is given a folder and an id, not this object. Callers must call
    /// Load() on the returned schedule before checking what Run changed.
    /// </summary>
    private NotificationSchedule Schedule(params NativeNotifications.Builder[] entries)
    {
        var schedule = new NotificationSchedule(Path.Combine(_folder, "notifications.json"));
        foreach (var n in entries) schedule.Put(n, "1.0.0");
        schedule.Save();
        return schedule;
    }

    /// <summary>
    /// Returns the exit code: 0 when the reminder was shown or had been already, 1 when the id is
    /// refused or no service answers. The time is passed in, on the same scale as Due.
    /// </summary>
    private int Run(string id, long now) => ReminderMode.Run(id, _folder, "Qex Playroom", _bus.Address, now);

    [Fact]
    public async Task It_shows_the_scheduled_title_and_body_once_and_marks_them_shown()
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications");
        var schedule = Schedule(
            new NativeNotifications.Builder(123, "Bath time", "Ducks <and> soap", false) { targetTime = Due },
            new NativeNotifications.Builder(456, "Again", "Every day", false) { targetTime = Due, repeatRate = 86_400_000 });

        Assert.Equal(0, Run("123", Due + 1_000));
        Assert.Equal(0, Run("456", Due + 1_000));
        Assert.Equal(0, Run("123", Due + 2_000)); // already shown: nothing more

        var shown = fake.Calls.Where(c => c.Member == "Notify").ToArray();
        Assert.Equal(new[] { "Bath time", "Again" }, shown.Select(c => (string)c.Args[3]));
        // The 0u asks for a new notification instead of replacing one. The body is escaped, <
        // becoming &lt;, so it is displayed as text and not read as markup.
        Assert.Equal(new object[] { "Qex Playroom", 0u, "", "Bath time", "Ducks &lt;and&gt; soap" }, shown[0].Args);
        schedule.Load();
        var left = Assert.Single(schedule.Entries).Notification;
        // The one-time 123 is gone, while 456 moved on by its repeatRate. The step counts from the
        // due time, not from the moment of showing: Due + 86,400,000, not Due + 86,401,000.
        Assert.Equal((456, Due + 86_400_000), (left.id, left.targetTime)); // the next start does not show this turn again
    }

    /// <summary>
    /// The first case starts with the id that is really scheduled, so a parser that stopped at the
    /// semicolon would show it. Signs are refused even where they form a valid number, and
    /// 99999999999 exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData("12; touch /tmp/x")]
    [InlineData("-1")]
    [InlineData("+5")]
    [InlineData("")]
    [InlineData("99999999999")]
    public async Task An_argument_that_is_not_a_plain_id_shows_nothing(string id)
    {
        using var fake = await FakeDesktopServices.StartAsync(_bus.Address, "org.freedesktop.Notifications");
        Schedule(new NativeNotifications.Builder(12, "t", "m", false) { targetTime = Due });
        Assert.Equal(1, Run(id, Due));
        Assert.Empty(fake.Calls);
    }

    [Fact]
    public void Without_a_notification_service_the_reminder_stays_for_the_next_start()
    {
        var schedule = Schedule(new NativeNotifications.Builder(12, "t", "m", false) { targetTime = Due });
        // With no fake on the bus the call fails with 1, and the entry is kept although it was
        // due; a one-time entry is dropped once shown.
        Assert.Equal(1, Run("12", Due));
        schedule.Load();
        Assert.Single(schedule.Entries);
    }
}
