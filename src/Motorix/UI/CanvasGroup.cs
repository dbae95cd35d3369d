namespace Motorix.UI;

/// <summary>
/// Settings for a whole subtree: an alpha that multiplies every graphic under it, whether its
/// controls react, and whether it catches the pointer at all. A disabled group applies nothing.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of everything below (0..1).</summary>
    public float Alpha = 1f;

    /// <summary>When false, controls below ignore presses (they still catch the pointer).</summary>
    public bool Interactable = true;

    /// <summary>When false, nothing below is hit: the pointer passes through to what lies beneath.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Start afresh: parent groups' alpha and interactable no longer reach below.</summary>
    public bool IgnoreParentGroups;
}
