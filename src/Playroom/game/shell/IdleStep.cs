using System.Collections.Immutable;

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
/// <param name="Picture">Name of the card's picture it moves (null for waits and mask switches).</param>
/// <param name="Pos">Index into the card's positions (moves only).</param>
/// <param name="Value">Alpha, scale or angle in degrees.</param>
/// <param name="Duration">Seconds; 0 lands on the end value at once, in the same update.</param>
/// <param name="WithNext">Starts alongside the next step instead of before it.</param>
internal readonly record struct IdleStep(IdleStepKind Kind, string? Picture, int Pos, float Value, float Duration, bool WithNext = false)
{
    public bool IsInstant => Kind is IdleStepKind.MaskOn or IdleStepKind.MaskOff;

    /// <summary>This step, started together with the one after it.</summary>
    public IdleStep With() => this with { WithNext = true };

    public static IdleStep Move(string picture, int pos, float d) => new(IdleStepKind.Move, picture, pos, 0f, d);
    public static IdleStep Fade(string picture, float alpha, float d) => new(IdleStepKind.Fade, picture, -1, alpha, d);
    public static IdleStep Scale(string picture, float scale, float d) => new(IdleStepKind.Scale, picture, -1, scale, d);
    public static IdleStep Rot(string picture, float degrees, float d) => new(IdleStepKind.Rotate, picture, -1, degrees, d);
    public static IdleStep WorldRot(string picture, float degrees, float d) => new(IdleStepKind.WorldRotate, picture, -1, degrees, d);
    public static IdleStep Wait(float d) => new(IdleStepKind.Wait, null, -1, 0f, d);
    public static readonly IdleStep MaskOn = new(IdleStepKind.MaskOn, null, -1, 0f, 0f);
    public static readonly IdleStep MaskOff = new(IdleStepKind.MaskOff, null, -1, 0f, 0f);
}

/// <summary>A chain of steps; the main track of a story restarts the whole story when it ends.</summary>
internal sealed record IdleTrack(bool Main, ImmutableArray<IdleStep> Steps);

/// <summary>
/// A card's idle animation: tracks that start together. The pictures are named as the card's picture
/// objects are, so the scene may list them in any order; what a card must have (its pictures, how
/// many positions, a mask) is worked out from the steps, so a card set up short is caught before it plays.
/// </summary>
internal sealed class IdleStory
{
    public IdleStory(GameMode mode, params IdleTrack[] tracks)
    {
        Mode = mode;
        Tracks = [.. tracks];
        var pictures = new List<string>();
        foreach (var track in tracks)
            foreach (var s in track.Steps)
            {
                if (s.Picture is { } name && !pictures.Contains(name)) pictures.Add(name);
                if (s.Pos >= 0) PositionsNeeded = Math.Max(PositionsNeeded, s.Pos + 1);
                if (s.IsInstant) NeedsMask = true;
            }
        Pictures = [.. pictures];
    }

    public GameMode Mode { get; }
    public ImmutableArray<IdleTrack> Tracks { get; }

    /// <summary>The names of the pictures the steps move, each once, in the order they first appear.</summary>
    public ImmutableArray<string> Pictures { get; }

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
