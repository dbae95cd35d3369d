/*
 * Plays a looping music source and a one-second voice line on separate buses of a headless audio
 * system and measures, in decibels, how far the music drops while the voice sounds. The
 * constructor builds both sources, registers the duck, starts the music and runs half a second, so
 * a test begins with steady music and an idle voice. Tests then change the sources or the duck,
 * step time through Seconds and read MusicDb, so a reading depends on all the stepping before it.
 */
using Motorix.Audio;

namespace Motorix.Tests.Audio;

/// <summary>The music dipping under voice lines: its depth, its timing, and what counts as a voice sounding.</summary>
public sealed class AudioDuckTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _music;
    private readonly AudioSource _voice;

    public AudioDuckTests()
    {
        var go = new GameObject("mix");
        _music = go.AddComponent<AudioSource>();
        _music.Clip = AudioClip.Silence("tune", 10.0, frequency: 1000);
        _music.Loop = true;
        _music.OutputGroup = AudioBus.Music;
        _voice = go.AddComponent<AudioSource>();
        _voice.Clip = AudioClip.Silence("line", 1.0, frequency: 1000);
        _voice.OutputGroup = AudioBus.Voice;
        // Depth in dB, seconds down, seconds back. The −4 dB rows below sit about halfway along
        // each ramp: 0.03 of 0.06 s, and 0.26 of 0.5 s after the line ends.
        Audio.SetDuck(new AudioDuck(AudioBus.Voice, AudioBus.Music, -8f, 0.06f, 0.5f));
        _music.Play();
        Seconds(0.5);
    }

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Engine.Audio;

    private void Seconds(double s) => _host.StepSeconds(s, Frame);

    /// <summary>
    /// Full volume 1 reads as 0 dB, and a dip of −8 dB is a volume of about 0.398.
    /// </summary>
    private float MusicDb() => 20f * MathF.Log10(_music.EffectiveVolume);

    // The line lasts 1 s; the dip reaches −8 dB 0.06 s after it starts and is gone 0.5 s after it ends.
    [Theory]
    [InlineData(0.03, -4.0)]
    [InlineData(0.06, -8.0)]
    [InlineData(0.5, -8.0)]
    [InlineData(0.99, -8.0)]
    [InlineData(1.26, -4.0)]
    [InlineData(1.52, 0.0)]
    [InlineData(3.0, 0.0)]
    public void The_music_dips_8_dB_fast_under_a_voice_line_and_comes_back_over_half_a_second(double after, double db)
    {
        Assert.Equal(0f, MusicDb(), 3);
        _voice.Play();
        Seconds(after);
        // One frame of the way back is worth 0.16 dB but one of the way down 1.33 dB, so a dip one
        // frame early or late fails at 0.03 s.
        Assert.Equal(db, MusicDb(), 0.3);
        Assert.Equal(_music.EffectiveVolume, Audio.Voices.ToArray().Single(v => v.SourceId == _music.InstanceId).Volume, 5); // the device plays the dip
    }

    [Fact]
    public void Effects_the_voice_itself_and_a_muted_or_paused_line_do_not_dip_the_music()
    {
        var fx = _voice.GameObject.AddComponent<AudioSource>();
        fx.Clip = AudioClip.Silence("pop", 1.0, frequency: 1000);
        fx.OutputGroup = AudioBus.Effects;
        fx.Play();
        Seconds(0.2);
        Assert.Equal(0f, MusicDb(), 3);

        _voice.Mute = true;
        _voice.Play();
        Seconds(0.2);
        Assert.Equal(0f, MusicDb(), 3);

        _voice.Mute = false;
        Seconds(0.2);
        Assert.Equal(-8f, MusicDb(), 0.3);
        Assert.Equal(1f, _voice.EffectiveVolume); // only the target bus dips

        Audio.Paused = true; // a held line lets the music come back
        // Longer than the 0.5 s return. The line has run at most 0.4 s before the hold, so it
        // still has sound left when it resumes below.
        Seconds(0.6);
        Assert.Equal(0f, MusicDb(), 3);
        _voice.IgnoreListenerPause = true;
        Seconds(0.1);
        Assert.Equal(-8f, MusicDb(), 0.3);
    }

    [Fact]
    public void Setting_the_dip_again_replaces_it_and_removing_it_restores_the_music()
    {
        Audio.SetDuck(new AudioDuck(AudioBus.Voice, AudioBus.Music, -8f, 0.06f, 0.5f));
        _voice.Play();
        Seconds(0.2);
        Assert.Single(Audio.Ducks);
        Assert.Equal(-8f, MusicDb(), 0.3);

        Assert.True(Audio.RemoveDuck(AudioBus.Voice, AudioBus.Music));
        // Read without stepping, while the line still sounds: removal takes effect at once, not
        // over the return time.
        Assert.Equal(0f, MusicDb(), 3);
        Assert.False(Audio.RemoveDuck(AudioBus.Voice, AudioBus.Music));
    }

    [Fact]
    public void A_bus_cannot_dip_itself_and_odd_numbers_become_no_dip_or_an_instant_one()
    {
        Assert.Throws<ArgumentException>(() => new AudioDuck(AudioBus.Music, AudioBus.Music, -8f, 0.1f, 0.5f));
        Assert.Equal(0f, new AudioDuck(AudioBus.Voice, AudioBus.Music, 6f, 0.1f, 0.5f).DepthDb);
        Assert.Equal(0f, new AudioDuck(AudioBus.Voice, AudioBus.Music, float.NaN, 0.1f, 0.5f).DepthDb);

        Audio.SetDuck(new AudioDuck(AudioBus.Voice, AudioBus.Music, -8f, 0f, float.NaN));
        _voice.Play();
        Seconds(Frame);
        Assert.Equal(-8f, MusicDb(), 0.01);
        _voice.Stop();
        Seconds(2 * Frame);
        Assert.Equal(0f, MusicDb(), 0.01);
    }
}
