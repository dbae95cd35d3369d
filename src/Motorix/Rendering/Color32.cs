namespace Motorix;

/// <summary>A pixel with four 8-bit channels and straight (not premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>The same colour in 0..1 channels.</summary>
    public Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>Rounds each 0..1 channel (clamped) to 8 bits.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
