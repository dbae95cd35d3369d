using System.Numerics;

namespace Motorix;

/// <summary>
/// An orthographic camera looking along +z: <see cref="OrthographicSize"/> is half the visible height
/// in world units, the width follows the screen's aspect. Nearer the camera means smaller z. Several
/// cameras may draw one after another by <see cref="Depth"/>. Screen points use pixels with the
/// origin at the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth;

    /// <summary>The colour the camera clears to before drawing.</summary>
    public Color BackgroundColor = new(0.56f, 0.83f, 0.96f);

    /// <summary>When false, the camera draws over what earlier cameras drew.</summary>
    public bool ClearsBackground = true;

    /// <summary>Far plane distance (content beyond it is not drawn).</summary>
    public float FarClip = 1000f;

    /// <summary>Near plane distance.</summary>
    public float NearClip = 0.3f;

    /// <summary>Width ÷ height of what the camera shows (the screen's aspect).</summary>
    public float Aspect => Engine.Screen.Aspect;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The main camera: the first enabled camera tagged <see cref="MainCameraTag"/>, else none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Engine.Current.Cameras)
                if (c.GameObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in enable order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Engine.Current.Cameras;

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);

    /// <summary>World point → screen pixels (bottom-left origin); z of the result is the distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var eye = Transform.Position;
        var screen = Engine.Screen;
        float x = (world.X - eye.X) / (OrthographicSize * Aspect) * (screen.Width / 2f) + screen.Width / 2f;
        float y = (world.Y - eye.Y) / OrthographicSize * (screen.Height / 2f) + screen.Height / 2f;
        return new Vector3(x, y, world.Z - eye.Z);
    }

    /// <summary>Screen pixels (bottom-left origin) → world; the z of the input is the distance from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var eye = Transform.Position;
        var screen = Engine.Screen;
        float x = (screenPoint.X - screen.Width / 2f) / (screen.Width / 2f) * OrthographicSize * Aspect + eye.X;
        float y = (screenPoint.Y - screen.Height / 2f) / (screen.Height / 2f) * OrthographicSize + eye.Y;
        return new Vector3(x, y, eye.Z + screenPoint.Z);
    }

    /// <summary>World xy → top-left-origin screen pixels, the draw list's space.</summary>
    public Matrix3x2 WorldToDrawMatrix()
    {
        var eye = Transform.Position;
        var screen = Engine.Screen;
        float sx = screen.Width / 2f / (OrthographicSize * Aspect);
        float sy = screen.Height / 2f / OrthographicSize;
        return new Matrix3x2(sx, 0, 0, -sy, -eye.X * sx + screen.Width / 2f, eye.Y * sy + screen.Height / 2f);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldView
    {
        get
        {
            var eye = Transform.Position;
            return new Rect(eye.X - HalfWidth, eye.Y - OrthographicSize, HalfWidth * 2, OrthographicSize * 2);
        }
    }
}
