using System.Numerics;

namespace Motorix;

/// <summary>What a draw command paints.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad (sprite or UI image), optionally filled partially.</summary>
    Texture,
    /// <summary>A solid colour quad (UI image without sprite).</summary>
    Solid,
    /// <summary>A text block laid out in <see cref="DrawCommand.Local"/>.</summary>
    Text,
    /// <summary>Start clipping to <see cref="DrawCommand.Clip"/> (nested clips intersect).</summary>
    PushClip,
    /// <summary>End the innermost clip.</summary>
    PopClip,
    /// <summary>Clear the area of a camera's viewport with <see cref="DrawCommand.Color"/>.</summary>
    Clear,
}

/// <summary>How an image is partially drawn.</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>Nine-way text alignment.</summary>
public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to paint. Geometry is a rectangle <see cref="Local"/> in the item's own units, mapped to
/// screen pixels by <see cref="ToScreen"/>; screen pixels have the origin at the top-left, y down,
/// so the backend paints without further math. The matrix may mirror (negative scale) or collapse.
/// Local units run y-up like the world: a texture's top row lies along <c>Local.YMax</c> and its left
/// column along <c>Local.XMin</c>, so flips and negative scales reach the picture through the matrix alone.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Rectangle in local units (for textures: the sprite bounds; for text: the layout box).</summary>
    public Rect Local;
    /// <summary>Local units → screen pixels (top-left origin).</summary>
    public Matrix3x2 ToScreen;
    /// <summary>Tint and alpha, already multiplied by canvas-group alpha.</summary>
    public Color Color;
    /// <summary>The texture (Texture kind).</summary>
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public byte FillOrigin;
    public bool FillClockwise;
    /// <summary>Text content (Text kind); rich-text tags already resolved into <see cref="Bold"/> runs by the backend.</summary>
    public string? Text;
    public string? FontName;
    /// <summary>Font size in local units (the matrix scales it to pixels).</summary>
    public float FontSize;
    public bool Bold;
    public bool RichText;
    public TextAnchor Alignment;
    /// <summary>Outline colour; alpha 0 means no outline.</summary>
    public Color OutlineColor;
    /// <summary>Outline width in local units.</summary>
    public float OutlineWidth;
    /// <summary>Clip rectangle in screen pixels (PushClip kind).</summary>
    public Rect Clip;
    /// <summary>The component that produced the command (hit tests, dumps); may be null.</summary>
    public Component? Source;
}

/// <summary>
/// The frame's draw commands in painting order: cameras by depth (each clearing first, then its
/// sprites by sort layer, order and z), then overlay canvases by sorting order (children in
/// hierarchy order). Reused every frame so a steady scene builds it without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>Command by index (by reference, no copy).</summary>
    public ref DrawCommand this[int index] => ref _items[index];

    /// <summary>The commands as a span.</summary>
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Appends a command.</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        return ref c;
    }
}
