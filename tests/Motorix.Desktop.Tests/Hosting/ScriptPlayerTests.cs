/*
 * Runs one-line automation scripts through ScriptPlayer against a headless engine and checks what
 * the game sees: pointer, keys, typed text and close requests. Each test repeats the same loop,
 * Update with the engine's own clock and then Step, so script times turn into frames of 1/60 s.
 * Play wraps that loop for the pointer tests and returns one Sample per frame; the others run it
 * themselves because they need the engine afterwards.
 */
using System.Numerics;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Hosting;

public class ScriptPlayerTests
{
    /// <summary>
    /// Pointer state as read after the frame's Step; Down and Up mark the frame of the change, Held
    /// the state.
    /// </summary>
    private sealed record Sample(int Frame, Vector2 Position, bool Down, bool Up, bool Held);

    /// <summary>Steps a headless engine with the script and records the pointer every frame.</summary>
    private static List<Sample> Play(string script, int width, int height, int frames, List<KeyCode>? keys = null)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var player = new ScriptPlayer(AutomationScript.Parse(script));
        var samples = new List<Sample>();
        var engine = host.Engine;
        for (int f = 0; f < frames; f++)
        {
            // Update comes before Step and the input is read after it, so a sample shows what this
            // frame made of the script's actions.
            player.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step();
            var input = engine.Input;
            samples.Add(new Sample(f, input.PointerPosition, input.PointerDown, input.PointerUp, input.PointerHeld));
            if (keys is not null && input.GetKeyDown(KeyCode.Escape)) keys.Add(KeyCode.Escape);
        }
        // Guards against a frame count too small for the script: a cut-off run fails here and not
        // in a puzzling assertion later.
        Assert.True(player.Finished);
        return samples;
    }

    [Fact]
    public void A_tap_lands_at_the_scaled_point_in_bottom_left_pixels_on_two_frames()
    {
        var samples = Play("at 0.5 tap 320 180", 1920, 1080, 60);
        var down = Assert.Single(samples, s => s.Down);
        var up = Assert.Single(samples, s => s.Up);

        // Script points are given on a 1280×720 picture with y downwards: 320,180 times 1.5 is
        // 480,270, and flipping y gives 1080 - 270 = 810.
        Assert.Equal(new Vector2(480, 1080 - 270), down.Position);
        Assert.Equal(down.Frame + 1, up.Frame);
        // 0.5 s at 60 frames a second is frame 30, with one frame of slack either way for
        // rounding.
        Assert.InRange(down.Frame, 29, 31);
    }

    [Fact]
    public void A_drag_moves_every_frame_and_releases_at_its_end()
    {
        var samples = Play("at 0 drag 0 360 1280 360 0.5", 1280, 720, 60);
        var down = Assert.Single(samples, s => s.Down);
        var up = Assert.Single(samples, s => s.Up);
        var held = samples.Where(s => s.Held && !s.Down).ToList();

        // 360 is half of 720, so the y flip leaves it unchanged and only x tells how far the drag
        // has come.
        Assert.Equal(new Vector2(0, 360), down.Position);
        Assert.Equal(new Vector2(1280, 360), up.Position);
        Assert.InRange(held.Count, 25, 32);                 // about 0.5 s of 1/60 frames
        // Equal neighbours are allowed; only a step backwards fails.
        for (int i = 1; i < held.Count; i++) Assert.True(held[i].Position.X >= held[i - 1].Position.X);
    }

    [Fact]
    public void Typed_text_reaches_the_focused_field()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        var canvas = UI.UiFactory.CreateCanvas();
        UI.UiFactory.CreateEventSystem();
        var field = new GameObject("Field", typeof(RectTransform)).AddComponent<UI.InputField>();
        field.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Typed text goes to the selected object, so the field must be selected before the script
        // starts typing.
        UI.EventSystem.Current!.SetSelectedGameObject(field.GameObject);
        var player = new ScriptPlayer(AutomationScript.Parse("at 0.1 type 8374"));
        // 20 frames last a third of a second, which leaves about 14 frames after the typing starts
        // at 0.1 s.
        for (int f = 0; f < 20; f++)
        {
            player.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step();
        }
        Assert.Equal("8374", field.Text);
    }

    [Fact]
    public void Keys_reach_the_engine_as_key_downs()
    {
        var keys = new List<KeyCode>();
        Play("at 0.1 key Escape", 1280, 720, 20, keys);
        Assert.Equal(new[] { KeyCode.Escape }, keys);
    }

    [Theory]
    [InlineData("at 0.1 key Ctrl+Q", true, new KeyCode[0])]
    [InlineData("at 0.1 key Alt+F4", true, new KeyCode[0])]
    [InlineData("at 0.1 key Shift+A", false, new[] { KeyCode.A })] // the game has no modifiers: the key itself
    [InlineData("at 0.1 key Ctrl+Shift+Q", false, new[] { KeyCode.Q })]
    public void The_windows_quit_keys_ask_to_close_and_other_combinations_press_their_key(string line, bool closes, KeyCode[] pressed)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        var keys = new List<KeyCode>();
        var player = new ScriptPlayer(AutomationScript.Parse(line));
        for (int f = 0; f < 20; f++)
        {
            player.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step();
            // Polling the whole enum catches an extra key as well, such as a modifier reported
            // beside the expected one.
            foreach (var k in Enum.GetValues<KeyCode>())
                if (k != KeyCode.None && engine.Input.GetKeyDown(k)) keys.Add(k);
        }
        Assert.Equal(closes, engine.App.QuitRequested);
        // For the quit combinations the expected list is empty: Q or F4 must not reach the game as
        // a key press too.
        Assert.Equal(pressed, keys);
    }

    [Theory]
    [InlineData(false, 2, true)]  // nothing holds the request: the game quits
    [InlineData(true, 2, false)]  // a guard (the parental gate) holds both
    public void A_close_line_asks_the_window_to_close_as_its_button_does(bool guarded, int requests, bool quits)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        // Returning true holds the close request, so it is counted in CloseRequestsHeld and does
        // not become a quit.
        if (guarded) engine.App.CloseRequestHandler = () => true;
        var player = new ScriptPlayer(AutomationScript.Parse("at 0.1 close\nat 0.2 close"));
        for (int f = 0; f < 20; f++)
        {
            player.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step();
        }
        Assert.Equal(quits, engine.App.QuitRequested);
        Assert.Equal(guarded ? requests : 0, engine.App.CloseRequestsHeld);
    }

    [Theory]
    [InlineData(0f, 0f, 1280, 720, 0f, 720f)]
    [InlineData(1280f, 720f, 1280, 720, 1280f, 0f)]
    [InlineData(640f, 360f, 800, 600, 400f, 300f)]
    public void Reference_points_map_to_engine_pixels(float x, float y, int w, int h, float ex, float ey)
    {
        // Third row: 640 × 800/1280 = 400, and 360 × 600/720 = 300, which flipped is 600 - 300 =
        // 300.
        Assert.Equal(new Vector2(ex, ey), ScriptPlayer.ToEngine(x, y, w, h));
    }
}
