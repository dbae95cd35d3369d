namespace Motorix.UI;

/// <summary>An outline around the glyphs of the <see cref="Text"/> on the same object (overrides the text's own outline fields).</summary>
public sealed class Outline : Behaviour
{
    /// <summary>Outline colour.</summary>
    public Color EffectColor = new(0, 0, 0, 0.5f);

    /// <summary>Outline width in the text's local units.</summary>
    public float Width = 1f;
}
