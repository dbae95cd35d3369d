using Motorix;

namespace Qex;

/// <summary>
/// Cooking: vegetables into the soup pot, fruit into the bowl, egg, sausage and pancake into the pan.
/// Each group drops into its own dish (the family's target markers).
/// </summary>
public sealed class CookingController : MovementModelController<CookingController, CookingModel>
{
    /// <summary>
    /// The round is drawn from the first group's list without the family's checks for a missing or
    /// empty group: the scene must never let the first group run empty before the win (an empty
    /// group gives index 0, which the round then reports as missing).
    /// </summary>
    public override int GetRandomIteratorFromParent()
    {
        int count = Groups.Count > 0 && Groups[0] is { } first && first ? first.Models.Count : 0;
        return Engine.Random.Range(0, count - 1);
    }
}

/// <summary>A food for the pot, the bowl or the pan.</summary>
public sealed class CookingModel : MovementModel<CookingController, CookingModel> { }

/// <summary>One kind of food (vegetables, fruit, breakfast things).</summary>
public sealed class CookingParent : MovementObjectParent<CookingController, CookingModel> { }
