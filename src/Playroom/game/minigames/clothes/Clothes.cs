namespace Qex;

/// <summary>
/// The wardrobe: tops go onto the hangers, bottoms onto the shelf and shoes onto the rack. Every piece
/// has its own spot.
/// </summary>
public sealed class ClothesController : CustomPlaceController<ClothesController, ClothesModel> { }

/// <summary>A piece of clothing with its own spot.</summary>
public sealed class ClothesModel : CustomPlaceModel<ClothesController, ClothesModel> { }

/// <summary>One kind of clothes (tops, bottoms, shoes).</summary>
public sealed class ClothesParent : MovementObjectParent<ClothesController, ClothesModel> { }
