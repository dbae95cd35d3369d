using Motorix;

namespace Qex;

/// <summary>A group of models; games take models out of <see cref="Models"/> as they show them.</summary>
public abstract class BaseParent<T, T1> : Behaviour
    where T : BaseController<T, T1>
    where T1 : BaseModel<T, T1>
{
    /// <summary>The group's models; the list shrinks during play and is never refilled.</summary>
    public List<T1> Models = new();
}
