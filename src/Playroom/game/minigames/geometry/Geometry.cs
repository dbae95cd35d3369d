namespace Qex;

/// <summary>
/// The shape sorter: circles, squares and triangles, each in red, blue and yellow, drop through the
/// hole of their shape in the front of a toy box.
/// </summary>
public sealed class GeometryController : MovementModelController<GeometryController, GeometryModel>
{
    /// <summary>A shape that fits drops through its hole (its animation), and takes its ground shadow with it.</summary>
    public override void AdditionalLogic(GeometryModel model, bool isTruePos)
    {
        base.AdditionalLogic(model, isTruePos);
        if (isTruePos && model.Shadow) model.Shadow!.GameObject.SetActive(false);
    }
}

/// <summary>A shape with a face, for the hole of its shape.</summary>
public sealed class GeometryModel : MovementModel<GeometryController, GeometryModel> { }

/// <summary>One shape (circles, squares, triangles).</summary>
public sealed class GeometryParent : MovementObjectParent<GeometryController, GeometryModel> { }
