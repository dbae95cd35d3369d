using System.Numerics;

namespace Motorix;

/// <summary>
/// A component that paints in world space (sprite renderers, particle emitters). Each camera sorts
/// the sources by layer, order, z and hierarchy position and asks each visible one for its commands.
/// Only enabled components on active objects are asked.
/// </summary>
public interface IWorldDrawSource
{
    /// <summary>The sort key; false when there is nothing to paint now (no sprite, no live particles).</summary>
    bool TryGetSortKey(out SortingLayer layer, out int orderInLayer, out float z);

    /// <summary>
    /// Appends the commands for one camera. <paramref name="worldToDraw"/> maps world xy to the draw
    /// list's pixels; <paramref name="view"/> is the camera's visible world rectangle for culling.
    /// Returns the number of commands added (0 when culled).
    /// </summary>
    int EmitDraw(DrawList list, in Matrix3x2 worldToDraw, Rect view);
}
