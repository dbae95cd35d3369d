namespace Qex;

/// <summary>
/// Cars and boats: the cars park in their bays on the road, the boats moor on the sea and the
/// aircraft settle on their clouds. Every vehicle has its own spot.
/// </summary>
public sealed class CBController : CustomPlaceController<CBController, CBModel> { }

/// <summary>A vehicle with its own spot.</summary>
public sealed class CBModel : CustomPlaceModel<CBController, CBModel> { }

/// <summary>One kind of vehicles (cars, boats, aircraft).</summary>
public sealed class CBParent : MovementObjectParent<CBController, CBModel> { }
