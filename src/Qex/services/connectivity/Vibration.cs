using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// Shakes the player's hands, with a stored on/off switch ("vibroEnabled"). On a computer the shaker
/// is a connected gamepad's rumble (<see cref="AppInfo.Haptics"/>); where the host has none the state
/// becomes <see cref="code_invalid"/> and vibration stays off for the run. Without a pad plugged in
/// it is silent.
/// </summary>
public static class Vibration
{
    /// <summary>The phone plugin's class name, kept for the failure text.</summary>
    public const string plugin_class = "com.qexplugins.nativevibration.Vibration";

    /// <summary>The stored switch.</summary>
    public const string settings_enabled = "vibroEnabled";

    public const int code_invalid = -5;
    public const int code_unknown = -1;
    public const int code_disabled = 0;
    public const int code_enabled = 1;

    private const float RumbleStrength = 0.6f;

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    /// <summary>The state code: −5 unusable, −1 not read yet, 0 off, 1 on.</summary>
    public static int valid_state => s_state.Value.Code;

    /// <summary>Raised with the new switch; a failing listener is logged and the others still run.</summary>
    public static event Action<bool>? OnVibroEnabled
    {
        add => s_state.Value.Enabled += value;
        remove => s_state.Value.Enabled -= value;
    }

    /// <summary>Turns vibration on or off, storing the choice when <paramref name="save_settings"/>.</summary>
    public static void SetEnabled(bool enabled, bool save_settings)
    {
        var state = s_state.Value;
        if (save_settings)
        {
            Engine.Current.Prefs.SetInt(settings_enabled, enabled ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        if (state.Code != code_invalid) state.Code = enabled ? code_enabled : code_disabled;
        var listeners = state.Enabled;
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<bool>>())
        {
            try { listener(enabled); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e, "Vibration"); }
        }
    }

    /// <summary>True when vibration is on (read from the stored switch the first time).</summary>
    public static bool IsEnabled()
    {
        var state = s_state.Value;
        if (state.Code == code_unknown) state.Code = Engine.Current.Prefs.GetInt(settings_enabled, 1) == 1 ? code_enabled : code_disabled;
        return state.Code == code_enabled;
    }

    /// <summary>Shakes for <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (Device() is { } haptics) haptics.Rumble(RumbleStrength, milliseconds / 1000.0);
    }

    /// <summary>Shakes in a pattern: pause, shake, pause, shake… in milliseconds.</summary>
    public static void VibratePattern(long[] pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (Device() is not { } haptics) return;
        var state = s_state.Value;
        CoroutineHandler.Stop(state.Pattern);
        state.Pattern = CoroutineHandler.Start(Play(haptics, (long[])pattern.Clone()), bindOnScene: false);
    }

    /// <summary>Stops any shaking.</summary>
    public static void Cancel()
    {
        if (Device() is not { } haptics) return;
        CoroutineHandler.Stop(s_state.Value.Pattern);
        haptics.Stop();
    }

    /// <summary>Platforms with something to shake: the phone's motor, a computer's gamepad.</summary>
    public static bool IsAllowPlatform(RuntimePlatform platform) => platform is RuntimePlatform.Android
        or RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    // The shaker when vibration is on and the host has one; a host without one makes it unusable for good.
    private static IHaptics? Device()
    {
        var engine = Engine.Current;
        if (!IsAllowPlatform(engine.App.Platform) || !IsEnabled()) return null;
        var state = s_state.Value;
        if (state.Haptics is null)
        {
            state.Haptics = engine.App.Haptics;
            if (state.Haptics is null)
            {
                Log.Warning("Vibration: " + plugin_class + " class not found!\n");
                state.Code = code_invalid;
                return null;
            }
        }
        return state.Haptics;
    }

    private static IEnumerator Play(IHaptics haptics, long[] pattern)
    {
        for (int i = 0; i < pattern.Length; i++)
        {
            double seconds = Math.Max(0, pattern[i]) / 1000.0;
            if (i % 2 == 1) haptics.Rumble(RumbleStrength, seconds);
            if (seconds > 0) yield return new WaitForSecondsRealtime((float)seconds);
        }
    }

    private sealed class State
    {
        public int Code = code_unknown;
        public IHaptics? Haptics;
        public Routine? Pattern;
        public Action<bool>? Enabled;
    }
}
