namespace Motorix.Tests.Tweening;

/// <summary>A minimal coloured component, as sprite renderers and UI graphics will be.</summary>
internal sealed class Tint : Component, IHasColor
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Writes a fixed position in every late update (to see which tween phase wins).</summary>
internal sealed class LatePinner : Behaviour
{
    protected override void OnLateUpdate() => Transform.LocalPosition = System.Numerics.Vector3.Zero;
}
