/*
 * Names two sample assets and synthesises the beep: EnsureBeep writes a 44-byte WAV header, whose
 * sizes come from the frame count worked out beforehand, then computes the samples one by one.
 */
using System.Text;

namespace Playroom.App;

/// <summary>Files the sample screen needs, written when a fresh checkout lacks them.</summary>
internal static class SampleContent
{
    public const string SunSprite = "sprites/sample/sun.svg";
    public const string BeepSound = "Sounds/sample_beep.wav";

    /// <summary>Writes a short, soft two-tone beep (16-bit mono WAV) unless the file exists.</summary>
    public static void EnsureBeep(string file)
    {
        if (File.Exists(file)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        const int rate = 22050;
        const double seconds = 0.35;
        int frames = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(file), Encoding.ASCII);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of remaining header plus two per frame, so 7717
        // frames give 15470.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / rate;
            double freq = t < seconds / 2 ? 660 : 880;
            // The 10 ms linear rise avoids a click at the start; the decay leaves about 12% at the
            // end.
            double env = Math.Min(1, t / 0.01) * Math.Exp(-6 * t);
            w.Write((short)(Math.Sin(2 * Math.PI * freq * t) * env * 0.4 * short.MaxValue));
        }
    }
}
