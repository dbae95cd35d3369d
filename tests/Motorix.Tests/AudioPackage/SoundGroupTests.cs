/*
 * Checks how the library plays named effect groups: choosing a clip, working out its volume,
 * sharing a limited pool of sources, picking a language and holding still during a pause. Each
 * test gets a fresh host with two groups of 0.5 s clips, Pop with one clip and Boing with three,
 * and adds longer clips where a sound must outlast the steps. Starts and stops are read from the
 * audio event log, while volume, position and pause state come from the current frame's voices.
 * The log sees a play at once, but the voices are read after a step.
 */
using Motorix.Audio;
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

public sealed class SoundGroupTests : IDisposable
{
    /// <summary>
    /// The limits are set through the configure callback because the library reads them at
    /// creation, to warm its pool. Four sources exist from the start and the pool may grow to six.
    /// </summary>
    private readonly LibraryHost _h = new(configure: lib =>
    {
        lib.Voices = 4;
        lib.MaxVoices = 6;
    });

    public SoundGroupTests()
    {
        _h.Library.AddClips("Pop", [LibraryHost.Clip("Pop")]);
        _h.Library.AddClips("Boing", LibraryHost.Clips("Boing", "Boing_2", "Boing_3"));
    }

    public void Dispose() => _h.Dispose();

    private SoundLibrary Lib => _h.Library;

    [Fact]
    public void A_known_group_starts_one_of_its_clips_and_an_unknown_one_plays_nothing_quietly()
    {
        Assert.True(Lib.Play("Pop"));
        // A miss is reported only by the return value; the last check confirms that no warning is
        // logged.
        Assert.False(Lib.Play("NoSuchGroup"));
        Assert.False(Lib.Play("pop")); // names are case-sensitive, as the enum members are
        var started = Assert.Single(_h.Audio.Events, e => e.Kind == AudioEventKind.Started);
        Assert.Equal("Pop", started.ClipName);
        Assert.Equal(1f, started.Volume);
        Assert.Equal(1, Lib.PlayingCount("Pop"));
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Warning);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 0.5f, 0f, 0f)]
    [InlineData(2f, 1f, 1f, 1f)] // out of range clamps
    public void What_is_heard_is_play_volume_times_group_volume_times_master(float play, float group, float master, float heard)
    {
        Lib.SetGroupVolume("Pop", group);
        Lib.MasterVolume = master;
        Lib.Play("Pop", play);
        // The newest event is the start just made, and it carries the final product: for the third
        // case 1 × 0.5 × 0.5 = 0.25.
        Assert.Equal(heard, _h.Audio.Events[^1].Volume, 4);
        Assert.True(Lib.TryGetGroupVolume("Pop", out var stored));
        // The stored value is the group's own volume, without the master or the play volume mixed
        // in.
        Assert.Equal(group, stored);
    }

    [Fact]
    public void Volume_changes_reach_sounds_already_playing()
    {
        var long1 = LibraryHost.Clip("Long", 5);
        Lib.AddClips("Long", [long1]);
        Lib.Play("Long", 0.5f);
        Lib.Play("Pop");
        _h.Seconds(0.1);

        // Silencing must not stop the sounds, since the same voices are expected back when the
        // master is raised.
        Lib.MasterVolume = 0f;
        _h.Seconds(0.1);
        Assert.All(_h.Voices(SoundLibrary.EffectsOutput), v => Assert.Equal(0f, v.Volume));

        Lib.MasterVolume = 1f;
        Lib.SetGroupVolume("Long", 0.5f); // only that group's instances change
        _h.Seconds(0.1);
        var voices = _h.Voices(SoundLibrary.EffectsOutput);
        // The play volume of 0.5 is remembered and multiplied by the new group volume: 0.5 × 0.5 ×
        // 1 = 0.25.
        Assert.Equal(0.25f, voices.Single(v => v.Clip == long1).Volume, 4);
        Assert.Equal(1f, voices.Single(v => v.Clip.Name == "Pop").Volume, 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Variations_come_at_random_but_never_twice_in_a_row(int count)
    {
        var names = Enumerable.Range(1, count).Select(i => $"Step_{i}").ToArray();
        Lib.AddClips("Step", LibraryHost.Clips(names));
        // Each step is shorter than a clip, so the plays overlap and also run into the cap of six
        // voices; every play must still start.
        for (int i = 0; i < 200; i++)
        {
            Lib.Play("Step");
            _h.Seconds(LibraryHost.Frame);
        }
        var started = _h.Started(SoundLibrary.EffectsOutput);
        Assert.Equal(200, started.Count);
        for (int i = 1; i < started.Count; i++) Assert.NotEqual(started[i - 1], started[i]);
        Assert.Equal(names.Order(), started.Distinct().Order()); // every variation is heard
        // Looks for the same clip two plays apart, which a fixed cycle of three or five could not
        // give. Two clips can only alternate, so the check would say nothing there.
        if (count > 2) Assert.Contains(started.Zip(started.Skip(2)), p => p.First == p.Second); // A B A: not a fixed rotation
    }

    [Fact]
    public void Stop_ends_every_instance_of_that_group_only()
    {
        Lib.Play("Boing");
        Lib.Play("Boing");
        Lib.Play("Pop");
        Lib.Stop("Boing");
        // Stopping an unknown name does nothing, and the count of two stops below covers only the
        // Boing pair.
        Lib.Stop("Nothing");
        Assert.Equal(0, Lib.PlayingCount("Boing"));
        Assert.Equal(1, Lib.PlayingCount("Pop"));
        Assert.Equal(2, _h.Audio.Events.Count(e => e.Kind == AudioEventKind.Stopped));
    }

    [Fact]
    public void Finished_sources_are_reused_and_a_full_pool_gives_up_its_oldest_sound()
    {
        int warm = _h.SourceCount; // 4 effect sources and 2 music decks
        Assert.Equal(6, warm);
        for (int i = 0; i < 50; i++)
        {
            Lib.Play("Pop");
            _h.Seconds(0.6); // each one ends before the next
        }
        // The 50 plays one after another must be served by the sources that already existed.
        Assert.Equal(warm, _h.SourceCount);

        Lib.AddClips("Long", [LibraryHost.Clip("Long", 10)]);
        for (int i = 0; i < 8; i++) Lib.Play("Long");
        Assert.Equal(6 + 2, _h.SourceCount); // grew to the cap of 6 effect sources, no further
        Assert.Equal(6, Lib.PlayingCount("Long"));
        // Eight plays into six sources: the seventh and eighth each take over a sounding source,
        // which logs one stop apiece.
        Assert.Equal(2, _h.Audio.Events.Count(e => e is { Kind: AudioEventKind.Stopped, ClipName: "Long" }));
    }

    [Fact]
    public void A_voice_group_plays_the_current_language_and_falls_back_to_english()
    {
        Lib.AddClips("Hi", [LibraryHost.Clip("Hi.en")], "English");
        Lib.AddClips("Hi", [LibraryHost.Clip("Hi.ru")], "Russian");
        string language = "Russian";
        // The delegate is asked at each play, so changing the local variable is enough to switch
        // languages.
        Lib.LanguageSource = () => language;
        Lib.Play("Hi");
        language = "German";
        Lib.Play("Hi");
        // A source that throws must not break the play; it counts as no language and English is
        // used.
        Lib.LanguageSource = () => throw new InvalidOperationException("no language yet");
        Lib.Play("Hi");
        Assert.Equal(["Hi.ru", "Hi.en", "Hi.en"], _h.Started());
        Assert.Equal(["English", "Russian"], Lib.GetLanguages("Hi"));
        Assert.Empty(Lib.GetLanguages("Pop"));
    }

    [Fact]
    public void Sounds_hold_still_while_the_listener_is_paused()
    {
        Lib.AddClips("Long", [LibraryHost.Clip("Long", 5)]);
        Lib.Play("Long");
        _h.Seconds(0.5);
        AudioListener.Pause = true;
        Lib.Play("Pop"); // starts, but is held too
        _h.Seconds(1);
        var held = _h.Voices(SoundLibrary.EffectsOutput);
        Assert.Equal(2, held.Count);
        Assert.All(held, v => Assert.True(v.Paused));
        Assert.Equal(0.5, held.Single(v => v.Clip.Name == "Long").PositionSeconds, 3);
        // Pop was started during the pause, so its position must stay at 0 until the pause ends.
        Assert.Equal(0, held.Single(v => v.Clip.Name == "Pop").PositionSeconds, 3);

        AudioListener.Pause = false;
        // Short enough that the 0.5 s Pop is still sounding, so both voices are checked: 0.5 +
        // 0.25 = 0.75 for Long.
        _h.Seconds(0.25);
        var going = _h.Voices(SoundLibrary.EffectsOutput);
        Assert.All(going, v => Assert.False(v.Paused));
        Assert.Equal(0.75, going.Single(v => v.Clip.Name == "Long").PositionSeconds, 3);
    }
}
