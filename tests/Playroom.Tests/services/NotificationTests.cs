using System.Globalization;
using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>The notification record, its time helpers and the scene component, on a clock set by hand.</summary>
public sealed class NotificationTests : IDisposable
{
    private sealed class RecordingPlatform : INativeNotification
    {
        public List<NativeNotifications.Builder> Scheduled { get; } = new();
        public void CancelById(int id) { }
        public void CancelAllNotifications() { }
        public void RestorePausedNotifications() { }
        public string? GetLaunchIntent() => "";
        public string? GetAllNotifications() => "";
        public void CancelObsoleteNotifications() { }
        public void InitNotification(NativeNotifications.Builder builder) => Scheduled.Add(builder.Copy());
    }

    private readonly ManualWallClock _clock = new(new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc));
    private readonly QexTestHost _host;
    private readonly RecordingPlatform _platform = new();

    public NotificationTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), configure: o =>
        {
            o.Clock = _clock;
            o.App.SystemCulture = CultureInfo.GetCultureInfo("fr-FR");
        });
        _host.Host.Boot();
    }

    public void Dispose() => _host.Dispose();

    private void SetLocalNow(string local) =>
        _clock.UtcNow = DateTime.SpecifyKind(DateTime.Parse(local, CultureInfo.InvariantCulture), DateTimeKind.Local).ToUniversalTime();

    private static DateTime Local(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis).LocalDateTime;

    private NotificationBuilder Component(long minutes = 1140, long repeat = 0, int id = -1, params (string Lang, string Title)[] texts)
    {
        NativeNotifications.UsePlatform(_platform);
        var c = new GameObject("Reminder").AddComponent<NotificationBuilder>();
        c.awakeBuild = false;
        c.info = new NativeNotifications.Builder { id = id, targetTime = minutes, repeatRate = repeat };
        c.localizedText = texts.Select(t => new LocalizedNotify { lang = t.Lang, title = t.Title, message = t.Title + " body" }).ToArray();
        return c;
    }

    [Fact]
    public void The_wire_record_has_every_member_in_order_with_numbers_and_the_flag_unquoted()
    {
        var b = new NativeNotifications.Builder(321, "Время купаться", "Say \"hi\"", true) { targetTime = 1_800_000_000_000, repeatRate = 172_800_000 };

        Assert.Equal(
            """{"id":321,"title":"Время купаться","message":"Say \u0022hi\u0022","targetTime":1800000000000,"repeatRate":172800000,"intentInfo":"","sound":1,"visibleIcon":1,"url":"","backgroundName":"qex_style_1","smallIconName":"ic_notify_small_gamepad","styleName":"qex_notification_default","isCustomNotification":true}""",
            b.ToJson());
    }

    [Fact]
    public void A_default_builder_is_unassigned_and_a_titled_one_draws_ids_from_50_to_1499()
    {
        Assert.Equal(-1, new NativeNotifications.Builder().id);
        var ids = Enumerable.Range(0, 3000).Select(_ => new NativeNotifications.Builder("t", "m").id).ToList();
        Assert.InRange(ids.Min(), 50, 60);
        Assert.InRange(ids.Max(), 1490, 1499);
    }

    [Theory]
    [InlineData("2027-01-04 10:00", 1140, "2027-01-05 19:00")]
    [InlineData("2027-01-04 23:59", 0, "2027-01-05 00:00")]
    [InlineData("2027-01-31 08:00", 1140, "2027-02-01 19:00")]
    [InlineData("2027-12-31 20:00", 600, "2028-01-01 10:00")]
    [InlineData("2028-02-28 12:00", 30, "2028-02-29 00:30")]
    public void A_scene_notification_is_due_tomorrow_at_its_minutes_after_midnight(string now, long minutes, string due)
    {
        SetLocalNow(now);
        Component(minutes, texts: ("en", "Hello")).Build();

        var scheduled = Assert.Single(_platform.Scheduled);
        Assert.Equal(due, Local(scheduled.targetTime).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(DayOfWeek.Monday, 9, 0, "2027-01-04 09:01")] // today counts even after that time
    [InlineData(DayOfWeek.Wednesday, 19, 0, "2027-01-06 19:01")]
    [InlineData(DayOfWeek.Sunday, 0, 30, "2027-01-10 00:31")]
    public void A_weekday_target_is_the_next_such_day_from_one_minute_after_midnight(DayOfWeek day, int hours, int minutes, string due)
    {
        SetLocalNow("2027-01-04 10:00"); // a Monday
        var b = new NativeNotifications.Builder().TargetTime(day, hours, minutes);
        Assert.Equal(due, Local(b.targetTime).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_delay_and_repeat_helpers_count_in_milliseconds()
    {
        var now = new DateTimeOffset(_clock.UtcNow).ToUnixTimeMilliseconds();
        Assert.Equal(172_800_000, new NativeNotifications.Builder().RepeatDays(2).repeatRate);
        Assert.Equal(90_000, new NativeNotifications.Builder().RepeatSeconds(90).repeatRate);
        Assert.Equal(now + 10_000, new NativeNotifications.Builder().DelaySeconds(10).targetTime);
        Assert.Equal(now + 250, new NativeNotifications.Builder().DelayMillis(250).targetTime);
        Assert.Equal(1_000, new NativeNotifications.Builder().TargetTime(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)).targetTime);
    }

    [Fact]
    public void Building_without_a_due_time_logs_the_error_and_schedules_nothing()
    {
        NativeNotifications.UsePlatform(_platform);
        new NativeNotifications.Builder().Build();
        Assert.Empty(_platform.Scheduled);
        Assert.True(_host.Logged(LogKind.Error, "NativeNotifications: Unable to build a notification without target time."));
    }

    [Theory]
    [InlineData("fr", "de,en", "en")]
    [InlineData("fr", "de", "de")]
    [InlineData("de", "en,de", "de")]
    [InlineData("fr", "ru,de", "ru")]
    public void The_text_is_the_device_language_else_English_else_the_first(string device, string langs, string chosen)
    {
        var c = Component(texts: langs.Split(',').Select(l => (l, l)).ToArray());
        Assert.Equal(chosen, c.SelectText(device)!.lang);
    }

    [Fact]
    public void Without_any_text_the_component_logs_and_a_repeating_one_is_not_tried_again()
    {
        var c = Component(repeat: 86_400_000, id: 600);
        c.Build();
        c.Build();
        Assert.Empty(_platform.Scheduled);
        Assert.Single(_host.Engine.Log.Entries, e => e.Message == "NotificationBuilder: localized text for not found.");
        Assert.Equal("1", _host.Engine.Prefs.GetString("BuildNotify_600", ""));
    }

    [Fact]
    public void A_repeating_notification_with_a_fixed_id_is_scheduled_on_the_first_launch_only_and_an_unassigned_one_every_time()
    {
        Component(repeat: 86_400_000, id: 700, texts: ("en", "Hi")).Build();
        Component(repeat: 86_400_000, id: 700, texts: ("en", "Hi")).Build();
        Assert.Single(_platform.Scheduled);

        Component(repeat: 86_400_000, texts: ("en", "Hi")).Build();
        Component(repeat: 86_400_000, texts: ("en", "Hi")).Build();
        Assert.Equal(3, _platform.Scheduled.Count);
        foreach (var n in _platform.Scheduled) Assert.True(_host.Engine.Prefs.HasKey("BuildNotify_" + n.id));
    }

    [Fact]
    public void A_component_schedules_itself_three_seconds_after_it_is_created_where_there_is_a_service()
    {
        NativeNotifications.UsePlatform(_platform);
        var c = new GameObject("Reminder").AddComponent<NotificationBuilder>();
        c.info = new NativeNotifications.Builder { targetTime = 600 };
        c.localizedText = [new LocalizedNotify { lang = "en", title = "t", message = "m" }];
        _host.StepSeconds(2.9);
        Assert.Empty(_platform.Scheduled);
        _host.StepSeconds(0.2);
        Assert.Single(_platform.Scheduled);
    }

    [Fact]
    public void Without_a_service_the_list_is_null_and_nothing_is_scheduled()
    {
        var c = new GameObject("Reminder").AddComponent<NotificationBuilder>();
        c.info = new NativeNotifications.Builder { targetTime = 600 };
        c.localizedText = [new LocalizedNotify { lang = "en", title = "t", message = "m" }];
        _host.StepSeconds(4);
        Assert.IsType<NotSupportedNotification>(NativeNotifications.Platform);
        Assert.Null(NativeNotifications.GetAllNotifications());
        Assert.Null(NativeNotifications.GetLaunchIntent());
    }

    [Fact]
    public void Test_Push_schedules_the_custom_test_notification_ten_seconds_ahead_and_quits_so_it_can_be_seen()
    {
        NativeNotifications.UsePlatform(_platform);
        NativeNotifications.TestPush();

        var n = Assert.Single(_platform.Scheduled);
        Assert.Equal((10020, "Test Title", "Test message", true), (n.id, n.title, n.message, n.isCustomNotification));
        Assert.Equal(new DateTimeOffset(_clock.UtcNow).ToUnixTimeMilliseconds() + 10_000, n.targetTime);
        Assert.True(_host.Engine.App.QuitRequested);
    }
}
