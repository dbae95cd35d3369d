namespace Motorix.Audio;

/// <summary>
/// The ears of the scene. The master volume and the global pause belong to the engine's audio
/// system and are reached through the statics here; the component itself only marks that a scene
/// listens (sources play whether or not one is enabled, so a scene without one is not silent).
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the current engine.</summary>
    public static float Volume { get => Engine.Current.Audio.MasterVolume; set => Engine.Current.Audio.MasterVolume = value; }

    /// <summary>Pauses every source except those ignoring the listener pause.</summary>
    public static bool Pause { get => Engine.Current.Audio.Paused; set => Engine.Current.Audio.Paused = value; }

    protected override void OnEnable() => Engine.Audio.ListenerCount++;

    protected override void OnDisable() => Engine.Audio.ListenerCount--;
}
