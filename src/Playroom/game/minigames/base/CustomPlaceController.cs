using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// A placing game in which every model has a spot of its own (a bed, a parking bay, a hanger): the
/// drop is judged against the model's <see cref="CustomPlaceModel{T,T1}.CustomPlace"/>; the group's
/// target marker only becomes the placed model's parent.
/// </summary>
public abstract class CustomPlaceController<T, T1> : MovementModelController<T, T1>
    where T : CustomPlaceController<T, T1>
    where T1 : CustomPlaceModel<T, T1>
{
    /// <inheritdoc />
    public override Vector3 GetTargetPosition(T1 model) => model.CustomPlace!.Position;

    /// <inheritdoc />
    protected override bool UsesTargetMarkers => false;

    /// <inheritdoc />
    protected override string? ModelProblem(T1 model) =>
        base.ModelProblem(model) ?? (model.CustomPlace ? null : "has no CustomPlace to be dropped on");
}

/// <summary>A model with a spot of its own.</summary>
public abstract class CustomPlaceModel<T, T1> : MovementModel<T, T1>
    where T : MovementModelController<T, T1>
    where T1 : CustomPlaceModel<T, T1>
{
    /// <summary>The model's own spot: the drop aims here and the model lands exactly on it.</summary>
    public Transform? CustomPlace;
}
