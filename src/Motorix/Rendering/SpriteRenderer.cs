using System.Numerics;

namespace Motorix;

/// <summary>
/// Paints a sprite at its object's world placement. Layer, order in layer and z decide what is on
/// top (see <see cref="DrawListBuilder"/>); flips mirror the picture around the object's origin.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IHasColor, IHasSprite, IWorldDrawSource
{
    /// <summary>The picture; null paints nothing.</summary>
    public Sprite? Sprite;

    /// <summary>Tint and alpha.</summary>
    public Color Color = Color.White;

    /// <summary>The layer (by name or table index).</summary>
    public SortingLayer SortingLayer;

    /// <summary>Order within the layer: higher draws on top.</summary>
    public int OrderInLayer;

    /// <summary>Mirror left to right.</summary>
    public bool FlipX;

    /// <summary>Mirror top to bottom.</summary>
    public bool FlipY;

    Color IHasColor.Color { get => Color; set => Color = value; }

    Sprite? IHasSprite.Sprite { get => Sprite; set => Sprite = value; }

    /// <summary>The layer's name (null when the layer was given by index).</summary>
    public string? SortingLayerName
    {
        get => SortingLayer.Name;
        set => SortingLayer = new SortingLayer(value ?? SortingLayerTable.DefaultLayerName);
    }

    /// <summary>True when the last built draw list painted this renderer for at least one camera.</summary>
    public bool IsVisible => _drawnInBuild != 0 && _drawnInBuild == Engine.Rendering.BuildNumber;

    private int _drawnInBuild;

    /// <summary>Local sprite units → world xy, flips included.</summary>
    public Matrix3x2 LocalToWorld2D
    {
        get
        {
            var m = Transform.LocalToWorld;
            var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            if (!FlipX && !FlipY) return world;
            return Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * world;
        }
    }

    /// <summary>
    /// The world box around the sprite (centre at the picture's middle, half-extents covering its
    /// rotated corners); zero size at the object's position when there is no sprite.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            return ComputeBounds(Sprite.LocalBounds, LocalToWorld2D, Transform.Position.Z);
        }
    }

    internal static Bounds ComputeBounds(Rect local, in Matrix3x2 toWorld, float z)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), toWorld);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), toWorld);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), toWorld);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), toWorld);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Bounds(new Vector3((min + max) / 2f, z), new Vector3((max - min) / 2f, 0f));
    }

    bool IWorldDrawSource.TryGetSortKey(out SortingLayer layer, out int orderInLayer, out float z)
    {
        layer = SortingLayer;
        orderInLayer = OrderInLayer;
        z = Transform.LocalToWorld.M43;
        return Sprite is not null;
    }

    int IWorldDrawSource.EmitDraw(DrawList list, in Matrix3x2 worldToDraw, Rect view)
    {
        var sprite = Sprite;
        if (sprite is null) return 0;
        var toWorld = LocalToWorld2D;
        var local = sprite.LocalBounds;
        if (!ComputeBounds(local, toWorld, 0f).Overlaps2D(view)) return 0;
        ref var cmd = ref list.Add(DrawKind.Texture);
        cmd.Local = local;
        cmd.ToScreen = toWorld * worldToDraw;
        cmd.Color = Color;
        cmd.Sprite = sprite;
        cmd.Source = this;
        _drawnInBuild = Engine.Rendering.BuildNumber;
        return 1;
    }
}
