using System.Diagnostics;
using System.Numerics;
using Motorix;
using Motorix.Desktop;
using Raylib_cs;

namespace Playroom.WindowBench;

/// <summary>
/// The floor to compare the engine's windowed frame with: a bare raylib loop that clears the screen
/// and draws the very textures of a captured frame as the same quads (those on the screen), with no
/// engine, no draw list and no input behind it.
/// </summary>
internal sealed class RawLoop
{
    private readonly List<(uint Texture, Raylib_cs.Color Tint, PaintVertex[] Fan)> _quads = new();
    private Raylib_cs.Color _clear = Raylib_cs.Color.Black;

    /// <summary>Takes the textures and geometry of the frame the draw list describes (main thread, window open).</summary>
    public void Capture(DrawList list, RaylibPainter painter, int screenWidth, int screenHeight)
    {
        _quads.Clear();
        var scratch = new Vector2[Motorix.UI.FillGeometry.MaxVertices];
        foreach (var c in list.Items)
        {
            uint texture;
            Rect local = c.Local;
            var tint = c.Color;
            switch (c.Kind)
            {
                case DrawKind.Clear when _quads.Count == 0:
                    _clear = RaylibPainter.ToRl(c.Color.WithAlpha(1f));
                    continue;
                case DrawKind.Texture when c.Sprite is not null && c.Color.A > 0f && CommandSizing.SpriteLongSide(c) > 0f
                    && PaintGeometry.ReachOf(PaintGeometry.ScreenBounds(c.Local, c.ToScreen), screenWidth, screenHeight) == Reach.OnScreen:
                    texture = painter.Sprites.Get(c.Sprite, CommandSizing.SpriteLongSide(c)).Id;
                    break;
                case DrawKind.Solid:
                    texture = Rlgl.GetTextureIdDefault();
                    break;
                case DrawKind.Text when CommandSizing.TryTextStyle(c, out var style):
                    var (t, margin) = painter.Texts.Get(style);
                    texture = t.Id;
                    local = PaintGeometry.GrowByMargin(c.Local, margin, style.BoxWidth, style.BoxHeight);
                    tint = Motorix.Color.White.WithAlpha(c.Color.A);
                    break;
                default:
                    continue;
            }
            var fan = new PaintVertex[Motorix.UI.FillGeometry.MaxVertices];
            int n = PaintGeometry.Fan(local, c.ToScreen, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise, scratch, fan);
            if (n >= 3) _quads.Add((texture, RaylibPainter.ToRl(tint), fan[..n]));
        }
    }

    /// <summary>Draws the captured frame for that many seconds, uncapped; returns the frames drawn.</summary>
    public int Run(double seconds)
    {
        Raylib.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Rlgl.DisableBackfaceCulling();
            foreach (var (texture, tint, fan) in _quads)
            {
                Rlgl.CheckRenderBatchLimit(4 * ((fan.Length - 1) / 2));
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                int i = 1;
                for (; i + 2 < fan.Length; i += 2)
                {
                    V(fan[0]); V(fan[i]); V(fan[i + 1]); V(fan[i + 2]);
                }
                if (i + 1 < fan.Length) { V(fan[0]); V(fan[i]); V(fan[i + 1]); V(fan[i + 1]); }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Raylib.EndDrawing();
            frames++;
        }
        return frames;
    }

    public int QuadCount => _quads.Count;

    private static void V(in PaintVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Screen.X, v.Screen.Y);
    }
}
