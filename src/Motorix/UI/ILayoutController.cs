namespace Motorix.UI;

/// <summary>
/// A component that places rects. The canvas runs every enabled one top-down before it draws or
/// raycasts, so a controller sees its parent already placed.
/// </summary>
public interface ILayoutController
{
    /// <summary>Places what this controller owns; must not allocate and should only write values that changed.</summary>
    void ApplyLayout();
}
