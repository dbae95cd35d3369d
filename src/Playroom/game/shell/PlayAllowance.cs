namespace Qex;

/// <summary>Where a play-time allowance stands.</summary>
public enum AllowancePhase
{
    /// <summary>No limit set.</summary>
    Off,
    /// <summary>Time is left; it runs down while a child plays.</summary>
    Playing,
    /// <summary>Used up: picture and sound wind down over a minute (a celebration still finishes).</summary>
    WindingDown,
    /// <summary>The calm rest screen; only a grown-up leaves it.</summary>
    Resting,
}

/// <summary>
/// A grown-up's play-time limit as arithmetic, apart from any screen: how much is left, what counts
/// as play (not a paused game, not a game nobody has touched for <see cref="IdleAfterSeconds"/>), the
/// minute of winding down once it is used up, and the rest that follows. A child who restarts the
/// game finds the time where it was: the owner stores <see cref="LeftSeconds"/> and hands it back.
/// </summary>
public sealed class PlayAllowance
{
    /// <summary>Shortest limit a grown-up can choose, in minutes.</summary>
    public const int MinMinutes = 10;

    /// <summary>Longest limit, in minutes.</summary>
    public const int MaxMinutes = 60;

    /// <summary>The step between two choices, in minutes.</summary>
    public const int StepMinutes = 5;

    /// <summary>Seconds without a touch after which nobody is playing, and the time stands still.</summary>
    public const double IdleAfterSeconds = 120;

    /// <summary>How long picture and sound take to wind down, in seconds.</summary>
    public const double WindDownSeconds = 60;

    private double _windDown;

    /// <summary>An allowance of <paramref name="limitMinutes"/> (0: none) with <paramref name="leftSeconds"/> left (null: all of it).</summary>
    public PlayAllowance(int limitMinutes, double? leftSeconds)
    {
        LimitMinutes = ClampLimit(limitMinutes);
        LeftSeconds = LimitMinutes == 0 ? 0 : Math.Clamp(leftSeconds is { } left && double.IsFinite(left) ? left : LimitMinutes * 60.0, 0, LimitMinutes * 60.0);
        // Used up before the game was closed: no game is playing to wind down, the rest comes at once.
        Phase = LimitMinutes == 0 ? AllowancePhase.Off : LeftSeconds <= 0 ? AllowancePhase.Resting : AllowancePhase.Playing;
    }

    /// <summary>The limit in minutes; 0 when there is none.</summary>
    public int LimitMinutes { get; private set; }

    /// <summary>Play time left, in seconds.</summary>
    public double LeftSeconds { get; private set; }

    /// <summary>Where the allowance stands.</summary>
    public AllowancePhase Phase { get; private set; }

    /// <summary>How loud and bright the game is, 1 while playing down to 0 at the end of the wind-down.</summary>
    public float Level => Phase switch
    {
        AllowancePhase.WindingDown => (float)Math.Clamp(1 - _windDown / WindDownSeconds, 0, 1),
        AllowancePhase.Resting => 0f,
        _ => 1f,
    };

    /// <summary>A limit a grown-up may choose: 0, or <see cref="MinMinutes"/>–<see cref="MaxMinutes"/> (anything else is brought inside).</summary>
    public static int ClampLimit(int minutes) => minutes <= 0 ? 0 : Math.Clamp(minutes, MinMinutes, MaxMinutes);

    /// <summary>The next choice up or down from <paramref name="minutes"/>: off, 10, 15 … 60.</summary>
    public static int Step(int minutes, int direction)
    {
        if (direction > 0) return minutes <= 0 ? MinMinutes : Math.Min(MaxMinutes, minutes + StepMinutes);
        return minutes <= MinMinutes ? 0 : minutes - StepMinutes;
    }

    /// <summary>
    /// Lets <paramref name="realSeconds"/> pass. <paramref name="paused"/>: the game is paused or in the
    /// background; <paramref name="secondsSinceTouch"/>: since the child last touched it;
    /// <paramref name="celebrating"/>: a win is being celebrated (the rest waits for it). True when the phase changed.
    /// </summary>
    public bool Advance(double realSeconds, bool paused, double secondsSinceTouch, bool celebrating)
    {
        if (!double.IsFinite(realSeconds) || realSeconds <= 0 || paused) return false;
        switch (Phase)
        {
            case AllowancePhase.Playing:
                if (secondsSinceTouch >= IdleAfterSeconds) return false;
                LeftSeconds = Math.Max(0, LeftSeconds - realSeconds);
                if (LeftSeconds > 0) return false;
                Phase = AllowancePhase.WindingDown;
                _windDown = 0;
                return true;
            case AllowancePhase.WindingDown:
                _windDown += realSeconds;
                if (_windDown < WindDownSeconds || celebrating) return false;
                Phase = AllowancePhase.Resting;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A grown-up's new limit (0: none): the whole of it is left, whatever was used before.</summary>
    public void SetLimit(int minutes)
    {
        LimitMinutes = ClampLimit(minutes);
        Restart();
    }

    /// <summary>A grown-up lets the child play again: the whole limit is left.</summary>
    public void Restart()
    {
        LeftSeconds = LimitMinutes * 60.0;
        _windDown = 0;
        Phase = LimitMinutes == 0 ? AllowancePhase.Off : AllowancePhase.Playing;
    }
}
