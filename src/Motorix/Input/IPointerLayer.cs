namespace Motorix;

/// <summary>
/// One layer of pointer routing. Each frame the engine offers the pointer to every layer in
/// <see cref="Engine.PointerLayers"/> order (the UI first, then the 2D world). A layer that holds the
/// pointer (a raycast-blocking UI element under it) returns true, and the layers after it see
/// blocked = true: they must not start a press, but they still finish drags and
/// releases they own.
/// </summary>
public interface IPointerLayer
{
    /// <summary>Handles this frame's pointer state; returns true when the pointer is held by this layer.</summary>
    bool HandlePointer(InputState input, bool blocked);
}
