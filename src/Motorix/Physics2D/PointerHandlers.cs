using System.Numerics;

namespace Motorix;

/// <summary>
/// One pointer event on the world. Screen points are pixels with the origin at the bottom-left;
/// world points lie on the camera's plane (z of the camera).
/// </summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 screenPosition, Vector3 worldPosition, Vector2 screenDelta, Vector3 worldDelta,
        Vector2 pressScreenPosition, Vector3 pressWorldPosition, Collider2D? collider, Camera? camera)
    {
        ScreenPosition = screenPosition;
        WorldPosition = worldPosition;
        ScreenDelta = screenDelta;
        WorldDelta = worldDelta;
        PressScreenPosition = pressScreenPosition;
        PressWorldPosition = pressWorldPosition;
        Collider = collider;
        Camera = camera;
    }

    /// <summary>Where the pointer is now, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>Where the pointer is now, in world units.</summary>
    public Vector3 WorldPosition { get; }

    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 ScreenDelta { get; }

    /// <summary>Movement since the previous event of this press, in world units.</summary>
    public Vector3 WorldDelta { get; }

    /// <summary>Where the press started, in screen pixels.</summary>
    public Vector2 PressScreenPosition { get; }

    /// <summary>Where the press started, in world units.</summary>
    public Vector3 PressWorldPosition { get; }

    /// <summary>The collider that took the press (it may have been disabled since).</summary>
    public Collider2D? Collider { get; }

    /// <summary>The camera that mapped the screen to the world.</summary>
    public Camera? Camera { get; }
}

/// <summary>Receives the press on the nearest collider under the pointer (this object's or a child's).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives every frame while the press that started on this object's collider is held.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}

/// <summary>Receives the release of a press that started on this object's collider, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
