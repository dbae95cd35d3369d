/*
 * Selects a log line's tag and on/off state.
 */
namespace Qex;

/// <summary>The framework's log categories.</summary>
public enum QexDebug
{
    /// <summary>
    /// Values index arrays of CategoryCount entries.
    /// </summary>
    Game = 0,
    ADS = 1,
    Audio = 2,
    Analytics = 3,
    AssetBundles = 4,
    IAB = 5,
    SceneLoader = 6,
    Localization = 7,
}
