using System.Globalization;
using System.Numerics;
using System.Text;

namespace Motorix;

/// <summary>
/// A readable listing of a draw list, one command a line with its screen box in pixels, for
/// play-through tests and the diagnostics dump ("Texture balloon@Game/Balloon [596,252 88×88] #FFFFFFFF").
/// </summary>
public static class DrawListText
{
    /// <summary>The axis-aligned screen box (top-left pixels) a command covers.</summary>
    public static Rect ScreenBounds(in DrawCommand cmd)
    {
        if (cmd.Kind is DrawKind.Clear or DrawKind.PushClip) return cmd.Clip;
        var l = cmd.Local;
        var a = Vector2.Transform(new Vector2(l.XMin, l.YMin), cmd.ToScreen);
        var b = Vector2.Transform(new Vector2(l.XMax, l.YMin), cmd.ToScreen);
        var c = Vector2.Transform(new Vector2(l.XMin, l.YMax), cmd.ToScreen);
        var d = Vector2.Transform(new Vector2(l.XMax, l.YMax), cmd.ToScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>One line per command.</summary>
    public static string ToText(this DrawList list)
    {
        var sb = new StringBuilder();
        var items = list.Items;
        for (int i = 0; i < items.Length; i++) AppendLine(sb, items[i]);
        return sb.ToString();
    }

    private static void AppendLine(StringBuilder sb, in DrawCommand cmd)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(cmd.Kind);
        if (cmd.Sprite is not null) sb.Append(' ').Append(cmd.Sprite.Name);
        if (cmd.Text is not null) sb.Append(" \"").Append(cmd.Text).Append('"');
        if (cmd.Source is { } source)
        {
            string path;
            try { path = source.Transform.GetPath(); }
            catch (InvalidOperationException) { path = source.Name; }
            sb.Append('@').Append(path);
        }
        if (cmd.Kind != DrawKind.PopClip)
        {
            var r = ScreenBounds(cmd);
            sb.Append(inv, $" [{r.X:0.#},{r.Y:0.#} {r.Width:0.#}×{r.Height:0.#}]");
        }
        if (cmd.Kind is not (DrawKind.PushClip or DrawKind.PopClip)) sb.Append(' ').Append(cmd.Color.ToHex());
        sb.Append('\n');
    }
}
