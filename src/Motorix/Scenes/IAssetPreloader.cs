using System.Numerics;

namespace Motorix;

/// <summary>
/// Makes a scene's pictures ready before the scene appears, so its first frame finds them drawn
/// already. The backend installs one in <see cref="SceneManager.Preloader"/>; a background scene
/// load runs it after the scene file is prepared and before activation, inside the load's progress.
/// </summary>
public interface IAssetPreloader
{
    /// <summary>
    /// Starts making the request's sprites ready and returns at once: called on the main thread, the
    /// work itself belongs on worker threads. The task ends when the pictures are ready to draw;
    /// <paramref name="progress"/> tells how much is done meanwhile. The load stops waiting when the
    /// time budget runs out and then cancels <paramref name="cancel"/>.
    /// </summary>
    Task Preload(ScenePreloadRequest request, PreloadProgress progress, CancellationToken cancel);
}

/// <summary>Where a sprite is drawn: among world objects seen by a camera, or on a canvas.</summary>
public enum SpriteSpace
{
    /// <summary>A world renderer; its size on screen follows the camera.</summary>
    World,
    /// <summary>A UI graphic; its size on screen follows the canvas scale.</summary>
    Canvas,
    /// <summary>A UI graphic sized to cover its rectangle with the picture's own proportions (a backdrop).</summary>
    CanvasCover,
}

/// <summary>
/// One sprite a prepared scene will draw, with what its file says about the drawn size.
/// </summary>
/// <param name="Sprite">The loaded sprite (texture file and pixel size).</param>
/// <param name="Space">World or canvas.</param>
/// <param name="Scale">The object's scale times its ancestors' within the file (largest axis).</param>
/// <param name="RectSize">Canvas only: the fixed part of the rectangle's size, in canvas reference pixels (negative: an inset).</param>
/// <param name="RectStretch">Canvas only: the part of the canvas's own size the rectangle spans through its anchors (1 = all of it).</param>
/// <remarks>On a canvas the rectangle is <c>RectStretch × canvas size + RectSize</c>, as the anchors lay it out.</remarks>
public readonly record struct SpriteUse(Sprite Sprite, SpriteSpace Space, float Scale, Vector2 RectSize, Vector2 RectStretch);

/// <summary>The sprites of a scene about to appear and the view they will be seen through.</summary>
/// <param name="SceneName">For logs.</param>
/// <param name="Sprites">Every sprite the scene's objects (and the templates they instance) name, once per distinct use.</param>
/// <param name="CameraSize">The scene's camera orthographic size, or null when the file has none.</param>
/// <param name="CanvasReference">The scene's canvas reference resolution, or null when the file has none.</param>
public sealed record ScenePreloadRequest(string SceneName, IReadOnlyList<SpriteUse> Sprites, float? CameraSize, Vector2? CanvasReference)
{
    /// <summary>The component types the scene's objects and templates carry (their code can be made ready ahead).</summary>
    public IReadOnlyCollection<Type> ComponentTypes { get; init; } = Array.Empty<Type>();
}

/// <summary>How much of a preload is done; written by any thread, read by the load on the main thread.</summary>
public sealed class PreloadProgress
{
    private int _total;
    private int _done;

    /// <summary>Sets how many parts the preload has.</summary>
    public void SetTotal(int total) => Volatile.Write(ref _total, Math.Max(0, total));

    /// <summary>One more part is ready.</summary>
    public void Advance() => Interlocked.Increment(ref _done);

    /// <summary>Share done, 0..1 (0 while the total is unknown).</summary>
    public float Fraction
    {
        get
        {
            int total = Volatile.Read(ref _total);
            return total <= 0 ? 0f : Math.Clamp(Volatile.Read(ref _done) / (float)total, 0f, 1f);
        }
    }
}
