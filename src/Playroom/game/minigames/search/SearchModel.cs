using Motorix;

namespace Qex;

/// <summary>An item hidden in the search picture.</summary>
public sealed class SearchModel : ClickedModel<SearchController, SearchModel>
{
    /// <summary>The item's picture (shown in the thought bubble when it is asked for).</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>True while this is the item asked for.</summary>
    public bool isCorrectItem;
}
