using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// Keeps an object at a fixed height above the bottom edge of what the main camera shows, so a
/// kitten peeking up from below shows its face on tall and on very wide screens alike.
/// </summary>
public sealed class BottomEdgeAnchor : Behaviour
{
    /// <summary>The object's y minus the y of the visible bottom edge.</summary>
    public float _offset;

    private float _bottom = float.NaN;
    private Camera? _camera;

    protected override void OnEnable() => Apply();

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (!_camera) _camera = Camera.Main;
        if (_camera is not { } cam) return;
        float bottom = cam.Transform.Position.Y - cam.OrthographicSize;
        if (bottom == _bottom) return;
        _bottom = bottom;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, bottom + _offset, p.Z);
    }
}
