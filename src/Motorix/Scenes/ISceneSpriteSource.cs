namespace Motorix;

/// <summary>
/// Scene content that can tell which sprites a prepared scene will draw, so a background load can
/// have them made ready before the scene appears. Optional: content without it loads as before.
/// </summary>
public interface ISceneSpriteSource
{
    /// <summary>
    /// The sprites of a scene returned by <see cref="ISceneContent.Prepare"/>; runs on the load's
    /// worker thread, so it may read files and load sprites but must not make objects.
    /// </summary>
    ScenePreloadRequest DescribeSprites(string sceneName, object prepared, ResourceStore resources);
}
