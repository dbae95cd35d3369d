/*
 * Checks how hidden menu extensions are registered, ordered, called and refused, and what two of
 * the framework's toggles do. SamplePoints supplies static methods that the tests hand to
 * HiddenMenuExtensions.Register before running them through a Call method or reading the Points
 * list. That list is reached statically, so the tests rely on a new QexTestHost bringing it back
 * to the framework's own points. The toggle tests skip registration and call the framework's
 * extension methods directly on a bare row.
 */
using System.Text;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.diagnostics;

/// <summary>Points the tests register: a public class of public static marked operations, like a module's.</summary>
public static class SamplePoints
{
    /// <summary>
    /// The negative priority puts this point last in the ordering test, although it is registered
    /// first there.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, -5)]
    public static void Low(StringBuilder text) => text.Append("low\n");

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, 7)]
    public static void High(StringBuilder text) => text.Append("high\n");

    /// <summary>
    /// Shares priority 7 with High, so only the order of registration can decide between the two.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, 7)]
    public static void HighToo(StringBuilder text) => text.Append("high too\n");

    /// <summary>
    /// Throws before it appends anything, so the text built in the failure test comes from the
    /// other points alone.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo)]
    public static void Broken(StringBuilder text) => throw new InvalidOperationException("no plugin");

    [HiddenMenuExtension(HiddenMenuExtension.GUIBlock)]
    public static float Block(RectTransform content, float height) => height + 120;

    /// <summary>
    /// Marked as Utility but takes a StringBuilder, while a Utility point such as the debug toggle
    /// takes a RectTransform. The mark is there, so only the parameter can cause the refusal.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    public static void WrongForm(StringBuilder text) { }

    /// <summary>
    /// Has the parameter a BuildInfo point takes and lacks only the mark, so a refusal can come
    /// from nothing else.
    /// </summary>
    public static void Unmarked(StringBuilder text) { }
}

/// <summary>
/// xUnit creates a new instance for each test, so the host in the field is new each time and points
/// registered by one test do not reach the next.
/// </summary>
public sealed class HiddenMenuExtensionsTests : IDisposable
{
    private readonly QexTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Qex.QexDebugExtensions.AddDebugToggleToHiddenMenu", HiddenMenuExtension.Utility, 100)]
    [InlineData("Qex.AudioControllerBase.AddMuteMusicToHiddenMenu", HiddenMenuExtension.Utility, 0)]
    [InlineData("Qex.NativeNotifications.AddTestButtonToHiddenMenu", HiddenMenuExtension.Utility, 0)]
    [InlineData("Qex.NativeNotifications.AddActiveNotificationInfoToHiddenMenu", HiddenMenuExtension.BuildInfo, 0)]
    [InlineData("Qex.QualitySettingsMenu.AddQualityToHiddenMenu", HiddenMenuExtension.GUILine, 0)]
    public void The_framework_points_are_registered_with_their_kind_and_priority(string target, HiddenMenuExtension kind, int priority)
    {
        // Single fails on a missing target and also on one registered twice.
        var point = Assert.Single(HiddenMenuExtensions.Points, p => p.Target == target);
        Assert.Equal(kind, point.type);
        Assert.Equal(priority, point.priority);
    }

    [Fact]
    public void Points_run_highest_priority_first_and_equal_priorities_in_the_order_registered()
    {
        HiddenMenuExtensions.Register(SamplePoints.Low);
        HiddenMenuExtensions.Register(SamplePoints.High);
        HiddenMenuExtensions.Register(SamplePoints.HighToo);
        HiddenMenuExtensions.Register(SamplePoints.High); // twice is once

        var text = new StringBuilder();
        HiddenMenuExtensions.CallBuildInfo(text);

        // High and HighToo tie at 7 and keep their registration order, and Low follows with -5.
        // The exact match also requires that the second registration of High adds no line and that
        // the framework's own BuildInfo point writes nothing here.
        Assert.Equal("high\nhigh too\nlow\n", text.ToString());
    }

    [Fact]
    public void A_failing_point_is_reported_with_its_class_and_operation_and_the_next_one_still_runs()
    {
        HiddenMenuExtensions.Register(SamplePoints.Broken);
        HiddenMenuExtensions.Register(SamplePoints.Low);

        var text = new StringBuilder();
        HiddenMenuExtensions.CallBuildInfo(text);

        Assert.Equal("low\n", text.ToString());
        // The exception is caught per point: it ends up as one log entry naming the target, and
        // the caller of CallBuildInfo sees no throw.
        var report = Assert.Single(_host.Engine.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.Equal("Hidden menu attach BuildInfo extension failed. Target: Playroom.Tests.diagnostics.SamplePoints.Broken", report.Message);
        Assert.StartsWith("InvalidOperationException - no plugin", report.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void Blocks_are_chained_through_the_content_height()
    {
        HiddenMenuExtensions.Register(SamplePoints.Block);
        // The height goes in as 255 and Block returns it plus 120, which makes 375; the final
        // height is the result of the call.
        Assert.Equal(375f, HiddenMenuExtensions.CallGuiBlocks(new GameObject("Content", typeof(RectTransform)).GetComponent<RectTransform>()!, 255f));
    }

    [Fact]
    public void An_unmarked_operation_or_one_of_the_wrong_form_is_refused_and_never_called()
    {
        // Register reports a refusal by returning false and logging an error, not by throwing.
        Assert.False(HiddenMenuExtensions.Register(SamplePoints.Unmarked));
        Assert.False(HiddenMenuExtensions.Register(SamplePoints.WrongForm));

        Assert.DoesNotContain(HiddenMenuExtensions.Points, p => p.Target.StartsWith("Playroom.Tests", StringComparison.Ordinal));
        Assert.True(_host.Logged(LogKind.Error, "SamplePoints.Unmarked is not marked"));
        Assert.True(_host.Logged(LogKind.Error, "SamplePoints.WrongForm does not take what a Utility extension is called with"));
    }

    [Fact]
    public void A_fresh_engine_starts_with_the_framework_points_alone()
    {
        HiddenMenuExtensions.Register(SamplePoints.Low);
        // The first host is closed before the next one opens. The test class disposes it again at
        // the end, so the host has to accept a second Dispose.
        _host.Dispose();
        using var next = new QexTestHost();
        Assert.DoesNotContain(HiddenMenuExtensions.Points, p => p.Target.StartsWith("Playroom.Tests", StringComparison.Ordinal));
    }

    /// <summary>
    /// The object is created with a RectTransform as its transform, which is what makes the cast
    /// succeed.
    /// </summary>
    private static RectTransform Row() => (RectTransform)new GameObject("Row", typeof(RectTransform)).Transform;

    [Fact]
    public void The_debug_toggle_forces_every_category_on_and_back_to_its_default()
    {
        var row = Row();
        QexDebugExtensions.AddDebugToggleToHiddenMenu(row);
        var toggle = row.GetComponentInChildren<Toggle>()!;
        Assert.False(toggle.IsOn);
        Assert.False(QexDebug.IAB.IsEnabled());

        toggle.IsOn = true;
        // Goes through the enum's values, so a category added later is covered without changing
        // the test.
        foreach (var category in Enum.GetValues<QexDebug>()) Assert.True(category.IsEnabled(), category.ToString());

        toggle.IsOn = false;
        // An override of 0 leaves a category to its default, which is why IAB, off at the start,
        // is off again afterwards.
        foreach (var category in Enum.GetValues<QexDebug>()) Assert.Equal(0, category.GetOverride());
        Assert.False(QexDebug.IAB.IsEnabled());
    }

    [Fact]
    public void The_music_toggle_mutes_the_music_group_without_storing_it()
    {
        var row = Row();
        AudioControllerBase.AddMuteMusicToHiddenMenu(row);
        var toggle = row.GetComponentInChildren<Toggle>()!;
        Assert.True(toggle.IsOn);

        // The toggle reads the other way round from the mute flag: on means the music is heard,
        // off means the group is muted.
        toggle.IsOn = false;

        Assert.True(AudioControllerBase.GetGroup(StreamGroup.MUSIC)!.IsMuted());
        Assert.False(AudioControllerBase.GetGroup(StreamGroup.FX)!.IsMuted());
        // The mute must stay in the running group only; a stored key would carry it beyond this
        // session.
        Assert.False(_host.Engine.Prefs.HasKey("qexgroupmutedMUSIC"));
    }
}
