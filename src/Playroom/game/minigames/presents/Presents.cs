namespace Qex;

/// <summary>
/// Wrapping presents by colour: the red toys into the red gift box, the blue ones into the blue box,
/// the green ones into the green box.
/// </summary>
public sealed class PresentsController : MovementModelController<PresentsController, PresentsModel> { }

/// <summary>A toy to wrap, in the colour of its box.</summary>
public sealed class PresentsModel : MovementModel<PresentsController, PresentsModel> { }

/// <summary>The toys of one colour.</summary>
public sealed class PresentsParent : MovementObjectParent<PresentsController, PresentsModel> { }
