/*
 * Shows that tweens end with the active scene: one test builds its own tweens and changes the
 * scene by hand, the other leaves and re-enters the real menu. Both read the engine's count of
 * active tweens, and the first also watches callbacks and positions to tell stopping from
 * completing.
 */
using Motorix;
using Motorix.Tweening;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class TweenKillerTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));

    public void Dispose() => _host.Dispose();

    private void Boot()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    [Fact]
    public void A_change_of_the_active_scene_stops_every_tween_without_completing_it()
    {
        // Checked before Boot: the hook is already registered at this point, and just once.
        Assert.Single(_host.Engine.AfterFirstSceneHooks, h => h.Name == TweenKiller.HookName);
        Boot();
        var mover = new GameObject("mover").Transform;
        // Kept out of the scene's fate, so only the stopped tween can explain why the object
        // stands still.
        EngineObject.DontDestroyOnLoad(mover.GameObject);
        int completed = 0;
        mover.TweenLocalMove(new System.Numerics.Vector3(5, 0, 0), 1f).OnComplete(() => completed++);
        Tween.DelayedCall(0.5f, () => completed++);
        Tween.Sequence().Append(mover.TweenScale(2f, 1f)).SetLoops(-1);
        _host.StepSeconds(0.2);
        var x = mover.LocalPosition.X;

        _host.Engine.Scenes.SetActiveScene(_host.Engine.Scenes.CreateScene("Other"));

        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
        // With the 0.2 seconds before the change, this passes the end of the 0.5 second call and
        // the 1 second move, so a surviving tween would have raised the counter.
        _host.StepSeconds(2);
        Assert.Equal(0, completed);
        Assert.Equal(x, mover.LocalPosition.X);

        // Tweens made after the change run as usual.
        mover.TweenLocalMove(new System.Numerics.Vector3(1, 0, 0), 0.1f).OnComplete(() => completed++);
        _host.StepSeconds(0.3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Leaving_the_menu_stops_all_its_stories_and_coming_back_starts_them_from_the_scene()
    {
        using var menu = MenuHost.Boot(new QexTestHost(useContent: true));
        var cloud = (RectTransform)MenuHost.Card(menu, GameMode.balloons).Objects[0]!.Transform;
        menu.StepSeconds(0.5);
        Assert.NotEqual(new System.Numerics.Vector2(-60, 90), cloud.AnchoredPosition);

        // The menu is switched to itself, which must build a new card; the old one could still
        // carry a half-moved cloud.
        SceneLoader.SwitchToScene(Scenes.MainMenu, -1f);
        Assert.True(menu.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));

        var fresh = (RectTransform)MenuHost.Card(menu, GameMode.balloons).Objects[0]!.Transform;
        Assert.NotSame(cloud, fresh);
        menu.Step();
        Assert.True(menu.Engine.Tweens.ActiveCount > 0, "no story runs after coming back");
        Assert.Single(menu.Engine.Scenes.FindAll<UIController>());
        Assert.Single(menu.Engine.Scenes.FindAll<PrefsManager>());
        Assert.Equal(0, menu.Engine.Log.ErrorCount);
    }
}
