using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The start-up scene's picture. Before the first frame it moves onto the service canvas just above
/// the fade cover and raises the cover beneath itself, so the switch to the first scene has nothing
/// left to fade over: the first scene loads under both, and the picture fades out with the cover as
/// that scene appears, then goes. Warnings shown meanwhile come later on the service canvas and draw
/// above it. With the start-up switch off it simply stays, as the start-up scene does.
/// </summary>
public sealed class StartupSplash : Behaviour
{
    private CanvasGroup? _group;
    private bool _coverSeen;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _group = GetComponent<CanvasGroup>();
        // Raised, not shown: the cover appears when the switch fades over, and then it is already up.
        ServiceFade.SetAlpha(1f);
        var canvas = ServiceContainer.canvas;
        Transform.SetParent(canvas, worldPositionStays: false);
        int above = ServiceFade.Instance is { } fade && fade.Transform.Parent == canvas ? fade.Transform.GetSiblingIndex() + 1 : 0;
        Transform.SetSiblingIndex(above);
        // Its own canvas placed and scaled it for the screen; inside the service canvas it is an ordinary full-screen rect.
        GetComponent<Canvas>()?.UpdateLayout();
        if (Transform is RectTransform rect)
        {
            rect.LocalScale = Vector3.One;
            rect.StretchToParent();
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        float coverage = ServiceFade.Coverage;
        if (coverage > 0f) _coverSeen = true;
        if (_group is not null) _group.Alpha = _coverSeen ? coverage : 1f;
        // Gone once the first scene is up and takes taps (also when no cover could be made).
        if ((_coverSeen && coverage <= 0f) || FirstSceneUp()) EngineObject.Destroy(GameObject);
    }

    private static bool FirstSceneUp() =>
        !SceneLoaderBase.IsLoadingLevel() && !ServiceFade.BlocksTaps && SceneLoaderBase.GetCurrentSceneName() != SceneLoaderBase.zero_scene;
}
