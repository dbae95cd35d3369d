using Motorix.UI;

namespace Qex;

/// <summary>A clickable element that switches scene.</summary>
public sealed class GoToSceneButton : PointerClickBase
{
    /// <summary>Target by name; empty uses <see cref="target"/>.</summary>
    [SceneName]
    public string safeTarget = string.Empty;

    /// <summary>Clears the analytics game mode before leaving.</summary>
    public bool resetGameMode;

    /// <summary>Target scene.</summary>
    public Scenes target = Scenes.MainMenu;

    /// <inheritdoc />
    public override void Click(PointerEventData? eventData)
    {
        if (resetGameMode) AnalyticsManager.game_mode = 0;
        if (!string.IsNullOrEmpty(safeTarget)) SceneLoaderBase.SwitchToScene(safeTarget, -1f);
        else SceneLoaderBase.SwitchToScene(target.ToString(), -1f);
    }
}
