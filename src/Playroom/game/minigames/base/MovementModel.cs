using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// A model of a placing game: the child picks it up, it follows the finger above everything on the
/// playfield, and letting go reports the drop to the controller, which judges it.
/// </summary>
public abstract class MovementModel<T, T1> : BaseModel<T, T1>, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
    where T : MovementModelController<T, T1>
    where T1 : MovementModel<T, T1>
{
    /// <summary>The z of a model while it is held: in front of every playfield object, behind the win window.</summary>
    public const float HeldZ = -7f;

    /// <summary>The parent the model goes back under after a wrong drop (its group object).</summary>
    public Transform? DefaultParent;

    /// <summary>Reactions through the triggers "TruePos" and "FalsePos" (on the "Visual" child).</summary>
    public Animator? Animator;

    /// <summary>The scale the model is shown at; (0, 0) means the controller's <c>_scaleFromObject</c>.</summary>
    public Vector2 CustomScale;

    /// <summary>The z shift applied when the model is placed.</summary>
    public float CustomZPosition;

    /// <summary>The model's group: selects its start and target markers.</summary>
    public int ParentNumber;

    /// <summary>
    /// The ground shadow (a child). While the model is held it falls a little further away and
    /// shrinks, so the toy looks lifted off the floor. Optional.
    /// </summary>
    public Transform? Shadow;

    /// <summary>How far the shadow falls while the model is held, in the model's units.</summary>
    public Vector2 ShadowLift = new(0.18f, -0.3f);

    private Vector3 _shadowRest, _shadowRestScale;
    private bool _held;

    /// <summary>True while the finger holds the model.</summary>
    public bool IsHeld => _held;

    /// <summary>The pick-up: a soft bubble sound, and the model lifts.</summary>
    public virtual void OnPointerDown(PointerEvent e)
    {
        if (AudioController.Instance is { } audio && audio) audio.PlaySound(SoundName.BubbleEffect);
        Lift(true);
    }

    /// <summary>Every frame while held, the model sits under the finger.</summary>
    public void OnPointerDrag(PointerEvent e)
    {
        var w = e.WorldPosition;
        Transform.Position = new Vector3(w.X, w.Y, HeldZ);
    }

    /// <summary>Letting go reports the drop, if the controller listens.</summary>
    public virtual void OnPointerUp(PointerEvent e)
    {
        Lift(false);
        if (controller && controller!.HasDropListeners) controller.RaiseDrop((T1)this);
    }

    private void Lift(bool up)
    {
        if (up == _held) return;
        _held = up;
        if (!Shadow) return;
        var s = Shadow!;
        if (up)
        {
            _shadowRest = s.LocalPosition;
            _shadowRestScale = s.LocalScale;
            s.LocalPosition = _shadowRest + new Vector3(ShadowLift, 0f);
            s.LocalScale = _shadowRestScale * 0.85f;
        }
        else
        {
            s.LocalPosition = _shadowRest;
            s.LocalScale = _shadowRestScale;
        }
    }

    protected override void OnDisable() => Lift(false);
}
