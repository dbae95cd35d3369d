/*
 * Checks that a nine-tile puzzle reports broken scene data when it starts, and that its pictures
 * run out without repeating. Board builds the controller, tiles, pictures and templates in code
 * and spoils the one detail its Fault value picks. A test then steps the host so the controller
 * starts, and reads the log or the controller's queue of waiting pictures.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The puzzle's scene-data rules on a small code-built board.</summary>
public sealed class PuzzleRulesTests : CodeSceneTest
{
    public enum Fault { None, WinScoreNotWhole, WinScoreTooHigh, EightTiles, CentreElsewhere, TileTurned, ShortPicture, FewTemplates }

    private static PuzzleController Board(Fault fault)
    {
        var go = new GameObject("Controller");
        // The object stays inactive until its fields are filled, so the controller starts on a
        // whole board and not a half-built one.
        go.SetActive(false);
        var game = go.AddComponent<PuzzleController>();
        // Two pictures allow at most 16 points, 8 for each: 12 is under that limit but no multiple
        // of 8, while 24 is a multiple but would need a third picture.
        game.WinScoreFromGame = fault switch { Fault.WinScoreNotWhole => 12, Fault.WinScoreTooHigh => 24, _ => 16 };
        game.CustomScale = Vector2.One;
        int tiles = fault == Fault.EightTiles ? 8 : 9;
        game._pieces = new PuzzleModel[tiles];
        for (int i = 0; i < tiles; i++)
        {
            var t = new GameObject("Tile" + i);
            // Tiles run row by row from the top left, two units apart; integer division gives the
            // row, so tile 4 lands at (0, 0) and tile 7 at (0, -2).
            t.Transform.Position = new Vector3(i % 3 * 2 - 2, 2 - i / 3 * 2, 0);
            if (fault == Fault.TileTurned && i == 7) t.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var tile = t.AddComponent<PuzzleModel>();
            tile.controller = game;
            tile.Collider = t.AddComponent<BoxCollider2D>();
            tile.SpriteRenderer = t.AddComponent<SpriteRenderer>();
            game._pieces[i] = tile;
        }
        game._centralPiece = game._pieces[fault == Fault.CentreElsewhere ? 0 : 4];
        game._puzzles = new Puzzle[2];
        for (int p = 0; p < 2; p++)
        {
            game._puzzles[p] = new GameObject("Picture" + p).AddComponent<Puzzle>();
            int sprites = fault == Fault.ShortPicture && p == 1 ? 8 : 9;
            game._puzzles[p].AllSprites = Enumerable.Range(0, sprites).Select(i => new Sprite($"sprites/p{p}_{i}.svg", new Vector2(200, 200))).ToArray();
        }
        game._puzzleTemplates = fault == Fault.FewTemplates ? [new GameObject("Solid0")] : [new GameObject("Solid0"), new GameObject("Solid1")];
        go.SetActive(true);
        return game;
    }

    [Theory]
    [InlineData(Fault.None, null)]
    [InlineData(Fault.WinScoreNotWhole, "win score 12 must be a multiple of 8 and at most 16 (2 pictures)")]
    [InlineData(Fault.WinScoreTooHigh, "win score 24 must be a multiple of 8 and at most 16 (2 pictures)")]
    [InlineData(Fault.EightTiles, "8 tiles; the board needs 9")]
    [InlineData(Fault.CentreElsewhere, "the centre tile must be tile 4 of the board")]
    [InlineData(Fault.TileTurned, "tile 'Tile7' is not upright at the start")]
    [InlineData(Fault.ShortPicture, "picture 'Picture1' has 8 tile sprites; it needs 9")]
    [InlineData(Fault.FewTemplates, "1 finished pictures for 2 pictures")]
    public void Scene_data_that_breaks_a_rule_is_reported_at_the_start_naming_the_object(Fault fault, string? warning)
    {
        Board(fault);
        H.Step();
        var warnings = _host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains("PuzzleController")).ToList();
        // The sound board must give no warning that names the controller; a broken one may give
        // several, as long as one holds the expected text.
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, e => e.Message.Contains(warning));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Pictures_never_repeat_and_running_out_stops_the_game_with_a_warning()
    {
        var game = Board(Fault.None);
        H.Step();
        var first = game.randomIterator;
        // The two pictures have the indices 0 and 1, so 1 - first is the one still waiting.
        Assert.Equal([1 - first], game.iterators);
        game.HidePuzzle();
        H.StepSeconds(PuzzleController.NextDelay + 0.05);
        Assert.Equal(1 - first, game.randomIterator);
        Assert.Empty(game.iterators);
        // The queue is empty by now, so no picture can follow this second hide.
        game.HidePuzzle();
        H.StepSeconds(PuzzleController.NextDelay + 0.05);
        Assert.True(_host.Logged(LogKind.Warning, "has no picture left to lay out"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
