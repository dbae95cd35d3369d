using Motorix;

namespace Qex;

/// <summary>
/// A hiding-place card. The right one shows the picture that jumped and reports its picture to the
/// controller; a wrong one only wobbles, silently, and leaves the round waiting.
/// </summary>
public sealed class SubMemoryModel : Behaviour, IPointerDownHandler
{
    /// <summary>Trigger of the wrong-card wobble.</summary>
    public const string WrongTrigger = "FalsePos";

    /// <summary>The card's tap area.</summary>
    public Collider2D? Collider;

    /// <summary>The picture this card belongs to.</summary>
    public MemoryModel? ParentModel;

    /// <summary>What the card shows.</summary>
    public SpriteRenderer? SpriteRenderer;

    /// <summary>The wrong-tap wobble (trigger "FalsePos"), on the card's visual child.</summary>
    public Animator? Animator;

    /// <summary>True for the card that shows the jumped picture.</summary>
    public bool isTrue;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (!ParentModel) return;
        ParentModel!.ClickedModel = this;
        if (isTrue)
        {
            ParentModel.isCorrect = true;
            ParentModel.Click();
            return;
        }
        ParentModel.isCorrect = false;
        Animator?.SetTrigger(WrongTrigger);
    }
}
