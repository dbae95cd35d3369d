namespace Motorix.Desktop;

/// <summary>
/// What one windowed frame cost the main thread (seconds; the wait for the frame rate and the
/// buffer swap left out), and where the biggest known parts of it went.
/// </summary>
/// <param name="Frame">The frame's number (1: the first).</param>
/// <param name="Work">Everything the main thread did for the frame.</param>
/// <param name="Paint">Painting the draw list, uploads and first rasters included.</param>
/// <param name="Awaited">Pictures drawn blank at the frame's end, their first raster still on a worker.</param>
/// <param name="Upload">Moving sprite pixels to the GPU.</param>
/// <param name="Text">Laying out and drawing text blocks, and their uploads.</param>
/// <param name="Collections">Garbage collections that ran during the frame (any generation).</param>
public readonly record struct FrameCost(int Frame, double Work, double Paint, int Awaited, double Upload, double Text, int Collections)
{
    /// <summary>"12.3 ms (paint 10.1: uploads 8.2, text 1.0; 0 pictures awaited, 1 collections)".</summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Work * 1000:0.0} ms (paint {Paint * 1000:0.0}: uploads {Upload * 1000:0.0}, text {Text * 1000:0.0}; {Awaited} pictures awaited, {Collections} collections)");
}
