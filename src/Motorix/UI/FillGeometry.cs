using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// The visible part of a partly filled image, in the image's local units. Both the backend (which
/// paints it) and tests use it, so the headless run and the screen agree on what a fill shows.
/// </summary>
public static class FillGeometry
{
    /// <summary>Enough room for any fill: a full radial sweep is the centre, the start, four corners and the end.</summary>
    public const int MaxVertices = 7;

    /// <summary>
    /// Writes the filled shape of <paramref name="rect"/> to <paramref name="output"/> and returns the
    /// vertex count (0 when nothing shows). <see cref="FillMethod.None"/>, horizontal and vertical fills
    /// give a quad (lower-left, upper-left, upper-right, lower-right); a radial fill gives a triangle fan
    /// whose first vertex is the centre, followed by the swept outline in sweep order. Radial angles
    /// are measured on the rect as if it were square, so an eighth of a sweep from a side's middle
    /// reaches the corner whatever the aspect.
    /// </summary>
    public static int Compute(Rect rect, FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> output)
    {
        if (output.Length < MaxVertices) throw new ArgumentException($"The output needs room for {MaxVertices} vertices.", nameof(output));
        amount = float.IsNaN(amount) ? 0f : MathUtil.Clamp01(amount);
        if (method == FillMethod.None) return Quad(rect.XMin, rect.YMin, rect.XMax, rect.YMax, output);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                return origin == 1
                    ? Quad(rect.XMax - w, rect.YMin, rect.XMax, rect.YMax, output)
                    : Quad(rect.XMin, rect.YMin, rect.XMin + w, rect.YMax, output);
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                return origin == 1
                    ? Quad(rect.XMin, rect.YMax - h, rect.XMax, rect.YMax, output)
                    : Quad(rect.XMin, rect.YMin, rect.XMax, rect.YMin + h, output);
            }
            case FillMethod.Radial360:
                return Radial(rect, amount, origin, clockwise, output);
            default:
                return Quad(rect.XMin, rect.YMin, rect.XMax, rect.YMax, output);
        }
    }

    private static int Quad(float x0, float y0, float x1, float y1, Span<Vector2> o)
    {
        o[0] = new Vector2(x0, y0);
        o[1] = new Vector2(x0, y1);
        o[2] = new Vector2(x1, y1);
        o[3] = new Vector2(x1, y0);
        return 4;
    }

    private static int Radial(Rect rect, float amount, int origin, bool clockwise, Span<Vector2> o)
    {
        float start = (Math.Clamp(origin, 0, 3)) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        var centre = rect.Center;
        var half = rect.Size / 2f;
        int n = 0;
        o[n++] = centre;
        o[n++] = OnSquare(start, centre, half);
        // Every origin is a side's middle, so corners come after 45°, 135°, 225° and 315° of travel.
        for (float travel = 45f; travel < sweep; travel += 90f)
            o[n++] = OnSquare(start + dir * travel, centre, half);
        o[n++] = OnSquare(start + dir * sweep, centre, half);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1, 1]², mapped onto the rect.</summary>
    private static Vector2 OnSquare(float degrees, Vector2 centre, Vector2 half)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        // Snap the tiny trig error so corners and side middles land exactly on the rect's edges.
        d = new Vector2(Snap(d.X), Snap(d.Y));
        return centre + d * half;
    }

    private static float Snap(float v)
    {
        if (MathF.Abs(v - 1f) < 1e-5f) return 1f;
        if (MathF.Abs(v + 1f) < 1e-5f) return -1f;
        if (MathF.Abs(v) < 1e-5f) return 0f;
        return v;
    }
}
