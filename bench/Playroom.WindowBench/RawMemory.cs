using System.Globalization;
using Raylib_cs;

namespace Playroom.WindowBench;

/// <summary>
/// The memory floor of a window like the game's: a bare raylib program (this runtime, this GL) that
/// keeps as many texture bytes on the GPU as the menu does and draws them for a while, with no
/// engine, vector library, text shaping or sounds. What the game holds beyond it is its own.
/// </summary>
internal static class RawMemory
{
    public static int Run(int textures, double megabytes, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "raw memory floor");
        int side = Math.Max(1, (int)Math.Sqrt(megabytes * 1048576.0 / 4.0 / Math.Max(1, textures)));
        var loaded = new List<Texture2D>();
        var pixels = new byte[side * side * 4];
        new Random(1).NextBytes(pixels);
        unsafe
        {
            fixed (byte* data = pixels)
                for (int i = 0; i < textures; i++)
                    loaded.Add(Raylib.LoadTextureFromImage(new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }));
        }
        Raylib.SetTargetFPS(60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            for (int i = 0; i < loaded.Count; i++)
                Raylib.DrawTexturePro(loaded[i], new Rectangle(0, 0, side, side), new Rectangle(i % 16 * 80, i / 16 * 80, 78, 78), default, 0, Color.White);
            Raylib.EndDrawing();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"a bare raylib window with {textures} textures of {side}x{side} ({textures * (double)side * side * 4 / 1048576.0:0.0} MB) drawn for {seconds:0} s"));
        Console.WriteLine(Figures.Line("resident memory", [Figures.SelfMegabytes("VmRSS")], "MB", double.PositiveInfinity));
        Figures.Emit("rss.floor.mb", Figures.SelfMegabytes("VmRSS"));
        Figures.Emit("rss.floor.peak.mb", Figures.SelfMegabytes("VmHWM"));
        Console.WriteLine("resident memory by kind: " + Figures.MemoryMap(Environment.ProcessId));
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return 0;
    }
}
