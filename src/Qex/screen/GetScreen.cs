/*
 * Works out the world rectangle that an orthographic camera shows and places objects against its
 * edges or centre. The static helpers look the camera up again on each read and keep nothing
 * between calls. Alignment finds its camera the same way, takes the corners from MinWorld and
 * MaxWorld, and writes its Transform once at start-up, so a camera that later moves or resizes is
 * followed only when SetAlignment is called again. CalculatePosition turns offsets into a place
 * and CalculateOffsetForPosition turns a place back into offsets, so their cases must change
 * together.
 */
using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>The visible world rectangle of the scene's camera.</summary>
public static class GetScreen
{
    /// <summary>The main camera; else the first named "Main Camera"; else the first camera; else none.</summary>
    public static Camera? FindCamera()
    {
        if (Camera.Main is { } main) return main;
        var all = Camera.AllCameras;
        foreach (var c in all)
            if (c.Name == "Main Camera") return c;
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Size is half the view's height, and Size times Aspect half its width. With no camera the
    /// zero position and size make every edge, the width and the height 0 instead of failing.
    /// </summary>
    private static (Vector3 Position, float Size, float Aspect) View()
    {
        var cam = FindCamera();
        return cam is null ? (Vector3.Zero, 0f, 1f) : (cam.Transform.Position, cam.OrthographicSize, cam.Aspect);
    }

    /// <summary>
    /// A camera at X 10 with size 5 and aspect 2 gives left 10 - 5 * 2 = 0, right 20 and width 20.
    /// </summary>
    public static float left { get { var v = View(); return v.Position.X - v.Size * v.Aspect; } }
    public static float right { get { var v = View(); return v.Position.X + v.Size * v.Aspect; } }
    public static float bottom { get { var v = View(); return v.Position.Y - v.Size; } }
    public static float top { get { var v = View(); return v.Position.Y + v.Size; } }
    public static float width { get { var v = View(); return 2f * v.Size * v.Aspect; } }
    public static float height { get { var v = View(); return 2f * v.Size; } }

    /// <summary>The lower-left corner of <paramref name="cam"/>'s view, at the camera's depth.</summary>
    public static Vector3 MinWorld(Camera cam)
    {
        var p = cam.Transform.Position;
        return new Vector3(p.X - cam.OrthographicSize * cam.Aspect, p.Y - cam.OrthographicSize, p.Z);
    }

    /// <summary>The upper-right corner of <paramref name="cam"/>'s view, at the camera's depth.</summary>
    public static Vector3 MaxWorld(Camera cam)
    {
        var p = cam.Transform.Position;
        return new Vector3(p.X + cam.OrthographicSize * cam.Aspect, p.Y + cam.OrthographicSize, p.Z);
    }

    /// <summary>
    /// Without a camera the point comes back unconverted.
    /// </summary>
    public static Vector3 ScreenToWorldPoint(Vector3 point) => FindCamera()?.ScreenToWorldPoint(point) ?? point;

    /// <summary>
    /// Drops the depth; without a camera the result is the point's own X and Y.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Vector3 point)
    {
        var p = FindCamera()?.WorldToScreenPoint(point) ?? point;
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Pins an object to an edge or the centre of the camera's view, with an offset.</summary>
public class Alignment : Behaviour
{
    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3, centerRelative = 4 }
    public enum hAlignment { none = 0, left = 1, center = 2, right = 3, centerRelative = 4 }

    /// <summary>
    /// Chooses the moment of the single automatic placement: OnCreate when true, OnStart when
    /// false.
    /// </summary>
    public bool awakeApply = true;
    /// <summary>
    /// Overrides both alignments with centerRelative, even one set to none.
    /// </summary>
    public bool relative;
    public vAlignment vAlign;
    public hAlignment hAlign;

    /// <summary>World units; for centerRelative a fraction of the view's half-size.</summary>
    public float xOffset;
    /// <summary>
    /// Positive is up, so with top alignment -1 sits one unit inside the view and 1 sits one unit
    /// above it.
    /// </summary>
    public float yOffset;

    protected override void OnCreate()
    {
        if (awakeApply) SetAlignment();
    }

    protected override void OnStart()
    {
        if (!awakeApply) SetAlignment();
    }

    /// <summary>Moves the object to its aligned place.</summary>
    public void SetAlignment()
    {
        var cam = GetScreen.FindCamera();
        if (cam is null) return;
        var h = relative ? hAlignment.centerRelative : hAlign;
        var v = relative ? vAlignment.centerRelative : vAlign;
        Transform.Position = CalculatePosition(Transform.Position, cam, h, v, xOffset, yOffset);
    }

    /// <summary>
    /// An axis set to none keeps its current coordinate and ignores its offset; Z is always kept.
    /// For centerRelative, a camera at X 10 with half-width 10 and offset 0.5 gives 10 + 10 * 0.5 =
    /// 15, and offset -1 lands on the left edge.
    /// </summary>
    public static Vector3 CalculatePosition(Vector3 current, Camera camera, hAlignment horizontal, vAlignment vertical, float xOffset, float yOffset)
    {
        var c = camera.Transform.Position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float x = horizontal switch
        {
            hAlignment.left => min.X + xOffset,
            hAlignment.center => c.X + xOffset,
            hAlignment.right => max.X + xOffset,
            hAlignment.centerRelative => c.X + MathF.Abs(max.X - c.X) * xOffset,
            _ => current.X,
        };
        float y = vertical switch
        {
            vAlignment.top => max.Y + yOffset,
            vAlignment.center => c.Y + yOffset,
            vAlignment.bottom => min.Y + yOffset,
            vAlignment.centerRelative => c.Y + MathF.Abs(max.Y - c.Y) * yOffset,
            _ => current.Y,
        };
        return new Vector3(x, y, current.Z);
    }

    /// <summary>The offsets that put an object at <paramref name="position"/> with these alignments.</summary>
    public static Vector2 CalculateOffsetForPosition(Vector3 position, Camera camera, hAlignment horizontal, vAlignment vertical)
    {
        var c = camera.Transform.Position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        // Half-sizes are the divisors for centerRelative; a view of zero size yields offset 0
        // rather than a division by zero.
        float halfW = MathF.Abs(max.X - c.X), halfH = MathF.Abs(max.Y - c.Y);
        // With the right edge at 20, an object at X 17 gets -3, which CalculatePosition turns back
        // into 20 - 3 = 17.
        float x = horizontal switch
        {
            hAlignment.left => position.X - min.X,
            hAlignment.center => position.X - c.X,
            hAlignment.right => position.X - max.X,
            hAlignment.centerRelative => halfW == 0 ? 0 : (position.X - c.X) / halfW,
            _ => 0,
        };
        float y = vertical switch
        {
            vAlignment.top => position.Y - max.Y,
            vAlignment.center => position.Y - c.Y,
            vAlignment.bottom => position.Y - min.Y,
            vAlignment.centerRelative => halfH == 0 ? 0 : (position.Y - c.Y) / halfH,
            _ => 0,
        };
        return new Vector2(x, y);
    }

    /// <summary>Keeps the current place as offsets relative to the view's centre (an authoring aid).</summary>
    public void GetRelativePosition()
    {
        var cam = GetScreen.FindCamera();
        if (cam is null) return;
        var o = CalculateOffsetForPosition(Transform.Position, cam, hAlign, vAlign);
        xOffset = o.X;
        yOffset = o.Y;
        hAlign = hAlignment.centerRelative;
        vAlign = vAlignment.centerRelative;
    }
}
