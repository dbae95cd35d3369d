using System.Numerics;

namespace Motorix.UI;

internal static class UiUtil
{
    /// <summary>UI components need a rect; an object made without one gets it converted on first use.</summary>
    public static RectTransform EnsureRect(Component c)
    {
        if (c.Transform is RectTransform rt) return rt;
        return c.GameObject.AddComponent<RectTransform>();
    }

    public static RectTransform Rect(Component c) => c.Transform as RectTransform ?? EnsureRect(c);

    public static Matrix3x2 To3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>False when a parent canvas group (or the selectable itself) forbids interaction.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Calls a listener, logging instead of letting one bad listener stop the others.</summary>
    public static void LogListenerFailure(Exception e, string what)
    {
        var engine = Engine.TryGetCurrent();
        if (engine is not null) engine.Log.Exception(e, what);
    }
}
