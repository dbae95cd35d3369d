using Motorix;

namespace Qex;

/// <summary>
/// Lets a scene author a camera size for wide, widescreen and nearly square windows. Windows
/// narrower than about 4:3 keep whatever size the camera has; a resize picks again.
/// </summary>
public sealed class CameraAspectResizer : Behaviour
{
    [Authored] private float _for_21x9;
    [Authored] private float _for_16x9;
    [Authored] private float _for_4x3;

    private Camera? _camera;
    private float _defaultCameraSize;
    private bool _subscribed;

    /// <summary>Sizes for the three screen classes; 0 or less means "keep the start size".</summary>
    public void Configure(float for21x9, float for16x9, float for4x3)
    {
        _for_21x9 = for21x9;
        _for_16x9 = for16x9;
        _for_4x3 = for4x3;
    }

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Engine.Log.Error("[ERROR] CameraAspectResizer need Camera component !");
            return;
        }
        _defaultCameraSize = _camera.OrthographicSize;
        Apply();
        Engine.Screen.Changed += OnScreenChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Engine.Screen.Changed -= OnScreenChanged;
    }

    private void OnScreenChanged(int width, int height)
    {
        if (_camera) Apply();
    }

    private void Apply()
    {
        float aspect = Engine.Screen.Aspect;
        float size;
        if (aspect > 2.3f) { Engine.Log.Info("[x] Camera aspect ratio: [21x9]"); size = _for_21x9; }
        else if (aspect > 1.7f) { Engine.Log.Info("[x] Camera aspect ratio: [16x9]"); size = _for_16x9; }
        else if (aspect > 1.3f) { Engine.Log.Info("[x] Camera aspect ratio: [4x3]"); size = _for_4x3; }
        else return;
        _camera!.OrthographicSize = size > 0f ? size : _defaultCameraSize;
    }
}
