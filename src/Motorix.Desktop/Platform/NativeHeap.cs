using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>
/// Keeps the C heap from growing without end under picture churn. The window's textures (a software
/// GPU keeps them in ordinary memory) and the vector library's buffers are megabytes each, made and
/// freed on several threads as scenes come and go. By default the C library raises its threshold for
/// giving such blocks their own mapping after the first ones are freed, after which they land inside
/// heaps that fragment and never shrink: resident memory then climbs for as long as the game runs. A
/// fixed threshold keeps every large block in a mapping of its own that goes back to the system
/// when freed. The C library also gives every thread that allocates at once a heap (an arena) of
/// its own, up to eight per core: the picture workers of a scene switch leave a dozen arenas, each
/// holding pages of freed small blocks, so the game keeps to <see cref="Arenas"/>.
/// </summary>
public static unsafe class NativeHeap
{
    /// <summary>Blocks at least this large get their own mapping.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>C heaps the threads share (the main thread's and one more for the workers).</summary>
    public const int Arenas = 2;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX

    private static bool s_done;
    private static delegate* unmanaged[Cdecl]<nuint, int> s_trim;

    /// <summary>Applies the setting (Linux with glibc; elsewhere nothing happens). Call first thing in Main.</summary>
    public static void Tune()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return;
        var set = (delegate* unmanaged[Cdecl]<int, int, int>)mallopt;
        set(MmapThreshold, LargeBlockBytes);
        set(ArenaMax, Arenas);
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) s_trim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
    }

    /// <summary>
    /// Hands the free pages inside the C heaps back to the system. The small blocks a left scene
    /// freed (the GPU driver's and the vector library's bookkeeping) leave whole pages free in the
    /// middle of the heaps, which the C library only returns from their tops on its own. Safe on any
    /// thread; it takes a few milliseconds, so call it off the main thread. Nothing happens before
    /// <see cref="Tune"/> or off glibc.
    /// </summary>
    public static void Trim()
    {
        var trim = s_trim;
        if (trim != null) trim(0);
    }
}
