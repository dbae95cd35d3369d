/*
 * Runs the pump and search games on scenes built in code whose win score, lists or item count do
 * not fit together, and checks the warning and the state the game is left in. Pumps and Search
 * each fill an inactive controller and then activate it, so it starts with complete fields. Pumps
 * leaves the first frame to the test, while Search steps it itself and returns with the first item
 * already asked for. Collidable makes the objects that can be tapped for both.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>What the tap games do with scene data that breaks their rules: report it and get stuck safely.</summary>
public sealed class SceneDataTests : CodeSceneTest
{
    /// <summary>
    /// The radius of 0.8 makes each object 1.6 wide; callers place them 2.5 or 3 units apart, so a
    /// tap hits only one.
    /// </summary>
    private static T Collidable<T>(string name, Vector3 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<CircleCollider2D>().Radius = 0.8f;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Gives all three lists the same length, so the win score is the only rule a caller can break
    /// through it, and sets BalloonNum to the pump's index in the list.
    /// </summary>
    private PumpController Pumps(int balloons, int winScore)
    {
        var ac = Resources.Load<AnimatorController>("animators/PumpBalloonAC");
        var game = InactiveGame<PumpController, PumpModel>("Controller", winScore);
        var go = game.GameObject;
        game._balloons = new Animator[balloons];
        game._pumps = new PumpModel[balloons];
        game._sounds = new SoundName[balloons];
        for (int k = 0; k < balloons; k++)
        {
            game._balloons[k] = new GameObject("Balloon" + k).AddComponent<Animator>();
            game._balloons[k].Controller = ac;
            var pump = Collidable<PumpModel>("Pump" + k, new Vector3(-4.5f + 3 * k, -3, 0));
            pump.controller = game;
            pump.Collider = pump.GetComponent<Collider2D>();
            pump.BalloonNum = k;
            game._pumps[k] = pump;
        }
        go.SetActive(true);
        return game;
    }

    [Fact]
    public void A_pump_win_score_that_is_a_balloon_index_is_reported_and_that_balloon_ignores_taps()
    {
        // Must come before the controller starts, because the first balloon is already chosen
        // after the first frame.
        _host.Engine.Random.Force(0.6f); // the first balloon: index 2 of 4
        var game = Pumps(4, winScore: 2);
        H.Step();
        Assert.True(_host.Logged(LogKind.Warning, "win score 2 is a balloon index"));
        Assert.Equal(2, game.CurrentIterator);
        H.StepSeconds(2.2);
        PlayKit.Tap(H, game._pumps[2].GameObject);
        PlayKit.Tap(H, game._pumps[1].GameObject);
        // Neither tap moves the game on: the pump of the chosen balloon keeps its collider and the
        // score stays 0.
        Assert.Equal(1, game._pumps[2].ClickCount);
        Assert.True(game._pumps[2].Collider!.Enabled);
        Assert.Equal(0, game.currentScore);
    }

    [Fact]
    public void Sound_lists_of_the_wrong_length_are_reported()
    {
        // Built by hand because Pumps cannot make lists of unequal length. The sounds are left
        // unset and are reported as 0, and win score 5 is no index of the single balloon, so it
        // does not break the other rule.
        var go = new GameObject("Controller");
        go.SetActive(false);
        var game = go.AddComponent<PumpController>();
        game.WinScoreFromGame = 5;
        game._balloons = [new GameObject("B").AddComponent<Animator>()];
        game._pumps = [Collidable<PumpModel>("P", Vector3.Zero)];
        go.SetActive(true);
        H.Step();
        Assert.True(_host.Logged(LogKind.Warning, "1 balloons, 1 pumps and 0 sounds"));
    }

    private SearchController Search(int items, int winScore)
    {
        var game = InactiveGame<SearchController, SearchModel>("Controller", winScore);
        var go = game.GameObject;
        game._bubble = new GameObject("Bubble").AddComponent<SpriteRenderer>();
        for (int i = 0; i < items; i++)
        {
            var m = Collidable<SearchModel>("Item" + i, new Vector3(-4 + 2.5f * i, 0, 0));
            m.controller = game;
            m.Collider = m.GetComponent<Collider2D>();
            m.CurrentSprite = m.GameObject.AddComponent<SpriteRenderer>();
            m.CustomScale = new Vector2(0.5f, 0.5f);
            game._models.Add(m);
        }
        go.SetActive(true);
        H.Step();
        return game;
    }

    [Fact]
    public void Search_with_as_many_items_as_the_win_score_wins_on_the_last_and_starts_no_timer()
    {
        var game = Search(3, 3);
        for (int i = 0; i < 3; i++)
        {
            PlayKit.Tap(H, game.Current!.GameObject);
            // Passes the pause before the next question. After the third tap no more time is
            // stepped, so the win must not depend on a timer.
            if (i < 2) H.StepSeconds(1.05);
        }
        Assert.True(game.WinWindow!.ActiveSelf);
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
    }

    [Fact]
    public void Search_with_too_few_items_runs_out_reports_it_and_never_wins()
    {
        // Two items can bring two points at most, so a win score of 3 is out of reach.
        var game = Search(2, 3);
        for (int i = 0; i < 2; i++)
        {
            PlayKit.Tap(H, game.Current!.GameObject);
            H.StepSeconds(1.05);
        }
        Assert.Null(game.Current);
        Assert.True(_host.Logged(LogKind.Warning, "has no items left to ask for"));
        Assert.False(game.WinWindow!.ActiveSelf);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
