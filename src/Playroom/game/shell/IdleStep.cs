namespace Qex;

/// <summary>What one step of a card's idle animation does.</summary>
internal enum IdleStepKind : byte
{
    /// <summary>Local position of a picture to a position of the card.</summary>
    Move,
    /// <summary>Alpha of a picture.</summary>
    Fade,
    /// <summary>Uniform local scale of a picture.</summary>
    Scale,
    /// <summary>Local z angle of a picture, the short way round.</summary>
    Rotate,
    /// <summary>World z angle of a picture, the short way round.</summary>
    WorldRotate,
    /// <summary>A pause.</summary>
    Wait,
    /// <summary>Switches the card's mask on (instantly).</summary>
    MaskOn,
    /// <summary>Switches the card's mask off (instantly).</summary>
    MaskOff,
}

/// <summary>
/// One step of a track: a single tween, or an instant mask switch. A step marked <see cref="WithNext"/>
/// starts together with the step after it and the track goes on when that later one completes.
/// </summary>
/// <param name="Kind">What the step does.</param>
/// <param name="Obj">Index into the card's pictures (unused by waits and mask switches).</param>
/// <param name="Pos">Index into the card's positions (moves only).</param>
/// <param name="Value">Alpha, scale or angle in degrees.</param>
/// <param name="Duration">Seconds; 0 lands on the end value at once, in the same update.</param>
/// <param name="WithNext">Starts alongside the next step instead of before it.</param>
internal readonly record struct IdleStep(IdleStepKind Kind, int Obj, int Pos, float Value, float Duration, bool WithNext = false)
{
    public bool IsInstant => Kind is IdleStepKind.MaskOn or IdleStepKind.MaskOff;

    /// <summary>This step, started together with the one after it.</summary>
    public IdleStep With() => this with { WithNext = true };

    public static IdleStep Move(int obj, int pos, float d) => new(IdleStepKind.Move, obj, pos, 0f, d);
    public static IdleStep Fade(int obj, float alpha, float d) => new(IdleStepKind.Fade, obj, -1, alpha, d);
    public static IdleStep Scale(int obj, float scale, float d) => new(IdleStepKind.Scale, obj, -1, scale, d);
    public static IdleStep Rot(int obj, float degrees, float d) => new(IdleStepKind.Rotate, obj, -1, degrees, d);
    public static IdleStep WorldRot(int obj, float degrees, float d) => new(IdleStepKind.WorldRotate, obj, -1, degrees, d);
    public static IdleStep Wait(float d) => new(IdleStepKind.Wait, -1, -1, 0f, d);
    public static readonly IdleStep MaskOn = new(IdleStepKind.MaskOn, -1, -1, 0f, 0f);
    public static readonly IdleStep MaskOff = new(IdleStepKind.MaskOff, -1, -1, 0f, 0f);
}

/// <summary>A chain of steps; the main track of a story restarts the whole story when it ends.</summary>
internal sealed record IdleTrack(bool Main, IdleStep[] Steps);

/// <summary>
/// A card's idle animation: tracks that start together. The least array sizes the steps touch are
/// worked out from the steps, so a card set up with too few pictures or positions is caught before it plays.
/// </summary>
internal sealed class IdleStory
{
    public IdleStory(GameMode mode, params IdleTrack[] tracks)
    {
        Mode = mode;
        Tracks = tracks;
        foreach (var track in tracks)
            foreach (var s in track.Steps)
            {
                if (s.Obj >= 0) ObjectsNeeded = Math.Max(ObjectsNeeded, s.Obj + 1);
                if (s.Pos >= 0) PositionsNeeded = Math.Max(PositionsNeeded, s.Pos + 1);
                if (s.IsInstant) NeedsMask = true;
            }
    }

    public GameMode Mode { get; }
    public IdleTrack[] Tracks { get; }
    public int ObjectsNeeded { get; }
    public int PositionsNeeded { get; }
    public bool NeedsMask { get; }

    /// <summary>Seconds from a start to the restart: the main track's length.</summary>
    public float Cycle
    {
        get
        {
            foreach (var t in Tracks)
                if (t.Main) return IdleStories.Length(t);
            return 0f;
        }
    }
}
