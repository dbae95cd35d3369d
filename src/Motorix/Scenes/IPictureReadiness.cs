namespace Motorix;

/// <summary>
/// Tells whether the screen shows every picture it draws, or still waits for some to be prepared
/// (drawn blank meanwhile). A switch asks it before lifting its cover, so a scene never appears
/// with pictures missing. The backend installs one in <see cref="SceneManager.Pictures"/>.
/// </summary>
public interface IPictureReadiness
{
    /// <summary>
    /// Looks at what the next frame will draw, starts preparing what is not ready, and returns how
    /// many of its pictures are not (0: the frame would show everything). Pictures that are no longer
    /// on the screen do not count. Main thread.
    /// </summary>
    int Survey();
}

/// <summary>
/// Waits until the <see cref="SceneManager.Pictures"/> readiness reports every picture on screen
/// ready, at most <see cref="SceneManager.PictureWaitSeconds"/> real seconds (a broken or huge
/// picture must not hold a switch for ever). Costs no frame when everything is ready already, and
/// nothing at all without a readiness (headless runs).
/// </summary>
public sealed class WaitForPictures : CustomWait
{
    private double _start = double.NaN;
    private bool _done;

    /// <inheritdoc />
    public override void Reset()
    {
        _start = double.NaN;
        _done = false;
    }

    /// <inheritdoc />
    public override bool KeepWaiting
    {
        get
        {
            if (_done) return false;
            var engine = Engine.Current;
            var scenes = engine.Scenes;
            if (scenes.Pictures is not { } pictures) return !(_done = true);
            double now = engine.Time.RealTimeAsDouble;
            if (double.IsNaN(_start)) _start = now;
            // Asked afresh each frame: what the screen shows now, not what it once waited for.
            int pending = pictures.Survey();
            if (pending <= 0) return !(_done = true);
            if (now - _start < scenes.PictureWaitSeconds) return true;
            engine.Log.Warning($"Scene '{scenes.ActiveScene.Name}': {pending} pictures were still being prepared after {now - _start:0.0} s; showing it without them.");
            return !(_done = true);
        }
    }
}
