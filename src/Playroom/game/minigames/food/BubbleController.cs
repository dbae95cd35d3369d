using Motorix;

namespace Qex;

/// <summary>
/// The thought bubbles over the kittens' heads, one per kitten in food-group order: each pops up
/// showing the food its kitten wants and closes when the kitten got it.
/// </summary>
public sealed class BubbleController : Behaviour
{
    /// <summary>One bubble per kitten, in food-group order; triggers "ShowBubble" and "HideBubble".</summary>
    public Animator?[] _bubbles = [];

    /// <summary>The picture inside each bubble.</summary>
    public SpriteRenderer?[] _inBubblesSprite = [];

    /// <summary>The number of bubbles.</summary>
    public int Count => _bubbles.Length;

    /// <summary>Bubble <paramref name="fromBubble"/> shows the picture of <paramref name="newSprite"/>; nothing without one.</summary>
    public void SetSprite(int fromBubble, SpriteRenderer? newSprite)
    {
        if (!newSprite) return;
        if (At(_inBubblesSprite, fromBubble, "picture") is { } inside) inside.Sprite = newSprite!.Sprite;
    }

    /// <summary>Pops bubble <paramref name="n"/> up.</summary>
    public void ShowBubble(int n) => At(_bubbles, n, "bubble")?.SetTrigger("ShowBubble");

    /// <summary>Closes bubble <paramref name="n"/>.</summary>
    public void HideBubble(int n) => At(_bubbles, n, "bubble")?.SetTrigger("HideBubble");

    // A food with a kitten number the scene has no bubble for is reported and shows nothing.
    private TItem? At<TItem>(TItem?[] items, int n, string what) where TItem : Component
    {
        if (n >= 0 && n < items.Length && items[n]) return items[n];
        QexDebug.Game.Warning($"BubbleController on '{Name}': no {what} {n} (there are {items.Length}).");
        return null;
    }
}
