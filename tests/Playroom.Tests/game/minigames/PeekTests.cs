/*
 * Checks a controller that, after a pause, slides one hidden kitten into view with a spoken hello,
 * leaves it there until it is tapped, slides it back and starts the pause again. The first class
 * builds a small scene and forces the random draws, so kitten, pause and spot are known and the
 * waits can be timed to a fraction of a second. The second opens real scenes at several screen
 * sizes and compares the kitten's bounds with the camera's view, taking the pause from the
 * controller because its draws are left free there.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The peeking kittens on a small code-built scene: who peeks, when, where, and what a tap does.</summary>
public sealed class PeekTests : CodeSceneTest
{
    /// <summary>
    /// Sounds are needed here because the tests tell peeks apart, and count them, by the voices
    /// played.
    /// </summary>
    public PeekTests()
        : base(withSounds: true)
    {
    }

    /// <summary>Kittens hiding under a root at the origin; <paramref name="draws"/> are the random values of the start (kitten, pause, spot).</summary>
    private RandomCharController Peek(int kittens, SoundName[] voices, params float[] draws)
    {
        var root = new GameObject("PeekRoot");
        // Kept inactive until kittens, voices and draws are ready, since the controller makes its
        // first choices when it starts.
        root.SetActive(false);
        var controller = root.AddComponent<RandomCharController>();
        controller._chars = new RandomChar?[kittens];
        for (int n = 0; n < kittens; n++)
        {
            var kitten = new GameObject("Kitten" + n);
            kitten.Transform.SetParent(root.Transform, worldPositionStays: false);
            kitten.Transform.LocalPosition = new Vector3(-4 + 4 * n, -9, 0);
            kitten.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            var c = kitten.AddComponent<RandomChar>();
            c._controller = controller;
            controller._chars[n] = c;
        }
        controller._soundNames = voices;
        // Must come right before activation, so that the start takes these values in the order
        // kitten, pause, spot.
        _host.Engine.Random.Force(draws);
        root.SetActive(true);
        H.Step();
        return controller;
    }

    /// <summary>
    /// The first two entries both belong to kitten 0 and kitten n from 1 on says entry n + 1, so a
    /// scene needs one voice more than it has kittens.
    /// </summary>
    private static readonly SoundName[] Voices = [SoundName.LumellaPrivet, SoundName.LumellaOi, SoundName.FennickPrivet, SoundName.ZorvanPrivet];

    [Fact]
    public void One_kitten_always_peeks_and_the_first_kitten_says_both_of_its_hellos()
    {
        // The pause: 20 s (draw 0); the spot: x 0 (draw 0.5).
        var peek = Peek(1, [SoundName.LumellaPrivet, SoundName.LumellaOi], 0f, 0f, 0.5f);
        var kitten = peek._chars[0]!;
        Assert.Equal(0, peek.CharNum);
        Assert.Equal(20f, peek.ShowTime);
        Assert.Equal(new Vector3(0, 15, 0), peek.EndPos);
        // Forced after the start, for the choice between the two hellos: the first peek is
        // expected to say entry 0 and the second entry 1.
        _host.Engine.Random.Force(0f, 0.99f);
        H.StepSeconds(19.9);
        Assert.Equal(new Vector3(-4, -9, 0), kitten.Transform.LocalPosition);
        // Goes past the 20 s mark and the whole slide, with 0.05 s to spare.
        H.StepSeconds(0.1 + RandomCharController.SlideDuration + 0.05);
        Assert.Equal(new Vector3(0, 15, 0), kitten.Transform.LocalPosition);
        Assert.Equal(1, PlayKit.PlayedCount(H, "LumellaPrivet"));
        // It waits for a tap as long as it takes.
        H.StepSeconds(30);
        Assert.Equal(new Vector3(0, 15, 0), kitten.Transform.LocalPosition);
        Assert.Equal(1, PlayKit.PlayedCount(H, "LumellaPrivet"));
        PlayKit.Tap(H, kitten.GameObject);
        H.StepSeconds(RandomCharController.SlideDuration + 0.05);
        // The hiding place is the world position it had at the start, written back as a local one.
        Assert.Equal(new Vector3(-4, -9, 0), kitten.Transform.LocalPosition);
        // A new pause runs after the return, and the hello sounds as the peek begins, so there is
        // no need to wait for the slide to end.
        H.StepSeconds(20);
        Assert.Equal(1, PlayKit.PlayedCount(H, "LumellaOi"));
    }

    [Theory]
    [InlineData(0.5f, "FennickPrivet")]  // kitten 1: entry 2
    [InlineData(0.99f, "ZorvanPrivet")]  // kitten 2: entry 3
    public void A_later_kitten_says_its_own_hello(float kittenDraw, string voice)
    {
        // With three kittens, a draw of 0.5 gives 1.5, so kitten 1, and 0.99 gives 2.97, so kitten
        // 2. The zeros mean the shortest pause, 20 s, and a spot at x −8.
        var peek = Peek(3, Voices, kittenDraw, 0f, 0f);
        H.StepSeconds(20 + RandomCharController.SlideDuration + 0.05);
        Assert.True(PlayKit.Played(H, voice));
        Assert.False(PlayKit.Played(H, "LumellaPrivet") || PlayKit.Played(H, "LumellaOi"));
        Assert.Equal(new Vector3(-8, 15, 0), peek._chars[peek.CharNum]!.Transform.LocalPosition);
    }

    [Fact]
    public void The_pause_is_the_same_before_every_peek()
    {
        // A pause draw of 0.25 gives 30 s where 0 gives 20 s. It is forced once, so later cycles
        // keep to 30 s only if the controller does not draw again.
        var peek = Peek(1, [SoundName.LumellaPrivet, SoundName.LumellaOi], 0f, 0.25f, 0.5f);
        var kitten = peek._chars[0]!;
        Assert.Equal(30f, peek.ShowTime);
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            H.StepSeconds(29.9);
            Assert.Equal(-9f, kitten.Transform.LocalPosition.Y);
            H.StepSeconds(0.1 + RandomCharController.SlideDuration + 0.05);
            Assert.Equal(15f, kitten.Transform.LocalPosition.Y);
            PlayKit.Tap(H, kitten.GameObject);
            // Stops 0.05 s before the slide home ends, and the 29.9 s wait takes in the rest. The
            // hidden check therefore expects the pause to run from the end of that slide: counted
            // from the tap, it would be over by then for any slide longer than 0.15 s.
            H.StepSeconds(RandomCharController.SlideDuration - 0.05);
        }
        // The hellos are not forced here, so both voices are added up: one for each of three
        // peeks.
        Assert.Equal(3, PlayKit.PlayedCount(H, "LumellaPrivet") + PlayKit.PlayedCount(H, "LumellaOi"));
    }

    [Fact]
    public void A_tap_while_hidden_sends_it_home_and_adds_a_second_peek()
    {
        var peek = Peek(1, [SoundName.LumellaPrivet, SoundName.LumellaOi], 0f, 0f, 0.5f);
        H.StepSeconds(1);
        // Out of sight a tap cannot reach it, but the controller's handler takes it all the same.
        peek.RaiseClick(peek._chars[0]!);
        // Now at 20.2 s: the peek planned at the start has come, in spite of the tap. The one
        // added by the tap at 1 s is due after its slide home and a further 20 s, inside the next
        // 1.5 s.
        H.StepSeconds(19.2);
        Assert.Equal(1, PlayKit.PlayedCount(H, "LumellaPrivet") + PlayKit.PlayedCount(H, "LumellaOi"));
        H.StepSeconds(1.5);
        Assert.Equal(2, PlayKit.PlayedCount(H, "LumellaPrivet") + PlayKit.PlayedCount(H, "LumellaOi"));
        Assert.Equal(15f, peek._chars[0]!.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Either no kitten at all, or two kittens with one voice where three are needed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Missing_kittens_or_voices_are_reported_and_nothing_fails(int kittens)
    {
        Peek(kittens, [SoundName.LumellaPrivet], 0f, 0f, 0f);
        // Runs past the shortest pause, so a first peek would fall due within this time.
        H.StepSeconds(21);
        Assert.True(_host.Logged(LogKind.Warning, "RandomCharController on 'PeekRoot'"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}

/// <summary>The peeking kitten of a real scene comes fully into view, and fully out again, on every screen shape.</summary>
public sealed class PeekSceneTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Scenes.Bedroom, 1280, 720)]
    [InlineData(Scenes.Cleaning, 1024, 768)]
    [InlineData(Scenes.Clothes, 2560, 1080)]
    [InlineData(Scenes.Cooking, 2560, 1080)]
    public void The_kitten_peeks_inside_the_screen_and_hides_outside_it(Scenes scene, int width, int height)
    {
        // Set before the scene opens, so camera and controller start with the final screen shape.
        _host.Engine.Screen.SetSize(width, height);
        PlayKit.OpenFromMenu(_host.Host, scene);
        var peek = PlayKit.Find<RandomCharController>();
        var kitten = peek._chars[peek.CharNum]!.GetComponent<SpriteRenderer>()!;
        var view = Camera.Main!.WorldView;
        // World y points up, so a top edge below the view's lower edge means that no part of the
        // kitten shows.
        Assert.True(kitten.Bounds.ToRect().YMax < view.YMin, "the kitten shows before its peek");
        _host.Host.StepSeconds(peek.ShowTime + RandomCharController.SlideDuration + 0.1);
        var r = kitten.Bounds.ToRect();
        Assert.True(r.XMin >= view.XMin && r.XMax <= view.XMax, $"{scene} at {width}x{height}: the kitten {r} is cut at the side of {view}");
        // Its face is in sight and only its flat bottom edge hides below the screen.
        Assert.True(r.YMax - view.YMin > 0.8f * r.Height, $"{scene} at {width}x{height}: too little of the kitten {r} shows in {view}");
        Assert.True(r.YMin <= view.YMin + 0.05f, $"{scene} at {width}x{height}: the kitten {r} floats above the bottom edge of {view}");
        PlayKit.Tap(_host.Host, kitten.GameObject);
        _host.Host.StepSeconds(RandomCharController.SlideDuration + 0.05);
        Assert.True(kitten.Bounds.ToRect().YMax < view.YMin, "the tapped kitten stays in sight");
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
