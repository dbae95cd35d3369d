using Motorix;

namespace Qex;

/// <summary>
/// Holds the desktop's screensaver back while a scene wants the screen on, through
/// <see cref="PlatformServices.ScreenSaver"/>; where no screensaver answers it does nothing. One hold
/// per engine, released when asked or with the engine.
/// </summary>
public sealed class ScreenAwake : IDisposable
{
    /// <summary>What the desktop is told when it asks why the screen stays on.</summary>
    public const string Reason = "A game scene that keeps the screen on";

    private static readonly EngineLocal<ScreenAwake> s_state = new(_ => new ScreenAwake());

    private IDisposable? _hold;

    /// <summary>True while the screensaver is held back.</summary>
    public static bool IsHeld => s_state.Peek()?._hold is not null;

    /// <summary>Holds the screensaver back (<paramref name="keepAwake"/>) or lets it come again.</summary>
    public static void Keep(bool keepAwake)
    {
        var state = s_state.Value;
        if (keepAwake == (state._hold is not null)) return;
        if (!keepAwake)
        {
            state.Release();
            return;
        }
        if (PlatformServices.Current.ScreenSaver is not { } saver) return;
        try { state._hold = saver.Inhibit(Reason); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("ScreenAwake: the screensaver could not be held back (" + e.GetType().Name + " - " + e.Message + ").");
        }
    }

    private void Release()
    {
        var hold = _hold;
        _hold = null;
        try { hold?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("ScreenAwake: the screensaver hold could not be released (" + e.GetType().Name + " - " + e.Message + ").");
        }
    }

    /// <inheritdoc />
    public void Dispose() => Release();
}
