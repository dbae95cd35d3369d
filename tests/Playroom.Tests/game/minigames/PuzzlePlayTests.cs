using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The puzzle played through the real scene: every turned tile tapped until it locks upright.</summary>
public sealed class PuzzlePlayTests() : PlayThrough<PuzzleController>(Scenes.Puzzle)
{
    private readonly List<Sprite?> _pictures = new();

    private PuzzleModel[] Tiles => H.Find("Board/Tray")!.GetComponentsInChildren<PuzzleModel>().OrderBy(t => t.Name).ToArray();

    private static bool Upright(PuzzleModel tile) =>
        MathF.Abs(Quaternion.Dot(tile.Transform.Rotation, Quaternion.Identity)) > 0.999999f;

    // Quarter turns clockwise the tile stands turned from upright, read off the board as it shows.
    private static int QuartersTurned(PuzzleModel tile)
    {
        var q = tile.Transform.Rotation;
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return (int)MathF.Round(((-degrees % 360f) + 360f) % 360f / 90f) % 4;
    }

    private void WaitForTheTurnedPicture() =>
        WaitUntil(() => Tiles.Count(t => t.Collider!.Enabled) == PuzzleController.TurningTiles, "eight turned tiles taking taps", 8);

    /// <summary>Taps a tile until it locks; a tile turned k quarters needs 4 − k taps.</summary>
    private void TurnUpright(PuzzleModel tile)
    {
        int turned = QuartersTurned(tile);
        Assert.InRange(turned, 1, 3);
        int score = Game.currentScore;
        for (int tap = 0; tap < 4 - turned; tap++)
        {
            Assert.Equal(score, Game.currentScore);
            WaitUntil(() => tile.Collider!.Enabled, $"{tile.Name} taking taps again", 2);
            Tap(tile.GameObject);
            Assert.False(tile.Collider!.Enabled);
            H.StepSeconds(ClickedController<PuzzleController, PuzzleModel>.TurnLock + 0.02);
        }
        Assert.True(Upright(tile));
        Assert.False(tile.Collider!.Enabled);
        Assert.Equal(score + 1, Game.currentScore);
    }

    private void SolvePicture()
    {
        WaitForTheTurnedPicture();
        _pictures.Add(Tiles[PuzzleController.CentreIndex].SpriteRenderer!.Sprite);
        foreach (var tile in Tiles.Where((_, i) => i != PuzzleController.CentreIndex)) TurnUpright(tile);
    }

    /// <summary>Two pictures of eight turned tiles each.</summary>
    protected override void PlayToTheWin()
    {
        SolvePicture();
        Assert.False(WinShown);
        SolvePicture();
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(16, PuzzleController.WinScore);
        Assert.Equal(2, _pictures.Distinct().Count());
        Assert.Equal(16, PlayedCount("CollectItem2"));
        // The last picture wins at its eighth tile: no finished picture is on its way.
        Assert.Equal(0, Qex.Engine.TimeProvider.TimerCount);
        Assert.Null(Game.SolidCopy);
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("PuzzleController"));
    }

    [Fact]
    public void Locked_tiles_and_the_centre_ignore_taps_and_turning_tiles_take_none()
    {
        Open();
        var tiles = Tiles;
        var centre = tiles[PuzzleController.CentreIndex];
        // While the whole picture shows, nothing turns.
        Tap(tiles[0].GameObject);
        H.StepSeconds(0.6);
        Assert.True(Upright(tiles[0]));
        Assert.False(Played("WhooshFast"));

        WaitForTheTurnedPicture();
        var first = tiles[0];
        TurnUpright(first);
        var locked = first.Transform.Rotation;
        Tap(first.GameObject);
        Tap(centre.GameObject);
        H.StepSeconds(1);
        Assert.Equal(locked, first.Transform.Rotation);
        Assert.True(Upright(centre));
        Assert.Equal(1, Game.currentScore);

        var turning = tiles[1];
        int turned = QuartersTurned(turning);
        Tap(turning.GameObject);
        Tap(turning.GameObject); // the second lands while it turns
        H.StepSeconds(0.6);
        Assert.Equal((turned + 1) % 4, QuartersTurned(turning));
    }

    [Fact]
    public void A_solved_picture_gives_way_to_its_finished_picture_without_a_visible_change_then_to_a_new_one()
    {
        Open();
        WaitForTheTurnedPicture();
        var tiles = Tiles;
        var firstPicture = tiles[4].SpriteRenderer!.Sprite;
        foreach (var tile in tiles.Where((_, i) => i != PuzzleController.CentreIndex)) TurnUpright(tile);

        WaitUntil(() => Game.SolidCopy is null && tiles.All(t => t.Transform.LocalScale.X == 1f), "the solved tiles at full size", 1);
        var before = PictureOnScreen();
        Assert.Equal(9, before.Count);
        WaitUntil(() => Game.SolidCopy is not null, "the finished picture", 2);
        var after = PictureOnScreen();
        Assert.All(tiles, t => Assert.False(t.SpriteRenderer!.Enabled));
        Assert.Equal(before.Select(d => d.Sprite), after.Select(d => d.Sprite));
        Assert.Equal(before.Select(d => d.Color), after.Select(d => d.Color));
        // The same quads to a thousandth of a pixel (an upright tile's turn may leave a rounding error).
        foreach (var (b, a) in before.Zip(after))
            foreach (var (x, y) in new[] { (b.At.M11, a.At.M11), (b.At.M12, a.At.M12), (b.At.M21, a.At.M21), (b.At.M22, a.At.M22), (b.At.M31, a.At.M31), (b.At.M32, a.At.M32) })
                Assert.Equal(x, y, 0.001f);
        Assert.True(Played("train_horn") || Played("SmallFish") || Played("River") || Played("Piramid"));
        Assert.NotNull(H.Find("ConfettiFountain(Clone)"));

        WaitUntil(() => Game.SolidCopy is null, "the finished picture to go", 4);
        Assert.All(tiles, t => Assert.True(t.SpriteRenderer!.Enabled));
        Assert.NotSame(firstPicture, tiles[4].SpriteRenderer!.Sprite);
        WaitForTheTurnedPicture();
        Assert.All(tiles.Where((_, i) => i != PuzzleController.CentreIndex), t => Assert.InRange(QuartersTurned(t), 1, 3));
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }

    // What the board draws: each tile picture with where and how it lands on the screen.
    private List<(string Sprite, Matrix3x2 At, Color Color)> PictureOnScreen()
    {
        var list = Qex.Engine.Rendering.Build();
        var drawn = new List<(string, Matrix3x2, Color)>();
        foreach (var c in list.Items)
            if (c.Sprite is { } s && s.TexturePath.Contains("puzzle/tiles/", StringComparison.Ordinal))
                drawn.Add((s.TexturePath, c.ToScreen, c.Color));
        drawn.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return drawn;
    }
}

/// <summary>The puzzle is the game a toddler wins by tapping anywhere: random taps alone finish it.</summary>
public sealed class PuzzleRandomTapTests() : GameTest<PuzzleController>(Scenes.Puzzle)
{
    /// <summary>Taps a second a toddler might manage, at random points of the screen.</summary>
    private const double TapsPerSecond = 2;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_taps_anywhere_but_the_back_button_win_within_ten_minutes(int seed)
    {
        Open();
        var random = new Random(seed);
        double played = 0;
        while (!WinShown && played < 600)
        {
            float x, y;
            do { x = random.NextSingle() * 1280f; y = random.NextSingle() * 720f; }
            while (x < 180 && y < 180);
            Tap(new System.Numerics.Vector2(x, y));
            H.StepSeconds(1 / TapsPerSecond - 2 * HeadlessHost.DefaultStep);
            played += 1 / TapsPerSecond;
        }
        Console.WriteLine($"seed {seed}: won after {played:0} s of random taps");
        Assert.True(WinShown, $"not won after {played:0} s of random taps (score {Game.currentScore})");
    }
}
