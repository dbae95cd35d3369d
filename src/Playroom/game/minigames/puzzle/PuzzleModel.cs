using Motorix;

namespace Qex;

/// <summary>A tile of the puzzle board: a tap turns it a quarter; upright, it locks.</summary>
public sealed class PuzzleModel : ClickedModel<PuzzleController, PuzzleModel>
{
    /// <summary>The tile's picture.</summary>
    public SpriteRenderer? SpriteRenderer;
}
