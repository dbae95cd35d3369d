using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// A picture of a memory round. It fades in with the others; when it is the one that jumps, it flies
/// out of sight and reappears on one of its own hiding-place cards (<see cref="SubMemoryModels"/>).
/// The picture itself never takes taps: its collider stays off and the cards report for it.
/// </summary>
public sealed class MemoryModel : ClickedModel<MemoryController, MemoryModel>
{
    /// <summary>The collecting spot the found card flies to (world, off-screen).</summary>
    public Vector3 StartPosition;

    /// <summary>The picture; fully transparent in the scene until its round starts.</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>The cards shown when this picture is the one that jumped; inactive in the scene.</summary>
    public SubMemoryModel[] SubMemoryModels = [];

    /// <summary>The card tapped last.</summary>
    public SubMemoryModel? ClickedModel;

    /// <summary>Index into <see cref="SubMemoryModels"/> of the card that takes this picture.</summary>
    public int NumberInParent;

    /// <summary>True for the picture that jumps; set again by every card tap.</summary>
    public bool isCorrect;

    /// <summary>A tap on the picture itself goes the same way as one reported by a card.</summary>
    public override void OnPointerDown(PointerEvent e) => Click();

    /// <summary>Reports this picture to the controller, if anyone listens there.</summary>
    public void Click()
    {
        if (controller && controller!.HasClickListeners) controller.RaiseClick(this);
    }
}
