/*
 * Describes each sound effect as a recipe that paints layers onto a Canvas, and keeps the recipes
 * in one table, Effects.All. Building the table renders nothing: sound is made when a caller runs
 * a recipe's Build on a canvas. A Build places tones, noises, bubbles and instrument hits at start
 * times in seconds; any LowPass comes after those layers and any Reverb last. The private methods
 * hold bodies that several recipes share or that are too long for the table. The recipes keep no
 * state of their own, and whatever varies is drawn from the canvas's Rng. Seconds is stated apart
 * from the start times, so a change to one needs a check of the other.
 */
namespace SoundForge;

/// <summary>One sound effect: the file name (without .ogg), what it sounds like, its length and how to draw it.</summary>
public sealed record EffectRecipe(string File, string Description, double Seconds, Action<Canvas> Build, bool Loop = false);

/// <summary>
/// Every sound effect of the game. Each is short, soft-edged and round: no buzzers, no bangs, no creepy
/// creaks, nothing above the upper mids for long. Loops (Loop = true) wrap seamlessly for the game to repeat.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Second Env argument for sounds that hold their level until the closing fade; it is paired
    /// with a third argument of 1 throughout. Sounds that die away by themselves pass a finite time
    /// there, with 0 after it.
    /// </summary>
    const double Inf = double.PositiveInfinity;

    /// <summary>
    /// Filled once, when the type is initialised. The lambdas capture nothing from outside, so a
    /// recipe can be run again on another canvas without carrying anything over.
    /// </summary>
    public static IReadOnlyList<EffectRecipe> All { get; } =
    [
        new("Air", "A balloon letting its air out: a soft, wobbly, funny pfffrr that sinks in pitch", 1.3, c => c
            .Tone(0, 1.15, Sweep.Line(380, 170), new Env(0.08, Inf, 1, 0.5), 0.28, Wave.Saw, new Vibrato(22, 0.8))
            .Noise(0, 1.2, new Env(0.05, Inf, 1, 0.55), 0.7, Filter.BandPass(Sweep.Line(1300, 420), 1.4))
            .LowPass(2200)),

        new("AirGas", "A pump push: a short airy psssh with a soft thump", 0.6, c => c
            .Noise(0, 0.5, new Env(0.03, 0.45, 0, 0.12), 0.9, Filter.BandPass(Sweep.Line(650, 2000), 1.1))
            .Tone(0, 0.18, Sweep.Line(140, 85), Env.Perc(0.003, 0.14), 0.5, Wave.Soft)
            .LowPass(4500)),

        new("Bounce", "A springy cartoon boing", 0.7, c => Boing(c, 180, 1)),
        new("Bounce_2", "A higher, quicker boing", 0.6, c => Boing(c, 240, 0.8)),

        new("BubbleEffect", "A soft bubble bloop when a finger touches something", 0.35, c => c
            .Bubble(0.005, 520, 0.16, 1.0, 0.9)
            .Bubble(0.07, 800, 0.12, 0.45, 0.7)
            .Reverb(0.12, 0.3)),

        new("BubbleEffectCreate", "Four bubbles rising in pitch with a tiny sparkle: something new appears", 1.2, c =>
        {
            // The length of this array sets the number of bubbles. A fifth one would start at 0.37
            // s, almost on top of the bell at 0.4 s.
            double[] f = [420, 560, 720, 940];
            for (int i = 0; i < f.Length; i++)
            {
                // Bubbles start at 0.01, 0.10, 0.19 and 0.28 s, while the fourth argument eases
                // down through 0.8, 0.72, 0.64 and 0.56. That argument would reach zero at i = 10,
                // which bounds how far the list can grow with this formula.
                c.Bubble(0.01 + i * 0.09, f[i], 0.14, 0.8 - i * 0.08, 0.8);
            }
            // The bell waits until 0.4 s so that it answers the last bubble, which starts at 0.28
            // s and lasts 0.14 s. Reverb closes the chain so that it follows every layer.
            c.Hit(0.4, Instrument.Celesta, Dsp.MidiToHz(88), 0.25).Reverb(0.18, 0.4);
        }),

        new("BubbleFall", "A little slide-whistle drop ending in a soft plop", 0.95, c => c
            .Tone(0, 0.48, Sweep.Line(1100, 360), new Env(0.02, Inf, 1, 0.1), 0.5, Wave.Sine, new Vibrato(6, 0.3))
            .Bubble(0.5, 300, 0.16, 1.0, 0.6)
            .Reverb(0.1, 0.3)),

        new("BubbleHit", "A light bubble pop", 0.3, c => Pop(c, 0, 420, 1400)),
        new("BubbleHit_2", "A slightly higher bubble pop", 0.3, c => Pop(c, 0, 520, 1650)),

        new("ButtonClick", "A soft wooden button tick", 0.2, c => c
            .Tone(0, 0.06, Sweep.Line(1500, 1100), Env.Perc(0.0008, 0.04), 0.55)
            .Tone(0, 0.11, 620, Env.Perc(0.001, 0.07), 0.45, Wave.Soft)
            .LowPass(5000)),

        new("CabinetOpen", "A wooden cupboard door: a knock of the latch, a tiny friendly squeak, a breath of air", 1.0, c => c
            .Hit(0, Instrument.Block, 520, 0.6)
            .Tone(0.08, 0.42, Sweep.Path(0, 330, 0.5, 430, 1, 390), new Env(0.06, Inf, 1, 0.14), 0.16, Wave.Saw, new Vibrato(9, 0.4))
            .Noise(0.05, 0.6, new Env(0.15, Inf, 1, 0.35), 0.3, Filter.BandPass(Sweep.Line(500, 900), 0.9))
            .LowPass(2400)
            .Reverb(0.1, 0.3)),

        new("CarIdle", "A toy car's drive from stop to stop: its brrrm speeds up as it sets off and slows and fades as it draws up", 2.35, c =>
        {
            // One drive of the ride's background is 2 s: 0.4 s setting off, 1.2 s at speed, 0.4 s drawing up. The
            // putts follow that speed (8 a second standing, 20 at speed) and the last ones die away after the
            // stop, so the sound ends with the drive instead of being cut off.
            static double Speed(double t) => t < 0.4 ? t / 0.4 : t < 1.6 ? 1 : t < 2.0 ? (2.0 - t) / 0.4 : 0;
            // Serves as both the start time of the next putt and the clock that Speed is read
            // from.
            double t = 0.03;
            int n = 0;
            // The fade reaches zero exactly at 2.2 s, so stopping there keeps it above zero for
            // every putt. The last putt starts before 2.2 s and lasts 0.05 s, which leaves it
            // inside the recipe's 2.35 s.
            while (t < 2.2)
            {
                double v = Speed(t);
                // Full level until the car stops at 2.0 s, then a straight fall over 0.2 s: a putt
                // at 2.1 s gets half.
                double fade = t < 2.0 ? 1 : 1 - (t - 2.0) / 0.2;
                // Even putts are stronger than odd ones, which gives the engine its uneven chug.
                // Speed scales both between 0.6 and 1, so an even putt has 0.48 standing and 0.8
                // at full speed, before the fade.
                double g = (n % 2 == 0 ? 0.8 : 0.55) * (0.6 + 0.4 * v) * fade;
                // Pitch rises with speed from 80 to 110 Hz. Each putt then sags to 72 % of its
                // start, for example 110 to 79.2 Hz.
                double f = 80 + 30 * v;
                c.Tone(t, 0.05, Sweep.Line(f, f * 0.72), new Env(0.003, 0.04, 0, 0.01), g, Wave.Soft);
                c.Noise(t, 0.05, new Env(0.003, 0.035, 0, 0.01), g * 0.6, Filter.LowPass(380), NoiseColor.Brown);
                // The gap is one over the putt rate at this putt's own speed: 1/8 = 0.125 s
                // standing, 1/20 = 0.05 s at full speed. Speed stays between 0 and 1, so the
                // divisor is at least 8 and t always moves forward, which is what ends the loop.
                t += 1 / (8 + 12 * v);
                n++;
            }
            c.LowPass(900);
        }),

        new("Click", "A soft tock when something is put down", 0.22, c => Tock(c, 900, 650)),
        new("Click_2", "A slightly deeper tock", 0.22, c => Tock(c, 760, 540)),

        new("Click2", "A gentle two-tone tik-tok for the back button", 0.35, c => c
            .Hit(0, Instrument.Block, 1180, 0.6)
            .Hit(0.09, Instrument.Block, 880, 0.7)
            .Reverb(0.08, 0.2)),

        new("ClickDzin", "A click and a bright little bell: ding!", 1.3, c => c
            .Hit(0, Instrument.Block, 1100, 0.35)
            .Hit(0.02, Instrument.Celesta, Dsp.MidiToHz(88), 0.8)
            .Hit(0.07, Instrument.Celesta, Dsp.MidiToHz(95), 0.3)
            .Reverb(0.2, 0.45)),

        new("CollectItem", "A happy two-note pickup chime", 0.9, c => c
            .Hit(0, Instrument.Celesta, Dsp.MidiToHz(84), 0.7)
            .Hit(0.09, Instrument.Celesta, Dsp.MidiToHz(91), 0.8)
            .Hit(0.09, Instrument.Marimba, Dsp.MidiToHz(79), 0.3)
            .Reverb(0.18, 0.4)),

        new("CollectItem2", "A quick three-note marimba arpeggio with a sparkle on top", 1.0, c => c
            .Melody(0, Instrument.Marimba, "E5 G5 C6", 0.07, 0.7)
            .Hit(0.14, Instrument.Celesta, Dsp.MidiToHz(96), 0.22)
            .Reverb(0.18, 0.4)),

        new("DoorClose", "A door closing softly: a cushioned thud and a small latch click", 0.8, c => c
            .Tone(0, 0.35, Sweep.Line(110, 58), Env.Perc(0.004, 0.3), 0.9, Wave.Soft)
            .Noise(0, 0.2, Env.Perc(0.003, 0.14), 0.5, Filter.LowPass(450), NoiseColor.Brown)
            .Hit(0.05, Instrument.Block, 1400, 0.2)
            .LowPass(2500)
            .Reverb(0.08, 0.3)),

        new("DoorLockOpen", "A little key turning: click-click and a light ting", 0.9, c =>
        {
            // Each click stacks a noise tick, a high tone and a lower body. The longest layer
            // lasts 0.08 s, so the first click is over before the second at 0.12 s, and the bell
            // at 0.24 s keeps the same spacing.
            foreach (double t in new[] { 0.0, 0.12 })
            {
                c.Noise(t, 0.04, Env.Perc(0.0005, 0.02), 0.5, Filter.BandPass(2600, 3));
                c.Tone(t, 0.05, 1900, Env.Perc(0.0005, 0.03), 0.25);
                c.Tone(t, 0.08, 420, Env.Perc(0.001, 0.05), 0.35, Wave.Soft);
            }
            c.Hit(0.24, Instrument.Celesta, Dsp.MidiToHz(91), 0.35).Reverb(0.15, 0.35);
        }),

        new("DoorOpen", "A door opening: a latch click, a breath of air and a short friendly squeak", 1.0, c => c
            .Hit(0, Instrument.Block, 1250, 0.35)
            .Noise(0.03, 0.8, new Env(0.12, Inf, 1, 0.45), 0.45, Filter.BandPass(Sweep.Line(380, 900), 0.9))
            .Tone(0.1, 0.4, Sweep.Path(0, 260, 0.6, 330, 1, 300), new Env(0.06, Inf, 1, 0.15), 0.12, Wave.Saw, new Vibrato(8, 0.35))
            .LowPass(2200)
            .Reverb(0.1, 0.3)),

        new("Eat", "Nom-nom: two crunchy little bites", 0.75, c =>
        {
            // A bite takes about 0.15 s, so starts 0.3 s apart leave a clear pause between the
            // two. The muffling filter belongs here, after both bites, because Munch applies none
            // itself.
            Munch(c, 0, 260);
            Munch(c, 0.3, 240);
            c.LowPass(3000);
        }),
        new("Eat_2", "Three quick munches and a happy gulp", 0.95, c =>
        {
            Munch(c, 0, 280);
            Munch(c, 0.2, 250);
            Munch(c, 0.4, 270);
            // The gulp comes after the third munch, which is over by about 0.55 s, so the two do
            // not blur together.
            c.Bubble(0.65, 230, 0.16, 0.7, 0.5);
            c.LowPass(3000);
        }),

        new("Error", "A gentle uh-oh: two soft notes stepping down, never a buzzer", 0.75, c => c
            .Tone(0, 0.2, Sweep.Line(494, 484), new Env(0.015, Inf, 1, 0.08), 0.7, Wave.Triangle, new Vibrato(5, 0.08))
            .Tone(0.23, 0.38, Sweep.Line(392, 372), new Env(0.015, Inf, 1, 0.2), 0.7, Wave.Triangle, new Vibrato(5, 0.12))
            .LowPass(1800)
            .Reverb(0.1, 0.3)),

        new("GunAuto", "A harmless toy cork popper: pop-pop-pop-pop-pop, rising a little each time", 0.9, c =>
        {
            for (int i = 0; i < 5; i++)
            {
                double t = i * 0.12;
                // Both ends of the falling sweep climb with i: the first pop goes from 700 to 260
                // Hz, the fifth from 880 to 340 Hz. At 0.1 s each and 0.12 s apart, the pops stay
                // separate.
                c.Tone(t, 0.1, Sweep.Line(700 + i * 45, 260 + i * 20), Env.Perc(0.001, 0.08), 0.7);
                c.Noise(t, 0.05, Env.Perc(0.001, 0.03), 0.25, Filter.BandPass(1200, 1));
            }
            c.LowPass(3200).Reverb(0.08, 0.3);
        }),

        new("IceBoxClose", "A fridge door closing: a soft, cushioned fmp", 0.55, c => c
            .Noise(0, 0.25, Env.Perc(0.006, 0.16), 0.6, Filter.LowPass(600), NoiseColor.Brown)
            .Tone(0, 0.3, Sweep.Line(95, 62), Env.Perc(0.004, 0.22), 0.75, Wave.Soft)
            .Hit(0.02, Instrument.Block, 700, 0.12)
            .LowPass(1800)),

        new("IceBoxOpen", "A fridge door opening: the seal lets go with a soft pop, a cool breath and a twinkle", 0.85, c => c
            .Tone(0, 0.14, Sweep.Line(80, 240), Env.Perc(0.005, 0.11), 0.6, Wave.Soft)
            .Noise(0.03, 0.55, new Env(0.03, 0.5, 0, 0.2), 0.35, Filter.BandPass(Sweep.Line(900, 1800), 0.9))
            .Hit(0.13, Instrument.Celesta, Dsp.MidiToHz(93), 0.14)
            .Reverb(0.12, 0.35)),

        new("Input", "A soft keypad blip", 0.18, c => c
            .Tone(0, 0.08, 880, new Env(0.002, 0.07, 0, 0.02), 0.6, Wave.Triangle)
            .Tone(0, 0.05, 1760, Env.Perc(0.001, 0.03), 0.1)),

        new("Input2", "Two blips stepping down: closing a panel", 0.3, c => c
            .Tone(0, 0.08, 784, new Env(0.002, 0.07, 0, 0.02), 0.6, Wave.Triangle)
            .Tone(0.09, 0.12, 587, new Env(0.002, 0.1, 0, 0.03), 0.6, Wave.Triangle)),

        new("Jump", "A springy upward hop", 0.45, c => c
            .Tone(0, 0.07, Sweep.Line(150, 90), Env.Perc(0.002, 0.06), 0.4, Wave.Soft)
            .Tone(0.01, 0.32, Sweep.Path(0, 260, 0.7, 700, 1, 820), new Env(0.006, Inf, 1, 0.12), 0.6, Wave.Triangle)
            .LowPass(3500)),

        new("Light", "A star twinkle: two bell notes with a soft halo", 1.2, c => c
            .Hit(0, Instrument.Celesta, Dsp.MidiToHz(88), 0.6)
            .Hit(0.08, Instrument.Celesta, Dsp.MidiToHz(95), 0.45)
            .Hit(0.08, Instrument.Vibes, Dsp.MidiToHz(76), 0.2)
            .Reverb(0.28, 0.55)),

        new("Magic", "A magic-wand sparkle: a rising pentatonic run over a warm glow", 1.6, c =>
        {
            // Six notes 0.055 s apart put the last one at 0.275 s, just as the glow below, with
            // its 0.3 s rise, comes up to full level.
            c.Melody(0, Instrument.Celesta, "C6 D6 E6 G6 A6 C7", 0.055, 0.45);
            foreach (int m in new[] { 72, 76, 79 })
            {
                // The three chord notes sound together, so their levels add up; 0.1 each keeps the
                // glow beneath the run.
                c.Tone(0, 1.1, Dsp.MidiToHz(m), new Env(0.3, Inf, 1, 0.6), 0.1, Wave.Triangle);
            }
            c.Noise(0.05, 1.0, new Env(0.2, Inf, 1, 0.6), 0.05, Filter.BandPass(5500, 2), NoiseColor.White, new Tremolo(11, 0.8));
            c.Reverb(0.3, 0.6);
        }),

        new("MagicLight", "A shimmering chord with twinkles dancing over it: a row is done", 1.6, c =>
        {
            foreach (int m in new[] { 72, 76, 79, 84 })
            {
                c.Hit(0, Instrument.Vibes, Dsp.MidiToHz(m), 0.22);
            }
            int[] pent = [84, 86, 88, 91, 93, 96];
            for (int i = 0; i < 8; i++)
            {
                // The index relies on Rng.Next() staying below 1: 0.99 * 6 truncates to 5, the
                // last entry, whereas 1 would run past the array. Starts are 0.08 s apart with at
                // most 0.03 s of jitter, so twinkles keep their order, though a note may repeat.
                // Arguments are evaluated left to right, so adding or moving a draw changes the
                // values that later draws receive.
                c.Hit(0.05 + i * 0.08 + c.Rng.Range(0, 0.03), Instrument.Celesta, Dsp.MidiToHz(pent[(int)(c.Rng.Next() * pent.Length)]), 0.2 + c.Rng.Range(0, 0.12));
            }
            c.Reverb(0.3, 0.6);
        }),

        new("Pour", "Juice pouring: a gentle stream with bubbles rising in pitch as the glass fills", 1.7, c =>
        {
            c.Noise(0, 1.55, new Env(0.1, Inf, 1, 0.35), 0.3, Filter.BandPass(Sweep.Line(700, 1100), 0.8));
            for (int i = 0; i < 34; i++)
            {
                // Jitter of up to 0.02 s is smaller than the 0.042 s spacing, so bubbles stay in
                // time order. The last one starts by about 1.46 s, before the stream's 1.55 s are
                // over.
                double t = 0.05 + i * 0.042 + c.Rng.Range(0, 0.02);
                // The centre pitch follows the bubble's actual start time: about 340 Hz at 0.05 s
                // and 900 Hz at 1.45 s. The 15 % spread either way hides the straight line while
                // the rise is still heard.
                double f = (320 + 600 * t / 1.5) * c.Rng.Range(0.85, 1.15);
                c.Bubble(t, f, c.Rng.Range(0.04, 0.08), c.Rng.Range(0.2, 0.45), 0.6);
            }
            c.LowPass(4000);
        }),

        new("RefrigeratorOpen", "A big fridge opening: a soft seal pop, a cool breath and a quiet hum", 1.1, c => c
            .Tone(0, 0.15, Sweep.Line(70, 200), Env.Perc(0.006, 0.12), 0.65, Wave.Soft)
            .Noise(0.04, 0.8, new Env(0.06, 0.7, 0, 0.3), 0.3, Filter.BandPass(Sweep.Line(700, 1500), 0.9))
            .Tone(0.1, 0.95, 120, new Env(0.25, Inf, 1, 0.45), 0.12, Wave.Soft, default, new Tremolo(3, 0.3))
            .LowPass(2500)
            .Reverb(0.08, 0.3)),

        new("River", "A calm little stream: murmuring water with a few bubbles, fading in and out", 4.0, c =>
        {
            c.Noise(0, 4.0, new Env(0.5, Inf, 1, 0.8), 0.55, Filter.LowPass(650), NoiseColor.Pink, new Tremolo(0.5, 0.3));
            // A higher band laid over the low murmur. Its tremolo rate differs from the first
            // bed's, 0.75 against 0.5, so the two swell out of step instead of pulsing as one.
            c.Noise(0, 4.0, new Env(0.5, Inf, 1, 0.8), 0.25, Filter.BandPass(1600, 0.7), NoiseColor.Pink, new Tremolo(0.75, 0.5));
            for (int i = 0; i < 34; i++)
            {
                // Starts between 0.3 and 3.4 s keep the bubbles away from both ends, where the
                // water beds fade in and out.
                c.Bubble(c.Rng.Range(0.3, 3.4), c.Rng.Range(500, 1300), c.Rng.Range(0.03, 0.07), c.Rng.Range(0.06, 0.16), 0.5);
            }
            c.LowPass(3500);
        }),

        new("Rubber", "A squeaky rubber duck: squee-squee", 0.5, c =>
        {
            // Each pair is a start time and a pitch factor. The second squeak peaks at 1250 * 0.86
            // = 1075 Hz and begins 0.04 s after the first one's 0.17 s have passed.
            foreach (var (t, f) in new[] { (0.0, 1.0), (0.21, 0.86) })
            {
                c.Tone(t, 0.17, Sweep.Path(0, 900 * f, 0.35, 1250 * f, 1, 1080 * f), new Env(0.012, Inf, 1, 0.05), 0.5, Wave.Triangle, new Vibrato(28, 0.25));
            }
            c.LowPass(3000);
        }),

        new("ScrollPage", "A paper page swishing past", 0.45, c => c
            .Noise(0, 0.34, new Env(0.05, Inf, 1, 0.22), 0.6, Filter.BandPass(Sweep.Line(1400, 3200), 1.2))
            .Noise(0.02, 0.2, new Env(0.03, Inf, 1, 0.15), 0.2, Filter.LowPass(900))
            .LowPass(5500)),

        new("SmallBox", "A scrunched paper ball landing in a box: a cardboard tap-tap", 0.45, c => c
            .Tone(0, 0.1, Sweep.Line(320, 240), Env.Perc(0.001, 0.08), 0.7, Wave.Soft)
            .Noise(0, 0.06, Env.Perc(0.001, 0.04), 0.35, Filter.LowPass(1500))
            .Tone(0.11, 0.08, Sweep.Line(300, 230), Env.Perc(0.001, 0.06), 0.4, Wave.Soft)
            .Noise(0.11, 0.05, Env.Perc(0.001, 0.03), 0.2, Filter.LowPass(1500))
            .LowPass(3000)),

        new("SmallBoxClose", "A little toy-box lid closing: tup-tok", 0.4, c => c
            .Hit(0, Instrument.Block, 600, 0.55)
            .Tone(0.03, 0.14, Sweep.Line(200, 135), Env.Perc(0.002, 0.11), 0.6, Wave.Soft)
            .LowPass(3000)),

        new("SmallBoxOpen", "A little lid popping open with a twinkle", 0.75, c => c
            .Tone(0, 0.1, Sweep.Line(300, 720), Env.Perc(0.002, 0.09), 0.6)
            .Hit(0.08, Instrument.Celesta, Dsp.MidiToHz(91), 0.25)
            .Reverb(0.15, 0.35)),

        new("SmallFish", "A little fish: blub-blub and a tiny flick of water", 0.75, c => c
            .Bubble(0, 450, 0.09, 0.8)
            .Bubble(0.12, 610, 0.08, 0.6)
            .Bubble(0.22, 520, 0.1, 0.7)
            .Noise(0.33, 0.18, Env.Perc(0.004, 0.12), 0.25, Filter.BandPass(2400, 1.2))
            .Reverb(0.1, 0.3)),

        new("SqueakClose", "A squeaky little hinge closing with a soft bump", 0.65, c => c
            .Tone(0, 0.3, Sweep.Path(0, 700, 0.6, 560, 1, 480), new Env(0.03, Inf, 1, 0.06), 0.3, Wave.Saw, new Vibrato(18, 0.3))
            .Tone(0.32, 0.2, Sweep.Line(120, 70), Env.Perc(0.003, 0.15), 0.7, Wave.Soft)
            .LowPass(2200)),

        new("train_horn", "A toy steam train whistle: toot-toot!", 1.3, c =>
        {
            // Each pair is a start time and a length: a short toot, then a long one. The second
            // ends at 1.04 s, which leaves about a quarter of a second for the reverb within the
            // recipe's 1.3 s.
            foreach (var (t, d) in new[] { (0.0, 0.34), (0.44, 0.6) })
            {
                foreach (double f in new[] { 440.0, 554.4, 659.3 })
                {
                    // Each note of the A major chord starts 3 % flat and reaches its pitch 8 % of
                    // the way through, like a whistle building up steam; 440 Hz starts at 426.8
                    // Hz. The bend is a share of the length, so it takes longer in the long toot.
                    c.Tone(t, d, Sweep.Path(0, f * 0.97, 0.08, f, 1, f), new Env(0.04, Inf, 1, 0.1), 0.22, Wave.Triangle, new Vibrato(5, 0.08));
                }
                c.Noise(t, d, new Env(0.04, Inf, 1, 0.1), 0.1, Filter.BandPass(1300, 1.5));
            }
            c.LowPass(3000).Reverb(0.15, 0.45);
        }),

        new("train_tracks", "A toy train rolling: soft clickety-clack, loops seamlessly", 3.2, c =>
        {
            // Every clack carries its own rumble, which has faded by the loop point just before the first clack:
            // seamless, and nearly silent at the seam.
            for (int bar = 0; bar < 4; bar++)
            {
                // Offsets within a bar and levels: two close pairs, 0.4 s apart, make the
                // clickety-clack.
                foreach (var (dt, g) in new[] { (0.0, 0.7), (0.13, 0.55), (0.4, 0.65), (0.53, 0.5) })
                {
                    // Four bars of 0.8 s fill the 3.2 s exactly. The last clack starts at 0.05 +
                    // 2.4 + 0.53 = 2.98 s, so the wait until the next pass's first clack is 0.27
                    // s, the same as between any two bars. Changing the bar length, the bar count
                    // or Seconds alone would break the rhythm at the seam.
                    double t = 0.05 + bar * 0.8 + dt;
                    c.Tone(t, 0.09, Sweep.Line(190, 125), Env.Perc(0.002, 0.07), g, Wave.Soft);
                    c.Noise(t, 0.04, Env.Perc(0.001, 0.025), g * 0.3, Filter.BandPass(1700, 1.5));
                    c.Noise(t, 0.26, new Env(0.01, 0.22, 0, 0.04), g * 0.5, Filter.LowPass(260), NoiseColor.Brown);
                }
            }
            // Master.Finish skips its own filters and its limiter for loops, so the tone has to be
            // shaped here, and a clack with a high peak lowers the level of the whole loop.
            c.LowPass(3000);
        }, Loop: true),

        new("Water", "A cup being rinsed: a small slosh with bubbles", 1.2, c =>
        {
            c.Noise(0, 0.9, new Env(0.05, 0.85, 0, 0.25), 0.4, Filter.BandPass(Sweep.Path(0, 700, 0.4, 1400, 1, 800), 1));
            for (int i = 0; i < 9; i++)
            {
                // The latest bubble starts at 0.85 s and lasts at most 0.09 s, so the bubbles end
                // about when the 0.9 s slosh does.
                c.Bubble(c.Rng.Range(0.05, 0.85), c.Rng.Range(600, 1200), c.Rng.Range(0.05, 0.09), c.Rng.Range(0.2, 0.4), 0.7);
            }
            c.Bubble(0.02, 380, 0.12, 0.5, 0.6).LowPass(4500).Reverb(0.1, 0.3);
        }),

        new("WaterBubbling", "A pan bubbling gently: plenty of round, soft bubbles", 2.3, c =>
        {
            c.Noise(0, 2.3, new Env(0.2, Inf, 1, 0.4), 0.1, Filter.LowPass(500));
            for (int i = 0; i < 46; i++)
            {
                double t = c.Rng.Range(0.05, 2.1);
                // Start times are drawn independently, so bubbles come in no order and may overlap
                // or bunch up, as in a simmering pan. The latest can run to 2.22 s, just inside
                // the 2.3 s.
                c.Bubble(t, c.Rng.Range(250, 700), c.Rng.Range(0.05, 0.12), c.Rng.Range(0.2, 0.55), 0.7);
            }
            c.LowPass(3500).Reverb(0.08, 0.3);
        }),

        new("WaterSplash", "A plate dipped in the sink: a soft splash and a few droplets", 1.0, c =>
        {
            c.Noise(0, 0.6, Env.Perc(0.005, 0.5), 0.55, Filter.BandPass(Sweep.Line(2200, 800), 0.8));
            c.Noise(0, 0.3, Env.Perc(0.004, 0.2), 0.35, Filter.LowPass(500));
            for (int i = 0; i < 10; i++)
            {
                // Droplets start no earlier than 0.1 s, so the splash is heard first, and they are
                // pitched above the rinsing bubbles of Water.
                c.Bubble(c.Rng.Range(0.1, 0.75), c.Rng.Range(900, 1700), c.Rng.Range(0.03, 0.06), c.Rng.Range(0.12, 0.28), 0.6);
            }
            c.LowPass(5000).Reverb(0.1, 0.3);
        }),

        new("WhooshFast", "A quick, smooth whoosh", 0.5, c => c
            .Noise(0, 0.42, new Env(0.13, Inf, 1, 0.26), 0.9, Filter.BandPass(Sweep.Path(0, 350, 0.5, 1700, 1, 600), 1.3))
            .LowPass(5000)),

        new("Win", "A short joyful fanfare: ta-da-da-daaa with a bright chord and sparkles", 2.8, Win),

        new("Promo", "A cheerful 4-second jingle: marimba tune over bass, pad and shaker, ending on a sparkle", 4.6, Promo),
    ];

    /// <summary>
    /// Lays a short low thump under a tone that leaps up and wobbles as it settles. The thump keeps
    /// its length; only the tone scales with length, and at length 1 it ends at 0.605 s, so the
    /// caller's Seconds must leave room for it.
    /// </summary>
    static void Boing(Canvas c, double baseHz, double length)
    {
        c.Tone(0, 0.08, Sweep.Line(130, 75), Env.Perc(0.002, 0.07), 0.45, Wave.Soft);
        // The pitch jumps to 2.3 times the base in the first 15 % and relaxes to 1.8 times: 180,
        // 414, then 324 Hz. Dividing the vibrato rate by length while the tone is multiplied by it
        // keeps the number of wobbles the same, 14 * 0.6 = 8.4, for either variant.
        c.Tone(0.005, 0.6 * length, Sweep.Path(0, baseHz, 0.15, baseHz * 2.3, 1, baseHz * 1.8),
            new Env(0.004, 0.55 * length, 0, 0.08), 0.75, Wave.Triangle, new Vibrato(14 / length, 0.9));
        c.LowPass(3000);
    }

    /// <summary>
    /// A pop is a quick sweep, upwards for the present callers, with a tick of noise on its front.
    /// It ends by putting reverb on the canvas, so it suits a recipe that consists of one pop; a
    /// second call would add a second reverb.
    /// </summary>
    static void Pop(Canvas c, double at, double from, double to)
    {
        c.Tone(at, 0.09, Sweep.Line(from, to), Env.Perc(0.001, 0.07), 0.85);
        c.Noise(at, 0.03, Env.Perc(0.0005, 0.02), 0.25, Filter.BandPass(2400, 1));
        c.Reverb(0.1, 0.25);
    }

    /// <summary>
    /// Always starts at 0 and finishes with the canvas filter, so it makes up a whole recipe by
    /// itself.
    /// </summary>
    static void Tock(Canvas c, double from, double to)
    {
        c.Tone(0, 0.13, Sweep.Line(from, to), Env.Perc(0.001, 0.09), 0.8, Wave.Soft);
        // A faint steady overtone at twice the starting pitch, 1800 Hz for Click, gives the tock
        // its hard edge and is gone well before the body.
        c.Tone(0, 0.06, from * 2, Env.Perc(0.0005, 0.03), 0.15);
        c.LowPass(4000);
    }

    /// <summary>A bite: a little cluster of crunchy grains and a muffled "nom".</summary>
    static void Munch(Canvas c, double at, double nomHz)
    {
        // Seven grains of 0.025 s add up to 0.175 s but fall within 0.135 s, so some must overlap,
        // which makes an irregular crunch instead of separate ticks. Pitch, level and timing are
        // drawn afresh, so no two bites match.
        for (int i = 0; i < 7; i++)
        {
            c.Noise(at + c.Rng.Range(0, 0.11), 0.025, Env.Perc(0.0005, 0.015), c.Rng.Range(0.25, 0.5),
                Filter.BandPass(c.Rng.Range(1200, 2400), 1.5), NoiseColor.White);
        }
        c.Tone(at + 0.02, 0.13, Sweep.Line(nomHz, nomHz * 0.8), new Env(0.012, Inf, 1, 0.06), 0.45, Wave.Soft);
    }

    /// <summary>
    /// Everything from the chord onward is timed by hand to 0.6 s, the sixth step of the melody. A
    /// change to the step or to the notes before the chord means moving those times too.
    /// </summary>
    static void Win(Canvas c)
    {
        const double s = 0.1;
        // Pick-up notes, a held fifth, then the big major chord.
        c.Melody(0, Instrument.Marimba, "G4 C5 E5 G5:2 E5 G5+C6+E6:8", s, 0.55);
        // Three rests bring the bells in with the held G5, and the step counts before the last
        // note match the marimba's: 3 + 2 + 1 = 6, so C6 lands on the chord.
        c.Melody(0, Instrument.Celesta, "r r r G5:2 E5 C6:8", s, 0.3);
        foreach (int m in new[] { 60, 64, 67 })
        {
            // The sustained C major triad outlasts the struck chord, running to 2.4 s and leaving
            // 0.4 s of the recipe for the reverb.
            c.Tone(0.6, 1.8, Dsp.MidiToHz(m), new Env(0.08, Inf, 1, 0.9), 0.11, Wave.Triangle);
        }
        c.Tone(0.6, 1.6, Dsp.MidiToHz(48), new Env(0.01, 1.6, 0, 0.3), 0.35, Wave.Soft);
        c.Hit(0.6, Instrument.Kick, 60, 0.35);
        int[] pent = [84, 88, 91, 93, 96];
        for (int i = 0; i < 7; i++)
        {
            // Sparkles start 0.1 s after the chord and run to about 1.33 s. As in MagicLight, the
            // index needs Rng.Next() to stay below 1.
            c.Hit(0.7 + i * 0.1 + c.Rng.Range(0, 0.03), Instrument.Celesta, Dsp.MidiToHz(pent[(int)(c.Rng.Next() * pent.Length)]), 0.12);
        }
        c.Reverb(0.22, 0.5);
    }

    /// <summary>
    /// Four melodic parts each start at 0 and are kept together only by their step counts: 8 + 8 +
    /// 4 = 20 steps, or 4 s, in every string. Lengthening one part means lengthening the others,
    /// and the percussion and sparkle positions too; the remaining 0.6 s is for the tail.
    /// </summary>
    static void Promo(Canvas c)
    {
        const double step = 0.2;
        c.Melody(0, Instrument.Marimba, "C5 E5 G5 E5 A5:2 G5:2 | F5 A5 C6 A5 G5 E5 D5 B4 | C5+E5+C6:4", step, 0.6);
        c.Melody(0, Instrument.Celesta, "r:8 | r:4 G5:2 B5:2 | E6+C6:4", step, 0.2);
        c.Melody(0, Instrument.Bass, "C3:4 F2:4 | G2:4 G2:4 | C3:4", step, 0.5);
        c.Melody(0, Instrument.Pad, "C4+E4+G4:4 F3+A3+C4:4 | G3+B3+D4:8 | C4+E4+G4:4", step, 0.18);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen hits cover the first two bars and stop before the final chord. The odd steps
            // are the louder ones, which gives the tune its off-beat lift.
            c.Hit(i * step, Instrument.Shaker, 0, i % 2 == 0 ? 0.15 : 0.25);
        }
        // Step numbers, one every 0.8 s; the last, 16, falls on the closing chord at 3.2 s.
        foreach (int s in new[] { 0, 4, 8, 12, 16 })
        {
            c.Hit(s * step, Instrument.Kick, 0, 0.3);
        }
        int[] pent = [84, 88, 91, 93, 96];
        for (int i = 0; i < 6; i++)
        {
            // Starts just after the closing chord, from 3.25 to 3.70 s. There are six hits for
            // five notes, so the modulo brings the run back to its lowest note at the end, and no
            // random draw is used.
            c.Hit(16 * step + 0.05 + i * 0.09, Instrument.Celesta, Dsp.MidiToHz(pent[i % pent.Length]), 0.12);
        }
        c.Reverb(0.2, 0.5);
    }
}
