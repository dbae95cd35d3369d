/*
 * Builds a small memory board in code, optionally with one fault in its data, and checks the start
 * warnings, the placing of the right card and the end of the rounds. Board wires controller,
 * rounds, pictures and cards together while the controller's object is inactive, then activates
 * it, and the tests step time from there. Picture i normally owns the right card at index i, which
 * is what the placing test relies on when it looks up the middle picture and its middle card.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The memory game's rules on a small code-built board: three pictures a round, three cards each.</summary>
public sealed class MemoryRulesTests : CodeSceneTest
{
    /// <summary>
    /// Each value other than None makes Board break one rule; the theory below pairs it with the
    /// warning it must cause.
    /// </summary>
    public enum Fault { None, FewRounds, BadNumberInParent, PictureColliderOn, CardActive, CollectingSpotOnScreen }

    private static MemoryController Board(int rounds, int winScore, Fault fault = Fault.None)
    {
        // FewRounds overrides the winScore argument with one more than the rounds built, so 2
        // rounds give the "win score 3" of the expected warning.
        var game = InactiveGame<MemoryController, MemoryModel>("Controller", fault == Fault.FewRounds ? rounds + 1 : winScore);
        var go = game.GameObject;
        for (int r = 0; r < rounds; r++)
        {
            var round = new GameObject("Round" + r).AddComponent<MemoryParents>();
            round.Models = new MemoryModel[3];
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject($"Picture{r}{i}");
                p.Transform.Position = new Vector3(-4 + 4 * i, 1f, 0);
                var collider = p.AddComponent<CircleCollider2D>();
                collider.Enabled = fault == Fault.PictureColliderOn;
                var m = p.AddComponent<MemoryModel>();
                m.controller = game;
                m.Collider = collider;
                var look = new GameObject("Visual");
                look.Transform.SetParent(p.Transform, false);
                m.CurrentSprite = look.AddComponent<SpriteRenderer>();
                m.CurrentSprite.Color = Color.White.WithAlpha(0f);
                // The usual spot (15, 10) is out of view, while the faulty (5, 4) falls inside it.
                m.StartPosition = fault == Fault.CollectingSpotOnScreen ? new Vector3(5, 4, 0) : new Vector3(15, 10, 0);
                // Valid numbers are 0 to 2 because a picture has three cards; 3 is the first index
                // past the end. The fault is set on all pictures, and the theory looks for the
                // warning about one of them.
                m.NumberInParent = fault == Fault.BadNumberInParent ? 3 : i;
                m.SubMemoryModels = new SubMemoryModel[3];
                for (int j = 0; j < 3; j++)
                {
                    var c = new GameObject($"Card{r}{i}{j}");
                    c.SetActive(fault == Fault.CardActive);
                    // Cards of one picture stand at x = -4, 0 and 4. The same three places are
                    // reused for the other pictures' cards, so only one picture's cards can be
                    // shown at a time without overlapping.
                    c.Transform.Position = new Vector3(-4 + 4 * j, -2.5f, 0);
                    var box = c.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(2.2f, 2.6f);
                    var card = c.AddComponent<SubMemoryModel>();
                    card.Collider = box;
                    card.ParentModel = m;
                    var face = new GameObject("Picture");
                    face.Transform.SetParent(c.Transform, false);
                    card.SpriteRenderer = face.AddComponent<SpriteRenderer>();
                    m.SubMemoryModels[j] = card;
                }
                round.Models[i] = m;
            }
            game._parentses.Add(round);
        }
        go.SetActive(true);
        return game;
    }

    /// <summary>
    /// Warnings are matched by a fragment that names the object, so a report that only says
    /// something is wrong would not pass. The error count must stay zero even for broken data.
    /// </summary>
    [Theory]
    [InlineData(Fault.None, null)]
    [InlineData(Fault.FewRounds, "2 rounds for win score 3")]
    [InlineData(Fault.BadNumberInParent, "picture 'Picture01': NumberInParent 3 is not one of its 3 cards")]
    [InlineData(Fault.PictureColliderOn, "picture 'Picture00': its own collider is on")]
    [InlineData(Fault.CardActive, "card 'Card000' is active at the start")]
    [InlineData(Fault.CollectingSpotOnScreen, "the collecting spot (5, 4) is on screen")]
    public void Scene_data_that_breaks_a_rule_is_reported_at_the_start_naming_the_object(Fault fault, string? warning)
    {
        Board(rounds: 2, winScore: 2, fault);
        H.Step();
        var warnings = _host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains("MemoryController")).ToList();
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, e => e.Message.Contains(warning));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// A draw in 0 to 1 is spread over three places: 0.1 gives 0, 0.5 gives 1 and 0.9 gives 2. The
    /// right card starts in the middle at x = 0, so a draw of 0.9 moves it to -4 + 4 * 2 = 4 and
    /// brings card 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.5f, 1)] // the right card draws its own place and stays
    [InlineData(0.9f, 2)]
    public void The_right_card_swaps_places_with_a_random_card_or_keeps_its_own(float draw, int place)
    {
        // Round 0, the middle picture jumps, then the place draw.
        _host.Engine.Random.Force(0f, 0.5f, draw);
        var game = Board(rounds: 1, winScore: 1);
        H.StepSeconds(MemoryController.FadeInDuration + MemoryController.LookDelay + 2.6 + 0.6);
        var jumped = game.CurrentRound!.Models[1];
        var right = jumped.SubMemoryModels[1];
        Assert.True(right.isTrue);
        Assert.Equal(-4 + 4 * place, right.Transform.Position.X);
        // Whichever card held the drawn place must now stand in the middle; for place 1 that is
        // the right card itself.
        Assert.Equal(0f, jumped.SubMemoryModels[place].Transform.Position.X);
        Assert.All(jumped.SubMemoryModels, c => Assert.True(c.GameObject.ActiveSelf && c.Collider!.Enabled));
        Assert.All(game.CurrentRound.Models.Where(m => m != jumped), m => Assert.True(m.SubMemoryModels.All(c => !c.GameObject.ActiveSelf)));
        Assert.True(game.CanClick);
    }

    /// <summary>
    /// One round with a win score of 2 means the only correct tap scores 1 and leaves the game
    /// unwon with nothing left to play. The test expects that point to count, the win window to
    /// stay hidden and the log to hold a warning but no error.
    /// </summary>
    [Fact]
    public void Running_out_of_rounds_stops_the_game_with_a_warning_instead_of_a_failure()
    {
        var game = Board(rounds: 1, winScore: 2, Fault.FewRounds);
        H.StepSeconds(5.5);
        // The jumping picture is drawn at random here, so the test finds it and its right card by
        // their flags instead of by index.
        var jumped = game.CurrentRound!.Models.Single(m => m.isCorrect);
        var right = jumped.SubMemoryModels.Single(c => c.isTrue);
        PlayKit.Tap(H, right.Collider!);
        H.StepSeconds(MemoryController.NextRoundDelay + 0.1);
        Assert.Equal(1, game.currentScore);
        Assert.True(_host.Logged(LogKind.Warning, "has no rounds left to play"));
        Assert.False(game.WinWindow!.ActiveSelf);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
