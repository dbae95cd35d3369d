namespace Qex;

/// <summary>
/// A group of a placing game: the models of one kind in scene order. Round k shows the k-th model
/// still left in every group, so the groups' lists are kept the same length.
/// </summary>
public abstract class MovementObjectParent<T, T1> : BaseParent<T, T1>
    where T : MovementModelController<T, T1>
    where T1 : MovementModel<T, T1>
{
}
