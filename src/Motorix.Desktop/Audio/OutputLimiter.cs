using System.Runtime.InteropServices;
using Motorix.Audio;
using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>
/// The engine's <see cref="PeakLimiter"/> on the device's final mix: raylib hands every mixed buffer
/// (interleaved float stereo, before it goes to the sound card) to <see cref="Process"/> on its audio
/// thread, so a win fanfare, a praise line, an effect and the music landing together never clip.
/// The limiter's state is touched on that thread only.
/// </summary>
public sealed unsafe class OutputLimiter
{
    /// <summary>Channels of raylib's device mix.</summary>
    public const int DeviceChannels = 2;

    /// <summary>
    /// The rate the limiter's times are worked out for. raylib opens the device at its own rate
    /// (48 or 44.1 kHz); at 44.1 kHz the look-ahead and release are 9 % longer, which changes nothing
    /// that matters: the ceiling holds at any rate.
    /// </summary>
    public const int AssumedDeviceRate = 48000;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MixedProcessor(void* buffer, uint frames);

    private readonly MixedProcessor _callback; // held here: native code keeps only the pointer
    private readonly IntPtr _pointer;
    private bool _attached;

    public OutputLimiter(int sampleRate = AssumedDeviceRate, int channels = DeviceChannels)
    {
        Limiter = new PeakLimiter(sampleRate, channels);
        _callback = Process;
        _pointer = Marshal.GetFunctionPointerForDelegate(_callback);
    }

    /// <summary>The limiter (read its figures from the audio thread's side only while detached).</summary>
    public PeakLimiter Limiter { get; }

    /// <summary>True while raylib runs its mix through this limiter.</summary>
    public bool Attached => _attached;

    /// <summary>Limits <paramref name="frames"/> interleaved float frames in place; never throws into native code.</summary>
    public void Process(void* buffer, uint frames)
    {
        if (buffer is null || frames == 0) return;
        long count = (long)frames * Limiter.Channels;
        if (count > int.MaxValue) return;
        try { Limiter.Process(new Span<float>(buffer, (int)count)); }
        catch (Exception) { } // an exception must never cross into the audio thread's native frames
    }

    /// <summary>Puts the limiter on the device's mix (once the device is open).</summary>
    public void Attach()
    {
        if (_attached) return;
        Raylib.AttachAudioMixedProcessor((delegate* unmanaged[Cdecl]<void*, uint, void>)_pointer);
        _attached = true;
    }

    /// <summary>Takes the limiter off the mix (before the device closes).</summary>
    public void Detach()
    {
        if (!_attached) return;
        Raylib.DetachAudioMixedProcessor((delegate* unmanaged[Cdecl]<void*, uint, void>)_pointer);
        _attached = false;
        GC.KeepAlive(_callback);
    }
}
