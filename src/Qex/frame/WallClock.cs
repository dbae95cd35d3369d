using Motorix;

namespace Qex;

/// <summary>
/// The date and time of the computer, behind one seam: the parental gate checks years against it and
/// the rate panel counts days with it, and tests must be able to set both.
/// </summary>
public static class WallClock
{
    private static readonly EngineLocal<Override> s_override = new(_ => new Override());

    /// <summary>The current UTC time.</summary>
    public static DateTime UtcNow => s_override.Peek()?.UtcNow is { } set ? set() : DateTime.UtcNow;

    /// <summary>The current local time.</summary>
    public static DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Replaces the current engine's clock (tests); null restores the system clock.</summary>
    public static void Set(Func<DateTime>? utcNow) => s_override.Value.UtcNow = utcNow;

    private sealed class Override
    {
        public Func<DateTime>? UtcNow;
    }
}
