using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>The rumble motors of the first connected gamepad, through the window library.</summary>
internal sealed class GamepadHaptics : IHaptics
{
    private const int Pad = 0;

    /// <inheritdoc />
    public bool IsAvailable => Raylib.IsGamepadAvailable(Pad);

    /// <inheritdoc />
    public bool Rumble(float strength, double seconds)
    {
        if (!IsAvailable || seconds <= 0) return false;
        float s = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(Pad, s, s, (float)seconds);
        return true;
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (IsAvailable) Raylib.SetGamepadVibration(Pad, 0f, 0f, 0f);
    }
}
