using System.Runtime.InteropServices;
using StbImageSharp;

namespace Furrow.Engine;

/// <summary>A decoded picture: RGBA pixels row by row from the top, as image files store them.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels)
{
    /// <summary>
    /// Decodes <paramref name="data"/> with StbImageSharp to RGBA. The caller has already checked the
    /// file's structure and read the size its header declares; a decode that fails, or gives another
    /// size, is refused with <see cref="InvalidDataException"/> naming <paramref name="kind"/>.
    /// </summary>
    internal static DecodedImage Decode(byte[] data, int width, int height, string kind)
    {
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the {kind} does not decode: " + e.Message, e);
        }
        if (result is null || result.Width != width || result.Height != height || result.Data.Length < width * height * 4)
            throw new InvalidDataException($"the {kind} does not decode");
        var pixels = new Color32[width * height];
        MemoryMarshal.Cast<byte, Color32>(result.Data.AsSpan(0, pixels.Length * 4)).CopyTo(pixels);
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>
    /// Refuses a declared size that is empty or more than <paramref name="maxSide"/> pixels a side,
    /// with <see cref="InvalidDataException"/> naming <paramref name="kind"/>.
    /// </summary>
    internal static void CheckSize(long width, long height, int maxSide, string kind)
    {
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"the {kind} declares an empty picture ({width}x{height})");
        if (width > maxSide || height > maxSide)
            throw new InvalidDataException($"too large a picture ({width}x{height}, at most {maxSide} a side)");
    }
}
