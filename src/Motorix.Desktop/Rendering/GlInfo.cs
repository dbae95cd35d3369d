using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>What the OpenGL driver says about itself, asked on the thread that holds the window's context.</summary>
internal static partial class GlInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>"vendor renderer (OpenGL version)", or null when the driver cannot be asked.</summary>
    public static string? Describe()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer));
            if (string.IsNullOrEmpty(renderer)) return null;
            var vendor = Marshal.PtrToStringUTF8(GetString(GlVendor));
            var version = Marshal.PtrToStringUTF8(GetString(GlVersion));
            return (string.IsNullOrEmpty(vendor) ? "" : vendor + " ") + renderer + (string.IsNullOrEmpty(version) ? "" : " (OpenGL " + version + ")");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
