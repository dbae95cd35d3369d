/*
 * Checks the draw commands the engine builds for a frame: which items are listed, in what order,
 * and where they land in pixels. Tests set up cameras and sprites with MakeCamera and MakeSprite,
 * then call Rendering.Build, mostly through Painted, which flattens the list into a string of
 * names from back to front. No test steps the host, so Build has to reflect the scene as it stands
 * at the call. Visibility flags, counters and the kept list describe the latest build, so they are
 * read after it.
 */
using System.Numerics;

namespace Motorix.Tests.Rendering;

public sealed class DrawListBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A 100×100 picture is one world unit on each side, and its pivot is the centre, so it covers
    /// -0.5 to 0.5 on both axes.
    /// </summary>
    private static readonly Sprite Square = new("sprites/test/square.svg", new Vector2(100, 100));

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(string name = "Main", float depth = 0, Vector3? position = null)
    {
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = position ?? new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    private static SpriteRenderer MakeSprite(string name, SortingLayer layer = default, int order = 0, float z = 0, Transform? parent = null, float x = 0)
    {
        var go = new GameObject(name);
        // The parent's transform is applied to the child instead of being compensated for, and the
        // position set next is local to that parent.
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(x, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    private string Painted()
    {
        var names = new List<string>();
        foreach (var cmd in _host.Engine.Rendering.Build().Items)
            names.Add(cmd.Kind == DrawKind.Clear ? "clear:" + cmd.Source!.Name : cmd.Source?.Name ?? cmd.Text ?? "?");
        return string.Join(",", names);
    }

    /// <summary>
    /// The name listed first is painted first and so lies underneath. Some rows set a lower key
    /// against a higher one: Overlay at order -5 still covers Default at order 10, and order 2
    /// covers order 1 although that sprite is nearer at z -3.
    /// </summary>
    [Theory]
    // layer A, order A, z A, layer B, order B, z B, expected painting order (a is earlier in the hierarchy)
    [InlineData("Default", 0, 0f, "Background", 0, 0f, "b,a")]
    [InlineData("Overlay", -5, 0f, "Default", 10, 5f, "b,a")]
    [InlineData("Default", 2, 0f, "Default", 1, -3f, "b,a")]
    [InlineData("Default", 0, -1f, "Default", 0, 0f, "b,a")]
    [InlineData("Default", 0, 0f, "Default", 0, -1f, "a,b")]
    [InlineData("Default", 0, 0f, "Default", 0, 0f, "a,b")]
    [InlineData("2", 0, 0f, "Default", 0, 0f, "b,a")] // index 2 = Foreground, above Default
    [InlineData("0", 0, 0f, "Background", 0, 0f, "a,b")] // the same layer by index and by name
    public void Sprites_sort_by_layer_then_order_then_nearer_z_on_top_then_hierarchy(
        string layerA, int orderA, float zA, string layerB, int orderB, float zB, string expected)
    {
        MakeCamera();
        MakeSprite("a", SortingLayer.Parse(layerA), orderA, zA);
        MakeSprite("b", SortingLayer.Parse(layerB), orderB, zB);
        Assert.Equal("clear:Main," + expected, Painted());
    }

    /// <summary>
    /// Text that holds a number becomes an index, with spaces ignored, and other text a name; empty
    /// text means the Default layer. Each row yields either a name or an index, not both.
    /// </summary>
    [Theory]
    [InlineData("Overlay", "Overlay", null)]
    [InlineData(" 3 ", null, 3)]
    [InlineData("", "Default", null)]
    [InlineData(2, null, 2)]
    public void Sorting_layers_convert_from_authored_values(object value, string? name, int? index)
    {
        var converted = (SortingLayer)System.ComponentModel.TypeDescriptor.GetConverter(typeof(SortingLayer)).ConvertFrom(value)!;
        Assert.Equal(name, converted.Name);
        Assert.Equal(index, converted.Index);
        // A layer field that was never set equals the layer named Default, which is why MakeSprite
        // can use default.
        Assert.Equal(default(SortingLayer), new SortingLayer("Default"));
    }

    [Fact]
    public void Unknown_layer_sorts_as_default_and_is_reported_once()
    {
        MakeCamera();
        MakeSprite("a", "Nope");
        MakeSprite("b", "Background");
        MakeSprite("c", "Foreground");
        Assert.Equal("clear:Main,b,a,c", Painted());
        // Built a second time because a warning raised on each build would show up only then.
        Painted();
        Assert.Single(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void Equal_keys_paint_in_depth_first_hierarchy_order_and_follow_sibling_moves()
    {
        MakeCamera();
        var p = MakeSprite("p");
        var q = MakeSprite("q");
        MakeSprite("c", parent: p.Transform);
        MakeSprite("d", parent: p.Transform);
        Assert.Equal("clear:Main,p,c,d,q", Painted());

        // Moves q ahead of p, and d, which is child 1, ahead of c. The next build must follow, so
        // a hierarchy order kept from the first build would fail here.
        q.Transform.SetAsFirstSibling();
        p.Transform.GetChild(1).SetAsFirstSibling();
        Assert.Equal("clear:Main,q,p,d,c", Painted());
    }

    [Theory]
    [InlineData(17)]
    [InlineData(100)] // an odd number of merge passes
    [InlineData(150)]
    public void Many_sprites_sort_like_a_stable_ordering_by_layer_order_and_z(int count)
    {
        MakeCamera();
        // The fixed seed repeats the same scene on each run. The keys allow only 4 × 3 × 3 = 36
        // combinations, so 100 or 150 sprites must contain ties, and those test stability.
        var random = new Random(7);
        var expected = new List<(int Layer, int Order, float Z, string Name)>();
        for (int i = 0; i < count; i++)
        {
            int layer = random.Next(4), order = random.Next(3);
            float z = random.Next(3);
            var name = "s" + i;
            MakeSprite(name, layer, order, z);
            expected.Add((layer, order, z, name));
        }
        // LINQ's ordering is stable, so ties keep creation order, which is also the hierarchy
        // order of these root objects. Z descends because the farther sprite is painted first.
        var sorted = expected.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenByDescending(e => e.Z).Select(e => e.Name);
        Assert.Equal("clear:Main," + string.Join(",", sorted), Painted());
    }

    [Fact]
    public void Hidden_renderers_are_skipped()
    {
        MakeCamera();
        MakeSprite("shown");
        MakeSprite("disabled").Enabled = false;
        MakeSprite("noSprite").Sprite = null;
        var parent = MakeSprite("inactiveParent");
        // This child is active itself, so it is skipped only if the state of its parent counts.
        MakeSprite("childOfInactive", parent: parent.Transform);
        parent.GameObject.SetActive(false);
        var destroyed = MakeSprite("destroyedThisFrame");
        // No step follows, so a destroyed sprite has to drop out of the list at once and not at
        // the end of the frame.
        EngineObject.Destroy(destroyed.GameObject);
        Assert.Equal("clear:Main,shown", Painted());
    }

    [Fact]
    public void Cameras_paint_by_depth_then_overlays_by_sorting_order()
    {
        var front = MakeCamera("Front", depth: 1);
        front.ClearsBackground = false;
        var back = MakeCamera("Back", depth: -1);
        back.BackgroundColor = Color.Red;
        MakeSprite("s");
        var rendering = _host.Engine.Rendering;
        rendering.RegisterOverlay(new Overlay("hud", 10));
        rendering.RegisterOverlay(new Overlay("dialog", 20));
        rendering.RegisterOverlay(new Overlay("fader", 10));
        rendering.RegisterOverlay(new Overlay("under", -1));

        // Back has the lower depth, so it clears and paints s first; Front then paints s again
        // without clearing. Overlays come after both cameras, even the one at order -1, and hud
        // stays ahead of fader because they share order 10 and hud was registered first.
        Assert.Equal("clear:Back,s,s,under,hud,fader,dialog", Painted());
        var list = rendering.List;
        Assert.Equal(Color.Red, list[0].Color);
        Assert.Equal(new Rect(0, 0, 1280, 720), list[0].Clip);

        // Overlays keeps the order of registration, not of painting: its last entry is "under",
        // the one missing from the next build. The result tells whether the overlay was found.
        Assert.True(rendering.UnregisterOverlay(rendering.Overlays[^1]));
        Assert.False(rendering.UnregisterOverlay(new Overlay("never", 0)));
        front.Enabled = false;
        Assert.Equal("clear:Back,s,hud,fader,dialog", Painted());
    }

    [Fact]
    public void A_throwing_overlay_is_logged_and_the_others_still_paint()
    {
        MakeCamera();
        var rendering = _host.Engine.Rendering;
        // It has the lower order and so paints first, which means its exception comes before the
        // other overlay has had its turn.
        rendering.RegisterOverlay(new Overlay("broken", 0) { Throws = true });
        rendering.RegisterOverlay(new Overlay("fine", 1));
        Assert.Equal("clear:Main,fine", Painted());
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("Overlay"));
    }

    private sealed class Overlay(string label, int order) : IOverlayDrawSource
    {
        public bool Throws;
        public int SortingOrder => order;

        public void EmitDraw(DrawList list)
        {
            // Throws before adding a command, so a broken overlay leaves nothing in the list.
            if (Throws) throw new InvalidOperationException("broken canvas");
            list.Add(DrawKind.Solid).Text = label;
        }
    }

    /// <summary>
    /// Half the view is 5 units high and 5 × 1280 / 720 = 8.89 wide, and the sprite reaches 0.5
    /// beyond its centre. It therefore shows up to about x 9.39 and down to y -5.5, which puts 9.3
    /// inside and 9.5 and -5.6 outside.
    /// </summary>
    [Theory]
    // x, y of the object, camera x, expectation: painted?
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(9.3f, 0f, 0f, true)]    // half the view (8.89) plus part of the sprite
    [InlineData(9.5f, 0f, 0f, false)]   // just beyond the right edge
    [InlineData(0f, -5.6f, 0f, false)]  // below the bottom
    [InlineData(20f, 0f, 20f, true)]    // a moved camera sees it
    public void Sprites_outside_the_camera_view_are_culled(float x, float y, float cameraX, bool painted)
    {
        MakeCamera(position: new Vector3(cameraX, 0, -10));
        var r = MakeSprite("s");
        r.Transform.Position = new Vector3(x, y, 0);
        Assert.Equal(painted ? "clear:Main,s" : "clear:Main", Painted());
        Assert.Equal(painted, r.IsVisible);
        Assert.Equal(painted ? 0 : 1, _host.Engine.Rendering.CulledCount);
    }

    [Fact]
    public void Sprites_beyond_the_far_plane_are_culled()
    {
        var camera = MakeCamera();
        // Measured from the camera at z -10, a far distance of 50 ends at z 40, between the two
        // sprites.
        camera.FarClip = 50;
        MakeSprite("near", z: 39);
        MakeSprite("far", z: 41);
        Assert.Equal("clear:Main,near", Painted());
    }

    [Fact]
    public void Rotated_sprite_bounds_cover_its_corners()
    {
        var r = MakeSprite("s");
        r.Transform.Position = new Vector3(1, 2, 3);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = r.Bounds;
        Assert.Equal(1f, b.Center.X, 4);
        Assert.Equal(2f, b.Center.Y, 4);
        Assert.Equal(3f, b.Center.Z, 4);
        // Scaled by 2, the square has a half side of 1 and a half diagonal of √2. Turned by 45
        // degrees its corners lie on the axes, so the box must grow from 1 to about 1.414.
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 4);
        Assert.Equal(MathF.Sqrt(2f), b.Extents.Y, 4);
    }

    [Fact]
    public void Bounds_of_an_off_centre_pivot_mirror_with_the_flip()
    {
        var r = MakeSprite("s");
        // The picture is 2×1 units with its pivot in the lower left corner, so its centre lies at
        // (1, 0.5) from the object. Flipping mirrors around the pivot and not around the picture's
        // centre, which moves it to -1 while the extents stay the same.
        r.Sprite = new Sprite("sprites/test/flag.svg", new Vector2(200, 100), pivot: new Vector2(0, 0));
        Assert.Equal(new Vector3(1, 0.5f, 0), r.Bounds.Center);
        r.FlipX = true;
        Assert.Equal(new Vector3(-1, 0.5f, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(1, 0.5f, 0), r.Bounds.Extents);
    }

    /// <summary>
    /// Position (2, 1) is 144 pixels right of and 72 above the centre, at (784, 288). Half a sprite
    /// is 36 pixels, which gives 748 to 820 across and 252 to 324 down. Mirroring swaps the two
    /// corners' values on that axis, and scale 2 in the last row widens the span to 712 to 856.
    /// </summary>
    [Theory]
    // On 1280×720 with camera size 5 a world unit is 72 pixels; the 1×1 sprite sits at (2, 1).
    // Expected screen pixels (top-left origin) of the picture's top-left and bottom-right corners.
    [InlineData(false, false, 1f, 1f, 748f, 252f, 820f, 324f)]
    [InlineData(true, false, 1f, 1f, 820f, 252f, 748f, 324f)]
    [InlineData(false, true, 1f, 1f, 748f, 324f, 820f, 252f)]
    [InlineData(false, false, -1f, 1f, 820f, 252f, 748f, 324f)]
    [InlineData(true, false, -1f, 1f, 748f, 252f, 820f, 324f)]  // flip and negative scale cancel out
    [InlineData(false, false, 2f, -1f, 712f, 324f, 856f, 252f)]
    public void ToScreen_maps_the_sprite_corners_to_pixels(bool flipX, bool flipY, float scaleX, float scaleY,
        float topLeftX, float topLeftY, float bottomRightX, float bottomRightY)
    {
        MakeCamera();
        var r = MakeSprite("s");
        r.Transform.Position = new Vector3(2, 1, 0);
        r.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        r.FlipX = flipX;
        r.FlipY = flipY;
        var list = _host.Engine.Rendering.Build();
        Assert.Equal(2, list.Count);
        // Index 0 is the camera's clear command, so the sprite comes at 1.
        ref var cmd = ref list[1];
        Assert.Equal(DrawKind.Texture, cmd.Kind);
        Assert.Same(Square, cmd.Sprite);
        // The local rectangle is the same for each row, so flips and scale have to be carried by
        // ToScreen alone. Local y points up, which makes YMax the top edge.
        Assert.Equal(new Rect(-0.5f, -0.5f, 1, 1), cmd.Local);
        AssertPixel(topLeftX, topLeftY, Vector2.Transform(new Vector2(cmd.Local.XMin, cmd.Local.YMax), cmd.ToScreen));
        AssertPixel(bottomRightX, bottomRightY, Vector2.Transform(new Vector2(cmd.Local.XMax, cmd.Local.YMin), cmd.ToScreen));
    }

    [Fact]
    public void ToScreen_follows_the_camera_and_the_parent()
    {
        MakeCamera(position: new Vector3(1, -1, -10));
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The local offset 0.5 is doubled by the parent's scale and added to its x of 1, which
        // puts the sprite at world x 2.
        MakeSprite("s", parent: parent.Transform, x: 0.5f);
        ref var cmd = ref _host.Engine.Rendering.Build()[1];
        // World centre (2, 0), seen from (1, -1): one unit right and one up of the screen centre.
        AssertPixel(640 + 72, 360 - 72, Vector2.Transform(Vector2.Zero, cmd.ToScreen));
        // The parent's scale turns the half unit to this corner into a whole one, 72 pixels left
        // and up from (712, 288), which gives (640, 216).
        AssertPixel(640, 360 - 144, Vector2.Transform(new Vector2(-0.5f, 0.5f), cmd.ToScreen));
    }

    [Fact]
    public void Text_listing_names_each_command_with_its_pixel_box()
    {
        MakeCamera().BackgroundColor = Color.Black;
        var parent = new GameObject("Game");
        var r = MakeSprite("Balloon", parent: parent.Transform);
        r.Transform.Position = new Vector3(2, 1, 0);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The box is the upright pixel rectangle around the sprite; a quarter turn leaves a
        // square's box as it was, at 748,252 with 72×72. The listing shows the picture's bare file
        // name, the object's path from its root, and a line break after the last command too.
        Assert.Equal("Clear@Main [0,0 1280×720] #000000FF\nTexture square@Game/Balloon [748,252 72×72] #FFFFFFFF\n",
            _host.Engine.Rendering.Build().ToText());
    }

    private static void AssertPixel(float x, float y, Vector2 actual)
    {
        // The third argument is the number of decimal places compared, which leaves room for float
        // rounding in the matrices.
        Assert.Equal(x, actual.X, 2);
        Assert.Equal(y, actual.Y, 2);
    }
}
