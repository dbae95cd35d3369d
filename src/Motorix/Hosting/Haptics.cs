namespace Motorix;

/// <summary>
/// Something that can shake in the player's hands (a gamepad's rumble motors). The host fills
/// <see cref="AppInfo.Haptics"/> where it has one; without it the game is silent in this respect.
/// </summary>
public interface IHaptics
{
    /// <summary>True while a device that can rumble is connected.</summary>
    bool IsAvailable { get; }

    /// <summary>Rumbles at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>; false when nothing rumbled.</summary>
    bool Rumble(float strength, double seconds);

    /// <summary>Stops any rumble at once.</summary>
    void Stop();
}
