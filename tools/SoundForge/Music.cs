/*
 * Describes looping tunes as text and renders them to sample buffers. A song lists its sections in
 * playing order; chords and melody share a grid of eighth-note steps, on which the style's
 * patterns add bass, arpeggio and drums. Rendering passes over the sections twice: first to check
 * them and find the total length, which the looping canvas needs at creation, then to mix the
 * notes in. Filters and reverb come last, over the whole mix. Random variation comes from the
 * canvas's single Rng, so adding, removing or reordering notes can change the ones rendered after
 * them.
 */
namespace SoundForge;

/// <summary>An 8-bar phrase: chords (one or more per bar, bars split by '|') and the tune in <see cref="Notes"/> syntax.</summary>
public sealed record Part(string Chords, string Melody);

/// <summary>
/// Accompaniment pattern, one character per step (an eighth note) over a bar.
/// Bass: R root, 5 fifth, 8 octave, '.' nothing. Drums: x hit, o soft hit, '.' nothing.
/// Arp: digits pick chord tones (0 lowest), '.' nothing.
/// </summary>
public sealed record Style(string Bass, string Arp, string Kick, string Shaker, string Block,
    Instrument ArpVoice = Instrument.Pluck, double ArpLevel = 0.22, double PadLevel = 0.16, double Swing = 0, double Wet = 0.2);

/// <summary>A looping piece: the parts played in <paramref name="Form"/> order, each section with its own lead.</summary>
public sealed record Song(string File, string Description, double Bpm, int BeatsPerBar, IReadOnlyDictionary<string, Part> Parts,
    string[] Form, Instrument[] Leads, Style Style, int DrumsFromSection = 0);

public static class Music
{
    /// <summary>
    /// Render relies on some rules in this data. A melody must fill exactly the bars of its chords,
    /// so 8 bars of 4/4 need 64 steps; the number after a colon is a length in steps, and a note
    /// without one counts as 1. Form may name only keys found in Parts. Patterns are read modulo
    /// their length and start afresh in each bar, so a four-character pattern would play twice in
    /// an eight-step bar.
    /// </summary>
    public static IReadOnlyList<Song> All { get; } =
    [
        new("Music_1", "Menu, calm: a gentle F-major marimba tune over a soft pad, 80 bpm", 80, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("F | Dm | Bb | C | F | Dm | Bb C | F",
                    "A4:2 C5:2 F5:3 E5:1 | D5:2 F5:2 A4:4 | Bb4:2 D5:2 F5:2 D5:2 | C5:2 E5:2 G5:4 | " +
                    "A5:2 G5:2 F5:2 C5:2 | D5:3 E5:1 F5:4 | D5:2 Bb4:2 C5:2 E5:2 | F5:6 r:2"),
                ["B"] = new("Bb | C | Am | Dm | Gm | C | F | C",
                    "D5:2 F5:2 G5:2 F5:2 | E5:2 G5:2 C6:4 | C6:2 A5:2 E5:2 A5:2 | F5:4 D5:4 | " +
                    "G5:2 Bb5:2 A5:2 G5:2 | E5:2 G5:2 C5:4 | A5:3 G5:1 F5:2 A5:2 | G5:4 E5:2 C5:2"),
            },
            ["A", "B", "A", "B"], [Instrument.Marimba, Instrument.Marimba, Instrument.Vibes, Instrument.Celesta],
            new Style("R...5...", "0.1.2.1.", "x.......", "........", "........", Instrument.Kalimba, 0.16, 0.2, Wet: 0.28),
            DrumsFromSection: 2),

        new("Music_2", "Menu, cheerful: a bouncy C-major celesta and marimba tune with light shaker, 96 bpm", 96, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("C | G | Am | F | C | G | F G | C",
                    "E5 G5 E5 C5 D5:2 E5:2 | D5 G5 D5 B4 C5:2 D5:2 | C5 E5 A5:2 G5:2 E5:2 | F5:2 E5:2 D5:2 C5:2 | " +
                    "E5 G5 C6:2 B5 A5 G5:2 | D5 E5 G5:2 A5:2 G5:2 | A5:2 F5:2 G5:2 D5:2 | C5:4 r:4"),
                ["B"] = new("F | G | Em | Am | F | G | Dm | G",
                    "A5:2 A5 G5 F5:2 C5:2 | B4:2 D5:2 G5:4 | G5:2 E5:2 B4:2 E5:2 | A5:4 E5:2 C5:2 | " +
                    "F5 G5 A5:2 C6:2 A5:2 | G5:2 D5:2 B4:2 D5:2 | F5:2 E5:2 D5:2 A4:2 | B4:2 D5:2 G5:2 F5:2"),
            },
            ["A", "A", "B", "A"], [Instrument.Marimba, Instrument.Celesta, Instrument.Marimba, Instrument.Vibes],
            new Style("R..5R.5.", "0.2.1.2.", "x...x...", "..o...o.", "........", Instrument.Pluck, 0.18, 0.15, Wet: 0.22),
            DrumsFromSection: 1),

        new("Music_3", "Menu, calm: a lilting G-major waltz on vibes and music box, 3/4 at 90 bpm", 90, 3,
            new Dictionary<string, Part>
            {
                ["A"] = new("G | Em | C | D | G | Em | Am | D",
                    "D5:2 G5:2 B5:2 | B5:3 A5:1 G5:2 | E5:2 G5:2 E5:2 | F#5:4 D5:2 | " +
                    "D5:2 G5:2 B5:2 | B5:2 G5:2 E5:2 | C6:2 B5:2 A5:2 | A5:4 F#5:2"),
                ["B"] = new("C | D | Bm | Em | C | D | G | G",
                    "E5:2 G5:2 C6:2 | A5:2 F#5:2 D5:2 | F#5:3 E5:1 D5:2 | G5:2 B4:2 E5:2 | " +
                    "E5:2 G5:2 A5:2 | F#5:2 A5:2 D6:2 | B5:4 A5:2 | G5:4 r:2"),
            },
            ["A", "B", "A", "B"], [Instrument.Vibes, Instrument.Celesta, Instrument.Vibes, Instrument.Marimba],
            new Style("R.5.5.", "..0.1.", "x.....", "......", "........", Instrument.Pluck, 0.15, 0.2, Wet: 0.3),
            DrumsFromSection: 1),

        new("Gameplay_1", "Play: a hoppy C-major marimba tune with woodblock and shaker, 112 bpm", 112, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("C | C | F | G | C | Am | F G | C",
                    "C5 r E5 r G5 G5 E5:2 | C6 r A5 G5 E5:2 D5:2 | F5 r A5 r C6 A5 F5:2 | G5 A5 G5 E5 D5:4 | " +
                    "C5 r E5 r G5 A5 G5:2 | A5 C6 A5 G5 E5:2 C5:2 | D5 E5 F5 A5 G5:2 B4:2 | C5:2 G4:2 C5:2 r:2"),
                ["B"] = new("F | G | Em | Am | F | G | C | C",
                    "A5:2 C6:2 A5 G5 F5:2 | G5:2 B5:2 D6:2 B5:2 | E5 G5 B5 G5 E5:2 G5:2 | A5:3 G5 E5:2 C5:2 | " +
                    "F5 F5 A5 A5 C6:2 A5:2 | G5 G5 B5 B5 D6:2 B5:2 | C6:2 G5:2 E5:2 G5:2 | C6:4 r:4"),
            },
            ["A", "A", "B", "B"], [Instrument.Marimba, Instrument.Kalimba, Instrument.Marimba, Instrument.Celesta],
            new Style("R.R.5.5.", "0.1.2.1.", "x...x...", ".o.o.o.o", "..x...x.", Instrument.Pluck, 0.14, 0.1, Wet: 0.16)),

        new("Gameplay_2", "Play: a skipping D-major tune with a light swing, 104 bpm", 104, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("D | G | D | A | D | G | A | D",
                    "F#5:2 A5:2 F#5 E5 D5:2 | B4:2 D5:2 G5:4 | A5:2 F#5:2 A5 B5 A5:2 | E5:2 A4:2 C#5:2 E5:2 | " +
                    "F#5 G5 A5:2 D6:2 A5:2 | B5:2 G5:2 D5:2 G5:2 | A5 G5 F#5 E5 C#5:2 E5:2 | D5:4 r:4"),
                ["B"] = new("G | A | F#m | Bm | G | A | Em | A",
                    "D5 E5 G5:2 B5:2 G5:2 | C#5 E5 A5:2 C#6:2 A5:2 | F#5:2 A5:2 C#6:2 A5:2 | B5:4 F#5:4 | " +
                    "G5 A5 B5:2 D6:2 B5:2 | A5 B5 C#6:2 E5:2 A5:2 | G5:2 E5:2 B4:2 E5:2 | A5:2 G5:2 E5:2 C#5:2"),
            },
            ["A", "B", "A", "B"], [Instrument.Celesta, Instrument.Marimba, Instrument.Kalimba, Instrument.Vibes],
            new Style("R.5.8.5.", "0.2.1.2.", "x...x...", "oxoxoxox", "......x.", Instrument.Marimba, 0.12, 0.12, Swing: 0.18, Wet: 0.18)),

        new("Gameplay_3", "Play: a lively F-major tune with syncopated marimba, 126 bpm", 126, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("F | Bb | F | C | F | Bb | C | F",
                    "F5 A5 r C6 r A5 F5:2 | D5 F5 r Bb5 r F5 D5:2 | C5 F5 A5 C6 A5:2 F5:2 | G5:2 E5:2 C5:2 E5:2 | " +
                    "F5 A5 r C6 r A5 F5:2 | F5 G5 A5 Bb5 A5:2 F5:2 | E5 F5 G5:2 C5:2 E5:2 | F5:4 r:4"),
                ["B"] = new("Dm | Bb | C | F | Dm | Bb | Gm | C",
                    "A5:2 F5:2 D5:2 F5:2 | D5:2 F5:2 Bb5:4 | G5 A5 G5 E5 C5:2 E5:2 | F5:2 A5:2 C6:4 | " +
                    "D6:2 C6:2 A5:2 F5:2 | Bb5:2 A5:2 F5:2 D5:2 | G5:2 Bb5:2 D5:2 G5:2 | E5:2 G5:2 C6:2 G5:2"),
            },
            ["A", "A", "B", "A", "B"], [Instrument.Marimba, Instrument.Celesta, Instrument.Marimba, Instrument.Kalimba, Instrument.Vibes],
            new Style("R..R5..5", "0.1.2.1.", "x..x..x.", "..o...o.", "....x...", Instrument.Pluck, 0.13, 0.1, Wet: 0.15)),

        new("Gameplay_4", "Play: a tiptoeing G-major pentatonic tune with swing and plucks, 96 bpm", 96, 4,
            new Dictionary<string, Part>
            {
                ["A"] = new("G | C | G | D | Em | C | D | G",
                    "G5 A5 B5 D6 B5:2 G5:2 | E5 G5 E5 D5 E5:4 | D5 G5 B5 G5 A5:2 B5:2 | A5:2 D5:2 E5:2 A4:2 | " +
                    "B4 E5 G5 B5 A5:2 G5:2 | E5:2 G5:2 A5:2 G5:2 | D5 E5 A5 B5 A5:2 D5:2 | G5:4 r:4"),
                ["B"] = new("C | D | Bm | Em | C | D | Am | D",
                    "C6:2 B5 A5 G5:2 E5:2 | D6:2 A5:2 F#5:2 A5:2 | B5:2 F#5:2 D5:2 F#5:2 | E5:4 G5:2 B5:2 | " +
                    "A5 G5 E5 G5 A5:2 C6:2 | B5 A5 F#5 A5 D6:4 | C6:2 A5:2 E5:2 A5:2 | D6:2 C6:2 A5:2 F#5:2"),
            },
            ["A", "B", "A", "B"], [Instrument.Pluck, Instrument.Marimba, Instrument.Celesta, Instrument.Kalimba],
            new Style("R...5.R.", ".0.1.2.1", "x.......", "..o..o..", "....x...", Instrument.Marimba, 0.12, 0.14, Swing: 0.22, Wet: 0.2)),
    ];

    /// <summary>Renders a song as a seamless loop: notes that ring past the end wrap onto the start.</summary>
    public static double[] Render(Song song)
    {
        int stepsPerBar = song.BeatsPerBar * 2;
        // Seconds per eighth note: 0.375 at 80 bpm.
        double step = 60.0 / song.Bpm / 2;
        int bars = 0;
        var sections = new List<(Part part, Instrument lead, int firstBar, int index)>();
        for (int i = 0; i < song.Form.Length; i++)
        {
            var part = song.Parts[song.Form[i]];
            int partBars = part.Chords.Split('|').Length;
            Notes.Parse(part.Melody, stepsPerBar);
            // Section starts are counted from the chords alone, so a melody of another length
            // would run into the next section or leave a hole before it. Failing here stops the
            // render before anything is mixed.
            if (Notes.TotalSteps(part.Melody) != partBars * stepsPerBar)
            {
                throw new FormatException($"{song.File} part {song.Form[i]}: melody and chords differ in length.");
            }
            // At this point bars counts only the earlier sections, which makes it the index of
            // this section's first bar. Leads start over when there are more sections than leads.
            sections.Add((part, song.Leads[i % song.Leads.Length], bars, i));
            bars += partBars;
        }
        // Music_1 has 4 sections of 8 bars, so 32 * 8 * 0.375 gives a loop of 96 s.
        double seconds = bars * stepsPerBar * step;
        // The seed comes from the file name, so a song gets the same seed on each run, and
        // renaming it can change its random variation.
        var c = new Canvas(seconds, Dsp.StableSeed(song.File), loop: true);
        var st = song.Style;

        // Turns a step number into seconds and delays the odd steps by the swing share of a step.
        // At 104 bpm with swing 0.18, step 3 moves from about 0.865 s to 0.917 s. Bars have an
        // even number of steps, so a step that is odd in the song is also odd in its bar. Starts
        // that fall between whole steps are not delayed; the tolerance only absorbs rounding.
        double When(double s) => s * step + (((int)Math.Round(s) % 2 == 1 && Math.Abs(s - Math.Round(s)) < 1e-9) ? st.Swing * step : 0);

        foreach (var (part, lead, firstBar, index) in sections)
        {
            double origin = firstBar * stepsPerBar;
            foreach (var n in Notes.Parse(part.Melody, stepsPerBar))
            {
                double s = origin + n.Start;
                // Start counts from the beginning of the section, and sections begin on a bar
                // line, so a remainder of 0 marks the first step of a bar.
                bool downbeat = Math.Abs(n.Start % stepsPerBar) < 1e-9;
                // Drawn once per note and not per pitch, so pitches that sound together share one
                // level.
                double vel = (downbeat ? 0.62 : 0.52) * c.Rng.Range(0.92, 1.0);
                foreach (double m in n.Midi)
                {
                    // The lead instruments used in the songs above ignore the length and ring out
                    // in full, so a short note overlaps the next one.
                    c.Mix(When(s), Instruments.Render(lead, Dsp.MidiToHz(m), n.Length * step, vel, c.Rng));
                }
            }

            string[] barChords = part.Chords.Split('|');
            for (int b = 0; b < barChords.Length; b++)
            {
                string[] chords = barChords[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Integer division, so the number of chords should divide the steps: two chords in
                // 8 steps get 4 each, but three would get 2 each and leave the last two steps
                // without accompaniment. A bar with no chord at all throws a division by zero.
                int each = stepsPerBar / chords.Length;
                for (int k = 0; k < chords.Length; k++)
                {
                    var chord = Chord.Parse(chords[k]);
                    double s0 = origin + b * stepsPerBar + k * each;
                    // Voicing folds the chord into the twelve notes from MIDI 52 up, which keeps
                    // the pad in one register as the chords change. For C the root lands on 60,
                    // and 64 and 67 drop an octave, giving 52, 55, 60.
                    foreach (int m in chord.Voicing(52))
                    {
                        // Pads start on the straight grid, without swing. Each one fades for 0.7 s
                        // after its chord ends, which blends it into the next.
                        c.Mix(s0 * step, Instruments.Render(Instrument.Pad, Dsp.MidiToHz(m), each * step, st.PadLevel, c.Rng));
                    }
                    int[] arp = chord.Voicing(60);
                    // For C this gives 48, 55 and 60. A fixed 7 semitones works as the fifth
                    // because each quality that Chord.Parse accepts contains that interval.
                    int[] bassNotes = [chord.Root(43), chord.Root(43) + 7, chord.Root(43) + 12];
                    for (int j = 0; j < each; j++)
                    {
                        // Counts steps from the start of the bar, not of the chord, so a second
                        // chord in the bar carries on with the pattern: with two chords in 8 steps
                        // it reads characters 4 to 7.
                        int pat = k * each + j;
                        double s = s0 + j;
                        char a = st.Arp[pat % st.Arp.Length];
                        if (char.IsDigit(a))
                        {
                            // Digits beyond the chord's size wrap around: on a triad, 3 plays the
                            // lowest tone again, while on a seventh chord it plays the top one.
                            int idx = (a - '0') % arp.Length;
                            c.Mix(When(s), Instruments.Render(st.ArpVoice, Dsp.MidiToHz(arp[idx]), step, st.ArpLevel * c.Rng.Range(0.85, 1), c.Rng));
                        }
                        char bchar = st.Bass[pat % st.Bass.Length];
                        if (bchar != '.')
                        {
                            int len = 1;
                            // A bass note is held over the dots that follow it, up to the next
                            // mark or the end of the chord, so it never sustains under a different
                            // harmony on purpose. In "R...5..." under a single chord, both notes
                            // last 4 steps.
                            while (j + len < each && st.Bass[(pat + len) % st.Bass.Length] == '.')
                            {
                                len++;
                            }
                            int m = bchar switch { '5' => bassNotes[1], '8' => bassNotes[2], _ => bassNotes[0] };
                            // Sounding for 90% of the held time makes room for the release before
                            // the next bass note.
                            c.Mix(When(s), Instruments.Render(Instrument.Bass, Dsp.MidiToHz(m), len * step * 0.9, 0.42, c.Rng));
                        }
                        // The index is the zero-based position in Form, so a value of 2 brings the
                        // drums in with the third section.
                        if (index >= song.DrumsFromSection)
                        {
                            // Kick and Shaker have no use for a frequency and get 0; Block is
                            // pitched and gets 1050 Hz.
                            Drum(c, st.Kick[pat % st.Kick.Length], When(s), Instrument.Kick, 0, 0.32);
                            Drum(c, st.Shaker[pat % st.Shaker.Length], When(s), Instrument.Shaker, 0, 0.22);
                            Drum(c, st.Block[pat % st.Block.Length], When(s), Instrument.Block, 1050, 0.1);
                        }
                    }
                }
            }
        }
        // Filtering has to happen here, on the looping canvas, because Master.Finish skips its own
        // filters for loops so as not to break the seam.
        c.HighPass(45).LowPass(7500).Reverb(st.Wet, 0.55, 0.6);
        return c.Data;
    }

    /// <summary>
    /// Mixes one drum step. Marks other than 'x' and '.' count as soft hits at 0.55, so a soft
    /// shaker at level 0.22 comes to 0.121 before the random variation.
    /// </summary>
    static void Drum(Canvas c, char mark, double at, Instrument inst, double freq, double level)
    {
        // Returning before the random draw means that a rest leaves the Rng where it was.
        if (mark == '.')
        {
            return;
        }
        double vel = (mark == 'x' ? 1 : 0.55) * level * c.Rng.Range(0.9, 1);
        // The 0.2 is a duration that the three drum voices ignore.
        c.Mix(at, Instruments.Render(inst, freq, 0.2, vel, c.Rng));
    }
}

/// <summary>A chord symbol: root letter, optional #/b, then m, 7, maj7, m7, sus2, sus4, 6 or nothing.</summary>
public sealed record Chord(int PitchClass, int[] Intervals)
{
    /// <summary>
    /// Reads the root letter, then the accidentals, and takes the rest as the quality: "F#m" gives
    /// pitch class 6 with a minor triad. The symbol must not be empty, since its first character is
    /// read unchecked; Render drops empty entries when it splits a bar.
    /// </summary>
    public static Chord Parse(string symbol)
    {
        int i = 1;
        // The octave digit only completes a note name for Notes.Midi; the remainder by 12 removes
        // it again.
        int pc = Notes.Midi(symbol[0] + "0") % 12;
        while (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b'))
        {
            // Adding 11 modulo 12 lowers by a semitone without going negative: for Bb, 11 becomes
            // 22 % 12 = 10. Repeated accidentals add up.
            pc = (pc + (symbol[i] == '#' ? 1 : 11)) % 12;
            i++;
        }
        // Semitones above the root. The whole remaining text must match, case included, so "m" and
        // "maj7" cannot be confused and a typing error throws instead of falling back to a major
        // chord.
        int[] intervals = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "6" => [0, 4, 7, 9],
            var q => throw new FormatException($"Unknown chord quality \"{q}\" in {symbol}."),
        };
        return new Chord(pc, intervals);
    }

    /// <summary>The lowest MIDI note of this root at or above <paramref name="floor"/>.</summary>
    public int Root(int floor) => floor + ((PitchClass - floor % 12 + 12) % 12);

    /// <summary>Close voicing: every chord tone placed in the octave starting at <paramref name="floor"/>, sorted.</summary>
    public int[] Voicing(int floor) => Intervals.Select(iv => Root(floor) + iv).Select(m => m >= floor + 12 ? m - 12 : m)
        .Select(m => m < floor ? m + 12 : m).OrderBy(m => m).ToArray();
}
