/*
 * Measures the pulsing of a hint object by stepping frames and keeping the largest scale seen.
 * Each test creates the hint in a running MainMenu and calls Peak for one stretch of time after
 * another, so the stretches join up and an earlier length shifts all later ones.
 */
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.screen;

public sealed class PulsePauseManagerTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));
    private HeadlessHost H => _host.Host;

    public PulsePauseManagerTests()
    {
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        QexDebug.Game.SetEnabled(true);
    }

    public void Dispose() => _host.Dispose();

    private static Transform Hint() => new GameObject("Hint").AddComponent<PulsePauseManager>().Transform;

    /// <summary>The largest scale seen while stepping <paramref name="seconds"/>.</summary>
    private float Peak(Transform t, double seconds)
    {
        // A hint at rest has scale 1, so a peak of 1 means that no pulse fell in the stretch.
        // Steps are a sixtieth of a second: 0.45 seconds are about 27 frames.
        float peak = 0;
        for (double s = 0; s < seconds; s += 1 / 60.0)
        {
            H.Step();
            peak = MathF.Max(peak, t.LocalScale.X);
        }
        return peak;
    }

    [Fact]
    public void A_second_after_it_is_switched_on_it_pulses_to_1_2_and_1_1_and_does_it_again_after_a_rest()
    {
        var hint = Hint();
        // Counted from creation, the stretches end at 0.9, 1.35, 1.75, 3.65 and 4.15 seconds:
        // still, large pulse, small pulse, rest, large pulse again.
        Assert.Equal(1f, Peak(hint, 0.9), 3);
        Assert.Equal(1.2f, Peak(hint, 0.45), 2);
        Assert.True(_host.Logged(LogKind.Info, "Show Tooltip now."));
        Assert.Equal(1.1f, Peak(hint, 0.4), 2);
        Assert.Equal(1f, Peak(hint, 1.9), 3);        // the rest
        Assert.Equal(1.2f, Peak(hint, 0.5), 2);      // and again
    }

    [Fact]
    public void In_a_paused_game_it_pulses_at_once_in_real_time_without_the_tooltip_line()
    {
        // The pause comes before the hint is created, so the hint starts in a paused game and
        // skips the one-second wait.
        PauseManager.SetPause(true);
        H.Step();
        var hint = Hint();
        Assert.Equal(1.2f, Peak(hint, 0.45), 2);
        Assert.False(_host.Logged(LogKind.Info, "Show Tooltip now."));
    }
}
