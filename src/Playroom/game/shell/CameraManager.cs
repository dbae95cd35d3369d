using Motorix;

namespace Qex;

/// <summary>
/// Fits the scene's cameras to the playfield picture so that they never show past its edges, centres
/// them on it and optionally pushes them to its top or bottom. A desktop window can be resized at any
/// moment, so the fit is done again on every change of the screen size.
/// </summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>Where the cameras sit vertically once fitted.</summary>
    public enum Aligning { None = 0, Upper = 1, Center = 2, Bottom = 3 }

    [Authored] private SpriteRenderer? _cameraBounds;
    [Authored] private Aligning _alligning;
    [Authored] private Camera[] _camera = [];

    // The sizes the scene gave the cameras. A refit starts from these, so that the result depends on
    // the screen shape alone and not on the fits that came before it.
    private float[] _startSizes = [];
    private int _fittedWidth, _fittedHeight;
    private bool _subscribed;

    /// <summary>The playfield picture.</summary>
    public SpriteRenderer? CameraBounds { get => _cameraBounds; set => _cameraBounds = value; }

    /// <summary>The vertical alignment after the fit.</summary>
    public Aligning Alligning { get => _alligning; set => _alligning = value; }

    /// <summary>The cameras adapted, all in the same way.</summary>
    public Camera[] Cameras { get => _camera; set => _camera = value ?? []; }

    protected override void OnCreate()
    {
        _startSizes = new float[_camera.Length];
        for (int i = 0; i < _camera.Length; i++)
            _startSizes[i] = _camera[i] ? _camera[i].OrthographicSize : 0f;
        Refit();
    }

    protected override void OnEnable()
    {
        if (!_subscribed) { Engine.Screen.Changed += OnScreenChanged; _subscribed = true; }
        // The window may have changed while this object was switched off.
        var screen = Engine.Screen;
        if (screen.Width != _fittedWidth || screen.Height != _fittedHeight) Refit();
    }

    protected override void OnDisable()
    {
        if (_subscribed) { Engine.Screen.Changed -= OnScreenChanged; _subscribed = false; }
    }

    private void OnScreenChanged(int width, int height) => Refit();

    /// <summary>Fits and aligns every camera for the current screen.</summary>
    public void Refit()
    {
        _fittedWidth = Engine.Screen.Width;
        _fittedHeight = Engine.Screen.Height;
        if (!_cameraBounds || _cameraBounds!.Bounds.Extents.X <= 0f || _cameraBounds.Bounds.Extents.Y <= 0f)
        {
            // A missing picture would shrink the cameras to nothing; showing too much is the lesser harm.
            Engine.Log.Warning($"[CameraManager] '{Name}' has no camera bounds picture; the cameras keep their placement.");
            return;
        }
        FitToBounds();
        ApplyAlign();
    }

    private void FitToBounds()
    {
        var bounds = _cameraBounds!.Bounds;
        float w = bounds.Extents.X, h = bounds.Extents.Y;
        var centre = _cameraBounds.Transform.Position;
        float aspect = Engine.Screen.Aspect;
        for (int i = 0; i < _camera.Length; i++)
        {
            var cam = _camera[i];
            if (!cam) continue;
            float start = i < _startSizes.Length ? _startSizes[i] : cam.OrthographicSize;
            cam.OrthographicSize = FitSize(w, h, aspect, start);
            var p = cam.Transform.Position;
            cam.Transform.Position = new System.Numerics.Vector3(centre.X, centre.Y, p.Z);
        }
    }

    /// <summary>
    /// The orthographic size that keeps a camera inside bounds of half-width <paramref name="w"/> and
    /// half-height <paramref name="h"/>: limited by the width on screens wider than the picture, else
    /// the full picture height unless the camera started taller than the picture.
    /// </summary>
    public static float FitSize(float w, float h, float aspect, float startSize)
    {
        if (h * aspect > w) return w / aspect;
        if (startSize <= h) return h;
        return w / aspect;
    }

    private void ApplyAlign()
    {
        float h = _cameraBounds!.Bounds.Extents.Y;
        for (int i = 0; i < _camera.Length; i++)
        {
            var cam = _camera[i];
            if (!cam) continue;
            var p = cam.Transform.Position;
            float offset = MathF.Abs(cam.OrthographicSize - h);
            switch (_alligning)
            {
                case Aligning.Upper: cam.Transform.Position = p with { Y = p.Y + offset }; break;
                case Aligning.Bottom: cam.Transform.Position = p with { Y = p.Y - offset }; break;
                case Aligning.None:
                case Aligning.Center: break;
                default: Engine.Log.Error("[CameraManager.ApplyAlign] Unexpected aligning were set!"); break;
            }
        }
    }
}
