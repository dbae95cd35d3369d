namespace Qex;

/// <summary>
/// The bedroom: the child tucks the toys in — the pillow, blanket and teddy onto the bed, the book,
/// clock and lamp onto the bedside table, the slippers, ball and train onto the rug. Every thing has
/// its own spot.
/// </summary>
public sealed class BedroomController : CustomPlaceController<BedroomController, BedroomModel> { }

/// <summary>A thing of the bedroom with its own spot.</summary>
public sealed class BedroomModel : CustomPlaceModel<BedroomController, BedroomModel> { }

/// <summary>One kind of bedroom things (bed, bedside, floor).</summary>
public sealed class BedroomParent : MovementObjectParent<BedroomController, BedroomModel> { }
