using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>
/// What the desktop knows the window by: its class (X's WM_CLASS, which the desktop entry's
/// StartupWMClass names), its title and its icon. The window library takes the class from the title
/// the window is created with, so the window is created hidden under its class, then given the
/// product's name as title and the icon in several sizes, and only then shown: the window manager
/// sees all three when it first maps the window.
/// </summary>
internal static unsafe class WindowIdentity
{
    /// <summary>The icon sizes handed to the window manager (task bars and switchers pick the nearest).</summary>
    public static ReadOnlySpan<int> IconSizes => [16, 24, 32, 48, 64, 128, 256];

    /// <summary>A class the desktop can match: one word, no spaces (a class with spaces matches no desktop entry).</summary>
    public static string ClassFor(AppInfo app)
    {
        var chosen = string.IsNullOrWhiteSpace(app.WindowClass) ? app.ProductName : app.WindowClass;
        return string.Concat(chosen.Where(c => !char.IsWhiteSpace(c)));
    }

    /// <summary>Titles the hidden window, gives it the icon from <paramref name="iconFile"/> (SVG; none when null) and shows it.</summary>
    public static void Present(AppInfo app, SvgRasterizer svg, string? iconFile, Action<string> warn)
    {
        Raylib.SetWindowTitle(app.ProductName);
        if (iconFile is not null) SetIcon(svg, iconFile, warn);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static void SetIcon(SvgRasterizer svg, string file, Action<string> warn)
    {
        if (!File.Exists(file))
        {
            warn($"The window icon {file} is missing; the window shows none.");
            return;
        }
        var sizes = IconSizes;
        var pictures = new List<RgbaImage>(sizes.Length);
        try
        {
            foreach (var size in sizes)
            {
                var picture = svg.Rasterize(file, size, size);
                pictures.Add(picture);
                if (picture.IsPlaceholder) return; // the rasteriser said what was wrong
            }
            var images = stackalloc Image[pictures.Count];
            for (int i = 0; i < pictures.Count; i++)
            {
                // The pixels live in native memory (the rasteriser draws there), so the pointer stays put.
                images[i] = new Image
                {
                    Data = Unsafe.AsPointer(ref MemoryMarshal.GetReference(pictures[i].Pixels)),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, pictures.Count);
        }
        finally
        {
            foreach (var picture in pictures) picture.Dispose();
        }
    }

    /// <summary>Brings the window to the front, out of the task bar first when it was minimised.</summary>
    public static void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }
}
