namespace Motorix.Audio;

/// <summary>Audio sources, listener and the mixer that plays them (filled in by the audio module).</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Engine engine) { _ = engine; }

    /// <summary>Advances play positions by the frame's real step.</summary>
    internal void Update(double realStep) { _ = realStep; }
}
