namespace Qex;

/// <summary>
/// The shape sorter: circles, squares and triangles, each in red, blue and yellow, drop through the
/// hole of their shape in the lid of a toy box.
/// </summary>
public sealed class GeometryController : MovementModelController<GeometryController, GeometryModel> { }

/// <summary>A shape with a face, for the hole of its shape.</summary>
public sealed class GeometryModel : MovementModel<GeometryController, GeometryModel> { }

/// <summary>One shape (circles, squares, triangles).</summary>
public sealed class GeometryParent : MovementObjectParent<GeometryController, GeometryModel> { }
