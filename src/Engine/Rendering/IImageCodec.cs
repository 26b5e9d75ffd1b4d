namespace Engine.Rendering;

/// <summary>Image file decoding and encoding; needs no window.</summary>
public interface IImageCodec
{
    /// <summary>Decodes a PNG, JPEG, BMP or GIF file. Raises <see cref="InvalidDataException"/> naming the problem when it cannot.</summary>
    ImageData Decode(ReadOnlySpan<byte> file);

    byte[] EncodePng(ImageData image);
}
