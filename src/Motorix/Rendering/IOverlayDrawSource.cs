namespace Motorix;

/// <summary>
/// Something painted over every camera's picture (a screen-space UI canvas). Registered sources
/// draw after all cameras, in ascending <see cref="SortingOrder"/>; equal orders keep registration order.
/// </summary>
public interface IOverlayDrawSource
{
    /// <summary>Lower draws first (under higher ones).</summary>
    int SortingOrder { get; }

    /// <summary>Appends this source's commands, already in painting order and in screen pixels.</summary>
    void EmitDraw(DrawList list);
}
