using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// The pointer as UI handlers see it. One instance per pointer layer, reused for every event,
/// so handlers must copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current position in engine screen pixels (bottom-left origin).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement (positive = away from the user), for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic hit by the press (or by the current position for scroll).</summary>
    public Graphic? PressedGraphic { get; internal set; }

    /// <summary>The object receiving press and click events, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>True once the pointer moved beyond the drag threshold during this press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The root canvas under the pointer at press time (converts screen points to local units).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Maps <see cref="Position"/> into a transform's local units; false when it collapsed or has no canvas.</summary>
    public bool TryGetLocalPosition(Transform t, out Vector2 local) => TryToLocal(t, Position, out local);

    /// <summary>Maps any engine screen point into a transform's local units.</summary>
    public bool TryToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas ?? Canvas.RootOf(t);
        if (canvas is null) { local = default; return false; }
        return canvas.ScreenToLocal(t, screen, out local);
    }
}
