using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

/// <summary>The menu's card strip as a child handles it: a card dragged into view, the point a tap on it lands.</summary>
internal static class MenuCards
{
    /// <summary>Drags the card strip until the card is well on screen; returns the card's centre in top-left pixels.</summary>
    public static Vector2 BringIntoView(HeadlessHost host, UIButton card)
    {
        float width = host.Engine.Screen.Width;
        var p = Centre(card);
        for (int drag = 0; drag < 8 && (p.X < 0.1f * width || p.X > 0.9f * width); drag++)
        {
            float dx = Math.Clamp(width / 2 - p.X, -0.7f * width, 0.7f * width);
            host.Drag(width / 2, p.Y, width / 2 + dx, p.Y, 0.3);
            host.StepSeconds(0.5);
            p = Centre(card);
        }
        return p;
    }

    /// <summary>The centre of a UI element in top-left screen pixels.</summary>
    public static Vector2 Centre(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var canvas = Canvas.RootOf(rt)!;
        canvas.UpdateLayout();
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), canvas.LocalToDraw(rt));
    }
}
