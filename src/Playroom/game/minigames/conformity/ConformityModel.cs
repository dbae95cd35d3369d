using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>A picture of a matching task: the animal (not draggable) or a thing that may fit it.</summary>
public sealed class ConformityModel : MovementModel<ConformityController, ConformityModel>
{
    /// <summary>The picture (faded out when its task is solved).</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>The place the fitting picture must reach: the mouth of the task's animal.</summary>
    public Transform? CustomPlace;

    /// <summary>True for the one picture of its task that fits.</summary>
    public bool CorrectItem;

    /// <summary>A picture caught while it still slides in stops sliding, so it stays under the finger.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        Tween.Kill(Transform);
        base.OnPointerDown(e);
    }
}
