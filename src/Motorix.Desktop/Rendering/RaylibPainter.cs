using System.Numerics;
using Raylib_cs;
using MColor = Motorix.Color;

namespace Motorix.Desktop;

/// <summary>
/// Paints a <see cref="DrawList"/> with raylib. Every quad goes through rlgl as triangles with the
/// command's full affine matrix, so rotation, non-uniform scale, mirroring and skew all come out
/// right without decomposing the matrix. Must run between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibPainter : IDisposable
{
    private readonly Stack<Rect> _clips = new();
    private readonly Vector2[] _scratch = new Vector2[Motorix.UI.FillGeometry.MaxVertices];
    private readonly PaintVertex[] _fan = new PaintVertex[Motorix.UI.FillGeometry.MaxVertices];

    public RaylibPainter(SpriteTextureCache sprites, TextTextureCache texts)
    {
        Sprites = sprites;
        Texts = texts;
    }

    public SpriteTextureCache Sprites { get; }
    public TextTextureCache Texts { get; }

    /// <summary>The colour the host cleared the frame to before <see cref="Paint"/> (what a translucent first clear blends over).</summary>
    public MColor Background { get; set; } = MColor.Black;

    /// <summary>Camera clears that became the frame's clear in the last <see cref="Paint"/> (diagnostics).</summary>
    public int LastScreenClears { get; private set; }

    /// <summary>Sprites of the last <see cref="Paint"/> that lay near the screen, kept ready but not drawn (diagnostics).</summary>
    public int LastNearSprites { get; private set; }

    /// <summary>Sprites of the last <see cref="Paint"/> that lay far off the screen, neither drawn nor kept (diagnostics).</summary>
    public int LastFarSprites { get; private set; }

    /// <summary>Commands painted by the last <see cref="Paint"/> (diagnostics).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Paints the list onto a screen of the given size.</summary>
    public void Paint(DrawList list, int screenWidth, int screenHeight)
    {
        Sprites.BeginFrame();
        Texts.BeginFrame();
        _clips.Clear();
        // Mirrored matrices flip the winding; nothing here is a closed solid worth culling.
        Rlgl.DisableBackfaceCulling();
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        var items = list.Items;
        bool drawn = false;
        LastScreenClears = 0;
        LastNearSprites = LastFarSprites = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    if (ScreenClear.Solid(c, screenWidth, screenHeight, _clips.Count > 0, drawn, Background) is { } solid)
                    {
                        // A full-screen blended quad costs a whole screen of fill; a clear is free.
                        if (drawn) Rlgl.DrawRenderBatchActive(); // what is batched belongs under the clear
                        Raylib.ClearBackground(ToRl(solid));
                        LastScreenClears++;
                    }
                    else
                    {
                        DrawFan(Rlgl.GetTextureIdDefault(), c.Local, c.ToScreen, c.Color, FillMethod.None, 1f, 0, false);
                        drawn = true;
                    }
                    break;
                case DrawKind.Solid:
                    drawn = true;
                    DrawFan(Rlgl.GetTextureIdDefault(), c.Local, c.ToScreen, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
                    break;
                case DrawKind.Texture:
                    drawn = true;
                    DrawSprite(c, screenWidth, screenHeight);
                    break;
                case DrawKind.Text:
                    drawn = true;
                    DrawText(c);
                    break;
                case DrawKind.PushClip:
                {
                    var clip = _clips.Count > 0 ? ScreenMapping.Intersect(_clips.Peek(), c.Clip) : ScreenMapping.Intersect(screen, c.Clip);
                    _clips.Push(clip);
                    Scissor(clip);
                    break;
                }
                case DrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode(); // an unbalanced list must not clip the next frame
        LastCommandCount = items.Length;
    }

    /// <summary>
    /// Counts the sprites of the list on the screen whose pictures are not ready, and starts preparing
    /// them on workers; draws nothing. Sprites still transparent count too: a scene fading a picture
    /// in needs it a moment later. Main thread.
    /// </summary>
    public int Survey(DrawList list, int screenWidth, int screenHeight)
    {
        int missing = 0;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Texture || c.Sprite is null) continue;
            float longSide = CommandSizing.SpriteLongSide(c);
            if (longSide <= 0f) continue;
            if (PaintGeometry.ReachOf(PaintGeometry.ScreenBounds(c.Local, c.ToScreen), screenWidth, screenHeight) != Reach.OnScreen) continue;
            if (!Sprites.IsReady(c.Sprite, longSide)) missing++;
        }
        return missing;
    }

    private static void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void DrawSprite(in DrawCommand c, int screenWidth, int screenHeight)
    {
        if (c.Sprite is null || c.Color.A <= 0f) return;
        float longSide = CommandSizing.SpriteLongSide(c);
        if (longSide <= 0f) return;
        // A menu strip or a game lays out far more pictures than the screen shows. Those off screen
        // are not drawn; the ones close enough to scroll in next keep (or get, on a worker) their
        // texture, those a little further keep one of half the size to stand in while theirs is
        // rasterised, and the rest give theirs up like any unused picture.
        switch (PaintGeometry.ReachOf(PaintGeometry.ScreenBounds(c.Local, c.ToScreen), screenWidth, screenHeight))
        {
            case Reach.Next:
                Sprites.KeepNear(c.Sprite, longSide);
                LastNearSprites++;
                return;
            case Reach.Near:
                Sprites.KeepNear(c.Sprite, longSide * SpriteTextureCache.FurtherShare);
                LastNearSprites++;
                return;
            case Reach.Far:
                LastFarSprites++;
                return;
        }
        var texture = Sprites.Get(c.Sprite, longSide);
        DrawFan(texture.Id, c.Local, c.ToScreen, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
    }

    private void DrawText(in DrawCommand c)
    {
        if (!CommandSizing.TryTextStyle(c, out var style)) return;
        var (texture, margin) = Texts.Get(style);
        // The pixels reach past the box by the margin (outline, overhanging glyphs): grow the quad to match.
        var box = PaintGeometry.GrowByMargin(c.Local, margin, style.BoxWidth, style.BoxHeight);
        DrawFan(texture.Id, box, c.ToScreen, MColor.White.WithAlpha(c.Color.A), FillMethod.None, 1f, 0, false);
    }

    private void DrawFan(uint textureId, Rect local, in Matrix3x2 m, MColor tint, FillMethod fill, float amount, byte origin, bool clockwise)
    {
        int n = PaintGeometry.Fan(local, m, fill, amount, origin, clockwise, _scratch, _fan);
        if (n < 3) return;
        var col = ToRl(tint);
        // Quads only: rlgl resets the texture when the primitive mode changes, and raylib's own
        // textured drawing is all quads. Fan triangles go in pairs, a lone one as a quad with a repeated corner.
        Rlgl.CheckRenderBatchLimit(4 * ((n - 1) / 2));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        int i = 1;
        for (; i + 2 < n; i += 2)
        {
            Vertex(_fan[0]);
            Vertex(_fan[i]);
            Vertex(_fan[i + 1]);
            Vertex(_fan[i + 2]);
        }
        if (i + 1 < n)
        {
            Vertex(_fan[0]);
            Vertex(_fan[i]);
            Vertex(_fan[i + 1]);
            Vertex(_fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in PaintVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Screen.X, v.Screen.Y);
    }

    /// <summary>An engine colour as raylib bytes.</summary>
    public static Raylib_cs.Color ToRl(MColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        Sprites.Dispose();
        Texts.Dispose();
    }
}
