namespace Motorix.Desktop;

/// <summary>
/// When a run stops on its own: after a number of frames or seconds, whichever comes first, or once
/// a script is done (<see cref="ScriptPlayer.Done"/>).
/// </summary>
public readonly record struct RunLimits(int? Frames, double? Seconds, ScriptPlayer? Script = null)
{
    /// <summary>No limit: run until the window closes or the game quits.</summary>
    public static readonly RunLimits None = new(null, null);

    /// <summary>True when a frame or time limit is set.</summary>
    public bool Any => Frames is not null || Seconds is not null;

    /// <summary>True once <paramref name="frames"/> frames or <paramref name="seconds"/> seconds reached a limit, or the script is done.</summary>
    public bool Reached(int frames, double seconds) =>
        (Frames is { } f && frames >= f) || (Seconds is { } s && seconds + 1e-9 >= s) || Script?.Done(seconds) == true;
}
