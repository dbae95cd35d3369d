namespace Qex;

/// <summary>
/// Putting the dishes away: mug, teacup and glass into the cup basket, plates and bowl into the dish
/// rack, spoon, fork and ladle into the cutlery pot.
/// </summary>
public sealed class KitchenController : MovementModelController<KitchenController, KitchenModel> { }

/// <summary>A dish to put away.</summary>
public sealed class KitchenModel : MovementModel<KitchenController, KitchenModel> { }

/// <summary>One kind of dishes (cups, plates, cutlery).</summary>
public sealed class KitchenParent : MovementObjectParent<KitchenController, KitchenModel> { }
