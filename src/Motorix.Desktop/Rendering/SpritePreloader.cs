using System.Numerics;

namespace Motorix.Desktop;

/// <summary>
/// Rasterises a loading scene's sprites into the <see cref="SpriteTextureCache"/> on worker threads,
/// at the size bucket each will be drawn at, so the scene's first frame uploads nothing new and draws
/// every picture sharp. Objects do not exist yet, so the drawn size is estimated from the scene file:
/// a world sprite is its world size × the file's scale × the screen's pixels per unit for the
/// scene's camera (height / (2 × orthographic size)); a canvas sprite fills its rectangle, laid out
/// from the file's anchors and sizes on a canvas of the current screen, × the file's scale × the
/// canvas scale (min(width / reference width, height / reference height), as the canvas scaler
/// computes it); a backdrop that covers its rectangle keeps the picture's proportions.
/// An object the file keeps at scale 0 is there to be scaled in by code, and is warmed at its own
/// size. Objects moved or scaled by code at start draw at another size: those re-rasterise in the
/// background as any resize does, drawing the nearest warmed texture meanwhile.
/// </summary>
public sealed class SpritePreloader : IAssetPreloader
{
    /// <summary>The camera size assumed when the scene file has no camera (the game's cameras show 12 units).</summary>
    public const float TypicalCameraSize = 6f;

    /// <summary>The canvas reference assumed when the scene file has no canvas scaler (the game lays out for 1280 × 720).</summary>
    public static readonly Vector2 TypicalCanvasReference = new(1280, 720);

    private readonly SpriteTextureCache _cache;
    private readonly ScreenInfo _screen;

    /// <param name="cache">The window painter's sprite cache.</param>
    /// <param name="screen">The screen whose current size the estimate uses.</param>
    public SpritePreloader(SpriteTextureCache cache, ScreenInfo screen)
    {
        _cache = cache;
        _screen = screen;
    }

    /// <inheritdoc />
    public Task Preload(ScenePreloadRequest request, PreloadProgress progress, CancellationToken cancel)
    {
        var tasks = new List<Task>(request.Sprites.Count);
        foreach (var use in request.Sprites)
        {
            if (cancel.IsCancellationRequested) break;
            float pixels = DrawnPixels(use, request, _screen.Width, _screen.Height);
            if (pixels > 0f) tasks.Add(_cache.Prewarm(use.Sprite, pixels));
        }
        progress.SetTotal(tasks.Count);
        foreach (var task in tasks)
            task.ContinueWith(static (_, p) => ((PreloadProgress)p!).Advance(), progress, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return Task.WhenAll(tasks);
    }

    /// <summary>The estimated longer side, in screen pixels, of a sprite use on a screen of the given size (0: not drawn).</summary>
    public static float DrawnPixels(in SpriteUse use, ScenePreloadRequest request, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || !(use.Scale >= 0f)) return 0f;
        // An object the file hides at scale 0 is there to be scaled in by code: its authored size is the best guess.
        float scale = use.Scale > 0f ? use.Scale : 1f;
        float pixels;
        if (use.Space == SpriteSpace.World)
        {
            float cameraSize = request.CameraSize is > 0f and var size ? size : TypicalCameraSize;
            var world = use.Sprite.WorldSize;
            pixels = MathF.Max(world.X, world.Y) * scale * screenHeight / (2f * cameraSize);
        }
        else
        {
            var reference = request.CanvasReference is { X: > 0f, Y: > 0f } r ? r : TypicalCanvasReference;
            float canvasScale = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
            // The canvas, in reference pixels, is the screen undone by the canvas scale.
            var canvas = new Vector2(screenWidth, screenHeight) / canvasScale;
            var rect = use.RectStretch * canvas + use.RectSize;
            if (!(rect.X > 0f) || !(rect.Y > 0f)) rect = use.Sprite.PixelSize; // a rectangle the file collapses: its own size is the best guess
            else if (use.Space == SpriteSpace.CanvasCover) rect = Motorix.UI.CoverFitter.CoverSize(rect, use.Sprite.PixelSize);
            pixels = MathF.Max(rect.X, rect.Y) * scale * canvasScale;
        }
        return float.IsFinite(pixels) && pixels >= 0.5f ? pixels : 0f;
    }
}
