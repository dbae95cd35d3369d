using Motorix;

namespace Qex;

/// <summary>
/// An interactive object of a mini-game. It reports to <see cref="controller"/>; the pointer reaches
/// it only while <see cref="Collider"/> is enabled, so controllers switch that off while the model is
/// busy or done.
/// </summary>
public abstract class BaseModel<T, T1> : Behaviour
    where T : BaseController<T, T1>
    where T1 : BaseModel<T, T1>
{
    /// <summary>The scene's controller.</summary>
    public T? controller;

    /// <summary>The model's own 2D collider.</summary>
    public Collider2D? Collider;

    /// <summary>Switches the collider, if the model has one.</summary>
    public void SetColliderEnabled(bool on)
    {
        if (Collider) Collider!.Enabled = on;
    }
}
