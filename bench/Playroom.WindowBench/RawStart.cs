using System.Diagnostics;
using Raylib_cs;

namespace Playroom.WindowBench;

/// <summary>
/// The start-up floor: a bare raylib program (this runtime, this GL) that opens a window like the
/// game's, uploads as many texture bytes as the menu draws and shows its first frame, with no engine,
/// content, vector library, text shaping or sounds. It reports that frame as the game does.
/// </summary>
internal static class RawStart
{
    public static int Run(int textures, double megabytes)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "raw start-up floor");
        int side = Math.Max(1, (int)Math.Sqrt(megabytes * 1048576.0 / 4.0 / Math.Max(1, textures)));
        var pixels = new byte[side * side * 4];
        new Random(1).NextBytes(pixels);
        var loaded = new List<Texture2D>();
        unsafe
        {
            fixed (byte* data = pixels)
                for (int i = 0; i < textures; i++)
                    loaded.Add(Raylib.LoadTextureFromImage(new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }));
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        for (int i = 0; i < loaded.Count; i++)
            Raylib.DrawTexturePro(loaded[i], new Rectangle(0, 0, side, side), new Rectangle(i % 9 * 140, i / 9 * 140, 138, 138), default, 0, Color.White);
        Raylib.EndDrawing();
        var started = Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"First frame on screen {(DateTime.Now - started).TotalMilliseconds:0} ms after the process started.");
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return 0;
    }
}
