namespace Qex;

/// <summary>
/// The date and time of the computer, behind one seam: the parental gate checks years against it and
/// the rate panel counts days with it, and tests must be able to set both.
/// </summary>
public static class WallClock
{
    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    /// <summary>The current UTC time.</summary>
    public static DateTime UtcNow => s_utcNow();

    /// <summary>The current local time.</summary>
    public static DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Replaces the clock (tests); null restores the system clock.</summary>
    public static void Set(Func<DateTime>? utcNow) => s_utcNow = utcNow ?? (static () => DateTime.UtcNow);
}
