/*
 * Checks how the quality level limits the frame rate and when it changes texture detail, on a
 * fresh headless engine for each test. The level and the game's wanted rate go in through the
 * engine, and the tests read back the paced rate, the applied level and the count of change
 * notices.
 */
namespace Motorix.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 60, 30)]
    [InlineData(0, 24, 24)]   // a game that wants fewer keeps fewer
    [InlineData(0, -1, 30)]   // "as fast as possible" is held at the ceiling
    [InlineData(1, 60, 60)]
    [InlineData(2, 60, 60)]
    [InlineData(2, 30, 30)]
    public void The_level_is_a_ceiling_on_the_frame_rate_the_game_asks_for(int level, int wanted, int paced)
    {
        E.Quality.SetLevel(level);
        E.Time.TargetFrameRate = wanted;
        Assert.Equal(paced, E.Time.PacedFrameRate);
    }

    [Fact]
    public void A_command_line_frame_rate_wins_over_the_level()
    {
        E.Quality.SetLevel(0);
        // This is -1, which level 0 would hold at 30 if it came from TargetFrameRate.
        E.Time.FrameRateOverride = -1;
        Assert.Equal(-1, E.Time.PacedFrameRate);
    }

    [Fact]
    public void Sharpness_follows_the_level_only_when_the_expensive_changes_are_applied()
    {
        int changes = 0;
        E.Quality.Changed += () => changes++;
        Assert.Equal(2, E.Quality.Level);
        Assert.Equal(1f, E.Quality.TextureDetail);

        E.Quality.SetLevel(0, applyExpensiveChanges: false);
        Assert.Equal(0, E.Quality.Level);
        Assert.Equal(1f, E.Quality.TextureDetail);
        Assert.Equal(30, E.Time.PacedFrameRate);

        // The level is already 0, yet this call still has to raise Changed and apply the halved
        // detail.
        E.Quality.SetLevel(0, applyExpensiveChanges: true);
        Assert.Equal(0.5f, E.Quality.TextureDetail);
        Assert.Equal(2, changes);
        E.Quality.SetLevel(9);
        Assert.Equal(2, E.Quality.Level); // clamped to the highest
    }
}
