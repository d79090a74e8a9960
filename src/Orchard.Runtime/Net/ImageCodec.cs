using StbImageSharp;
using StbImageWriteSharp;

namespace Orchard.Runtime;

/// <summary>Decodes pictures (PNG, JPEG and the other common kinds) to RGBA and encodes them as PNG.</summary>
public static class ImageCodec
{
    /// <summary>
    /// Decodes <paramref name="encoded"/> into a texture. The size is read from the header first and refused
    /// above the limits before anything is decoded, since a tiny file can claim a huge picture; compressed data
    /// that would inflate past that size is refused too. Slow for large pictures: call it off the frame thread.
    /// </summary>
    /// <exception cref="InvalidDataException">Not a picture, or larger than the limits allow.</exception>
    public static TextureData Decode(byte[] encoded, ImageLimits? limits = null)
    {
        limits ??= ImageLimits.Default;
        if (encoded.Length > limits.MaxBytes)
        {
            throw new InvalidDataException($"Image data of {encoded.Length} bytes exceeds the limit of {limits.MaxBytes} bytes.");
        }

        StbImageSharp.ImageInfo? info;
        using (var header = new MemoryStream(encoded, writable: false))
        {
            info = StbImageSharp.ImageInfo.FromStream(header);
        }

        if (info is not { Width: > 0, Height: > 0 } size)
        {
            throw new InvalidDataException("Not a recognised image.");
        }

        if (size.Width > limits.MaxWidth || size.Height > limits.MaxHeight)
        {
            throw new InvalidDataException(
                $"Image of {size.Width}x{size.Height} pixels exceeds the limit of {limits.MaxWidth}x{limits.MaxHeight}.");
        }

        if (PngInflation.IsPng(encoded))
        {
            PngInflation.Check(encoded);
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A ported C decoder: damaged data can surface as any of several exception types.
            throw new InvalidDataException($"Damaged image: {e.Message}", e);
        }

        return new TextureData(image.Width, image.Height, image.Data);
    }

    /// <summary>The texture as a PNG file.</summary>
    public static byte[] EncodePng(TextureData texture)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
