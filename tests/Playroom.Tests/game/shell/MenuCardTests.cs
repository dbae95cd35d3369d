/*
 * Checks the main menu's cards against the idle stories that IdleStories.For picks from a game
 * mode and the card's picture names. MenuHost.Boot returns once the menu scene is up and its fade
 * has gone, so stories are already running when a test body starts; timing tests therefore look
 * for a restart or a known pose first and count from there. The host is stepped by hand at 60
 * frames to the second, which lets lengths be compared in frames. xUnit builds a new instance per
 * case, so resizing the screen or cloning a card does not reach the next test.
 */
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class MenuCardTests : IDisposable
{
    private readonly QexTestHost _host = MenuHost.Boot(new QexTestHost(useContent: true));

    public void Dispose() => _host.Dispose();

    /// <summary>Seconds per cycle of each card's story, as the stories are designed.</summary>
    public static TheoryData<GameMode, float> Cycles => new()
    {
        { GameMode.balloons, 2f }, { GameMode.bedroom, 1.6f }, { GameMode.cake, 2f }, { GameMode.cars_boats, 0.9f },
        { GameMode.cleaning, 1.9f }, { GameMode.clothes, 1.3f }, { GameMode.conformity, 2f }, { GameMode.cooking, 1f },
        { GameMode.count, 6f }, { GameMode.food1, 4.5f }, { GameMode.food2, 4.5f }, { GameMode.fridge, 0.8f },
        { GameMode.geometry, 4.5f }, { GameMode.kitchen, 2.6f }, { GameMode.memory, 2.4f }, { GameMode.party, 1.6f },
        { GameMode.presents, 1.8f }, { GameMode.puzzle, 3.5f }, { GameMode.ride_car, 2.6f }, { GameMode.ride_train, 2.6f },
        { GameMode.room, 1.6f }, { GameMode.search, 1.5f }, { GameMode.sizes, 2.5f }, { GameMode.sorting_food, 1.6f },
        { GameMode.window, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Every_card_of_the_menu_scene_has_what_its_story_moves_and_opens_its_own_game(GameMode mode, float cycle)
    {
        var card = MenuHost.Card(_host, mode);
        var story = IdleStories.For(mode, card.PictureNames())!;

        // The scene is derived by a fixed offset, so mode value 0 must open scene value 3.
        // Inserting or reordering members in just one of the two enums breaks this pairing.
        Assert.Equal((Scenes)((int)mode + 3), card.scenes);
        Assert.Same(MenuHost.Controller(_host), card.Controller);
        Assert.All(card.Objects, o => Assert.True(o, $"{mode}: an empty picture slot"));
        Assert.All(card.Objects, o => Assert.True(o!.Transform.IsChildOf(card.Transform), $"{mode}: {o.Name} is not on the card"));
        Assert.All(story.Pictures, name => Assert.True(card.Picture(name), $"{mode}: no picture named '{name}'"));
        Assert.True(card.Positions.Length >= story.PositionsNeeded, $"{mode}: {card.Positions.Length} positions");
        Assert.Equal(mode == GameMode.clothes, card.Mask is not null);
        Assert.Equal(cycle, story.Cycle, 3);
        Assert.NotNull(card.Idle); // it passed its own check and plays
        Assert.Same(card.GetComponent<Image>(), card.GetComponent<Button>()!.TargetGraphic); // a press darkens the face
    }

    [Fact]
    public void The_whole_menu_loads_without_a_warning_and_every_card_is_at_least_200_reference_px()
    {
        Assert.DoesNotContain(_host.Host.LogEntries, e => e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception);
        var cards = MenuHost.Cards(_host).ToList();
        Assert.Equal(25, cards.Count);
        // Together with the count this proves one card per mode, which MenuHost.Card relies on:
        // its Single throws on a missing or doubled mode.
        Assert.Equal(25, cards.Select(c => c.GameMode).Distinct().Count());
        foreach (var c in cards)
        {
            var rt = (RectTransform)c.Transform;
            Assert.True(rt.Rect.Width * rt.LocalScale.X >= 200f, c.Name);
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_backdrop_covers_the_window_and_the_cards_keep_their_size_from_4x3_to_21x9(int width, int height)
    {
        _host.Engine.Screen.SetSize(width, height);
        _host.Step();
        var view = Camera.Main!.WorldView;
        var bg = _host.Host.Find("Background")!.GetComponent<SpriteRenderer>()!.Bounds.ToRect();
        // The backdrop must reach past the view on all four sides; a wide window such as 2560×1080
        // tests left and right hardest.
        Assert.True(bg.XMin <= view.XMin && bg.XMax >= view.XMax && bg.YMin <= view.YMin && bg.YMax >= view.YMax, $"view {view}, backdrop {bg}");
        // As tall on screen as the window allows: the strip fills the same share of the height.
        var card = MenuHost.Card(_host, GameMode.balloons);
        var canvas = Canvas.RootOf((RectTransform)card.Transform)!;
        // Only the height enters the scale: 768 gives about 1.067, 720 gives 1 and 1080 gives 1.5,
        // whatever the width.
        Assert.Equal(height / 720f, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void The_balloon_card_loops_its_story_every_two_seconds()
    {
        var card = MenuHost.Card(_host, GameMode.balloons);
        var cloud = (RectTransform)card.Picture("cloud")!.Transform;
        var red = card.Picture("red")!.Transform;
        // Stories start with the scene; line the clock up with the start of a cycle.
        Assert.True(_host.Host.StepUntil(() => Vector2.Distance(cloud.AnchoredPosition, new Vector2(-60, 90)) < 0.01f && red.LocalScale.X < 0.001f, 3));

        for (int cycle = 0; cycle < 3; cycle++)
        {
            // One second is half of the two-second cycle: the cloud has drifted about 40 units,
            // from (-60, 90) to (-20, 95), and the red balloon is full grown. The clock is not
            // lined up again between rounds, so drift would add up over the three cycles.
            _host.StepSeconds(1.0);
            Assert.InRange(Vector2.Distance(cloud.AnchoredPosition, new Vector2(-20, 95)), 0f, 1.5f);
            Assert.InRange(red.LocalScale.X, 0.97f, 1.0001f);
            _host.StepSeconds(1.0);
            Assert.InRange(Vector2.Distance(cloud.AnchoredPosition, new Vector2(-60, 90)), 0f, 1.5f);
            Assert.InRange(red.LocalScale.X, 0f, 0.03f);
        }
    }

    [Fact]
    public void Every_story_keeps_its_pace_over_ten_cycles_zero_length_steps_included()
    {
        var cards = MenuHost.Cards(_host).ToList();
        var initial = cards.ToDictionary(c => c, c => c.Idle!.Plays);
        // The menu is already mid-cycle here, so the first change of a card's play count marks its
        // first usable boundary. Count and frame are stored together, as the tenth restart is
        // found relative to that count.
        var restartAt = new Dictionary<UIButton, (int Plays, long Frame)>();
        var tenthAt = new Dictionary<UIButton, long>();
        // The cap of 4800 frames is 80 s. The slowest story takes 6 s, so it needs at most about
        // 66 s: up to 6 to reach a restart, then 60 for ten cycles. A card that misses the cap has
        // no entry in tenthAt, and the lookup below throws.
        for (long frame = 1; tenthAt.Count < cards.Count && frame < 60 * 80; frame++)
        {
            _host.Step();
            foreach (var card in cards)
            {
                int plays = card.Idle!.Plays;
                if (!restartAt.TryGetValue(card, out var first))
                {
                    if (plays != initial[card]) restartAt[card] = (plays, frame);
                }
                else if (plays == first.Plays + 10 && !tenthAt.ContainsKey(card)) tenthAt[card] = frame;
            }
        }
        // From one restart to the tenth after it, to the frame: a step that costs a frame of its own
        // shows as ten frames too many.
        Assert.All(cards, card =>
        {
            // A 2 s story gives 10 × 2 × 60 = 1200 frames. One frame of slack absorbs rounding,
            // far less than the ten frames that one extra per cycle would cost.
            double expected = 10 * card.Idle!.Story.Cycle * 60.0;
            long measured = tenthAt[card] - restartAt[card].Frame;
            Assert.True(Math.Abs(measured - expected) <= 1, $"{card.GameMode}: ten cycles took {measured} frames, not {expected}");
        });
    }

    [Fact]
    public void Over_a_long_run_no_track_ever_runs_twice_at_once()
    {
        // The highest count of tweens that may run together: one per track, plus one for each step
        // marked to run along with the next. A track with two such steps adds 3.
        int bound = 0;
        foreach (var card in MenuHost.Cards(_host))
            foreach (var track in IdleStories.For(card.GameMode, card.PictureNames())!.Tracks)
                bound += 1 + track.Steps.Count(s => s.WithNext);
        int most = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            _host.Step();
            most = Math.Max(most, _host.Engine.Tweens.ActiveCount);
        }
        // The lower limit of 25, one per card, keeps the test from passing on a menu where little
        // moves.
        Assert.InRange(most, 25, bound);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_looping_menu_allocates_nothing_per_story_step()
    {
        // Ten seconds of warm-up outlast the longest cycle of 6 s, so each story has gone round
        // before measuring and first-time costs stay out of the windows.
        _host.Step(600);
        // The quietest of three windows: steady allocation shows in each, while the runtime's one-off
        // work (or a clip load a busy thread pool hands back to this thread) lands in one at most.
        long bytes = long.MaxValue;
        for (int window = 0; window < 3 && bytes >= 1024; window++)
        {
            // The counter covers this thread alone, so the steps must run on the thread that reads
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(1200); // 20 s: close to 300 restarts and well over 1000 steps
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Under 1024 bytes in 1200 frames is less than one byte a frame; a single 24-byte object
        // per frame would already come to 28,800.
        Assert.True(bytes < 1024, $"{bytes} B allocated in 20 s of menu");
    }

    [Theory]
    [InlineData(new[] { "spoon" }, 1)]
    [InlineData(new[] { "spoon", "carrot", "tomato", "steam" }, 4)]
    [InlineData(new[] { "carrot", "spoon" }, 2)]
    public void Cooking_pulses_every_picture_but_the_spoon(string[] pictures, int tracks)
    {
        var story = IdleStories.For(GameMode.cooking, pictures)!;
        Assert.Equal(tracks, story.Tracks.Length);
        Assert.Equal(pictures.Order(), story.Pictures.Order());
        // The spoon has to be found by name: it leads the main track even when listed second, as
        // in the last case.
        Assert.Single(story.Tracks, t => t.Main && t.Steps.All(s => s.Picture == "spoon"));
        Assert.Equal(2, story.PositionsNeeded);
    }

    [Fact]
    public void A_story_finds_its_pictures_by_name_in_whatever_order_the_card_lists_them()
    {
        var original = MenuHost.Card(_host, GameMode.balloons);
        // From here two cards share the balloons mode, so MenuHost.Card would throw; the test
        // keeps its own references instead.
        var copy = EngineObject.Instantiate(original.GameObject, original.Transform.Parent!).GetComponent<UIButton>()!;
        // Reversed before the first step, so the story is set up from the new order.
        copy.Objects = copy.Objects.Reverse().ToArray();
        _host.Step(2);
        Assert.NotNull(copy.Idle);
        Assert.True(_host.Host.StepUntil(() => copy.Idle!.Plays >= 2, 3));
        // Halfway through its cycle the cloud has drifted out and the balloons are full grown.
        _host.StepSeconds(1.0);
        Assert.InRange(Vector2.Distance(((RectTransform)copy.Picture("cloud")!.Transform).AnchoredPosition, new Vector2(-20, 95)), 0f, 1.5f);
        Assert.InRange(copy.Picture("blue")!.Transform.LocalScale.X, 0.97f, 1.0001f);
    }

    [Fact]
    public void A_card_with_too_few_pictures_says_so_and_stands_still()
    {
        var original = MenuHost.Card(_host, GameMode.count);
        var copy = EngineObject.Instantiate(original.GameObject, original.Transform.Parent!).GetComponent<UIButton>()!;
        copy.Objects = copy.Objects[..3];
        _host.Step(2);

        Assert.Null(copy.Idle);
        // The three pictures kept do not include '2', '3' or '4', and one warning names all the
        // missing ones together.
        Assert.True(_host.Logged(LogKind.Warning, "(count) has no picture named '2', '3', '4' for its idle story. It stays still."));
        Assert.False(Motorix.Tweening.Tween.IsTweening(copy.Objects[0]!.Transform));
    }
}
