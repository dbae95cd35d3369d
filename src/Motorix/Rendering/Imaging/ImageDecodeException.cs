namespace Motorix;

/// <summary>An encoded picture is malformed, truncated or uses a feature the decoders do not support.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException() { }
    public ImageDecodeException(string message) : base(message) { }
    public ImageDecodeException(string message, Exception inner) : base(message, inner) { }
}
