namespace Motorix;

/// <summary>One graphics quality level: its name, how sharp pictures are drawn and the frame-rate ceiling.</summary>
/// <param name="Name">The level's name as settings show it.</param>
/// <param name="TextureDetail">Share of the on-screen size vector pictures are rasterised at (1: full sharpness).</param>
/// <param name="FrameCap">The most frames per second the window paces to at this level.</param>
public readonly record struct QualityLevel(string Name, float TextureDetail, int FrameCap);

/// <summary>
/// The engine's graphics quality level. A level sets two things: the frame-rate ceiling (at once) and
/// the sharpness vector pictures are rasterised at (the expensive part: pictures are drawn anew as they
/// are next used). Switching may leave the expensive part for later, until <see cref="SetLevel"/> is
/// called with <c>applyExpensiveChanges</c>.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The levels, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("Low", 0.5f, 30),
        new("Medium", 0.75f, 60),
        new("High", 1f, 240),
    ];

    private readonly TimeInfo _time;
    private float _textureDetail = 1f;

    internal QualitySettings(TimeInfo time)
    {
        _time = time;
        Level = Levels.Count - 1;
        _time.FrameCap = Levels[Level].FrameCap;
    }

    /// <summary>The current level's index.</summary>
    public int Level { get; private set; }

    /// <summary>How many levels there are.</summary>
    public int LevelCount => Levels.Count;

    /// <summary>The sharpness pictures are rasterised at now (the current level's once applied).</summary>
    public float TextureDetail => Volatile.Read(ref _textureDetail);

    /// <summary>Raised after the level or its applied sharpness changed.</summary>
    public event Action? Changed;

    /// <summary>The name of a level; empty for an index that is not a level.</summary>
    public static string NameOf(int level) => level >= 0 && level < Levels.Count ? Levels[level].Name : string.Empty;

    /// <summary>Switches to <paramref name="level"/> (clamped to the levels); the sharpness follows only with <paramref name="applyExpensiveChanges"/>.</summary>
    public void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, Levels.Count - 1);
        bool changed = level != Level;
        Level = level;
        _time.FrameCap = Levels[level].FrameCap;
        if (applyExpensiveChanges && TextureDetail != Levels[level].TextureDetail)
        {
            Volatile.Write(ref _textureDetail, Levels[level].TextureDetail);
            changed = true;
        }
        if (changed) Changed?.Invoke();
    }
}
