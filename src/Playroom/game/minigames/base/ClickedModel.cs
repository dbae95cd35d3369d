using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>A model of a tap game: the pointer going down on its collider reports it to the controller.</summary>
public abstract class ClickedModel<T, T1> : BaseModel<T, T1>, IPointerDownHandler
    where T : ClickedController<T, T1>
    where T1 : ClickedModel<T, T1>
{
    /// <summary>The model's animations, driven by triggers (on a child, so they never fight the code's tweens).</summary>
    public Animator? Animator;

    /// <summary>A per-model scale (the search game's picture in the bubble).</summary>
    public Vector2 CustomScale;

    /// <summary>Reports the tap to the controller, if anyone listens there.</summary>
    public virtual void OnPointerDown(PointerEvent e)
    {
        if (controller && controller!.HasClickListeners) controller.RaiseClick((T1)this);
    }
}
