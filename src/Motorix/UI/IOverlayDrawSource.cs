namespace Motorix;

/// <summary>
/// Something painted over every camera, in screen pixels (overlay canvases, diagnostics).
/// The frame's draw-list builder appends overlay sources after the cameras, lower
/// <see cref="SortingOrder"/> first.
/// </summary>
public interface IOverlayDrawSource
{
    /// <summary>Painting order among overlays: higher draws later, on top.</summary>
    int SortingOrder { get; }

    /// <summary>Appends this overlay's commands (top-left screen pixels) to <paramref name="list"/>.</summary>
    void EmitDraw(DrawList list);
}
