namespace Motorix.UI;

/// <summary>A child's wishes to the layout group above it.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Preferred width; negative means none (the child shares the leftover room).</summary>
    public float PreferredWidth = -1f;

    /// <summary>Preferred height; negative means none.</summary>
    public float PreferredHeight = -1f;

    /// <summary>When true, the group leaves this child alone.</summary>
    public bool IgnoreLayout;
}
