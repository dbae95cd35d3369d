using Motorix;

namespace Qex;

/// <summary>One picture of the puzzle: its nine tiles in board order and the sound of the finished picture.</summary>
public sealed class Puzzle : Behaviour
{
    /// <summary>The tiles, row by row from the top left; index 4 is the centre.</summary>
    public Sprite[] AllSprites = [];

    /// <summary>Played when the picture is complete.</summary>
    public SoundName Sound;
}
