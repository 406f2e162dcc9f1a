using StbImageSharp;

namespace Furrow.Engine;

/// <summary>
/// JPEG files (baseline and progressive), read with StbImageSharp. The declared size is read from the
/// frame header first, so a small file announcing an enormous picture is refused before any pixel
/// memory is taken.
/// </summary>
public static class Jpeg
{
    /// <summary>True when the bytes start like a JPEG file (SOI then a marker).</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) =>
        data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>
    /// The width and height the file's frame header (SOF marker) declares, walking the marker segments
    /// from the start; false when no frame header is found before the data ends.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (!IsJpeg(data)) return false;
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return false;
            byte marker = data[at + 1];
            if (marker == 0xFF) { at++; continue; }                         // fill byte
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) { at += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) return false;             // end or scan data before any frame
            int length = (data[at + 2] << 8) | data[at + 3];
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (at + 9 > data.Length || length < 7) return false;
                height = (data[at + 5] << 8) | data[at + 6];
                width = (data[at + 7] << 8) | data[at + 8];
                return true;
            }
            at += 2 + length;
        }
        return false;
    }

    /// <summary>True when the file ends with the end-of-image marker (trailing zero padding allowed).</summary>
    public static bool EndsWithEndMarker(ReadOnlySpan<byte> data)
    {
        int end = data.Length;
        while (end > 0 && data[end - 1] == 0) end--;
        return end >= 4 && data[end - 2] == 0xFF && data[end - 1] == 0xD9;
    }

    /// <summary>
    /// Decodes a JPEG to RGBA rows from the top. Throws <see cref="InvalidDataException"/> naming the
    /// fault when the file has no frame header, declares more than <paramref name="maxSide"/> pixels a
    /// side, or does not decode.
    /// </summary>
    public static DecodedImage Decode(byte[] data, int maxSide)
    {
        if (!TryReadSize(data, out int width, out int height))
            throw new InvalidDataException("not a JPEG file with a frame header");
        DecodedImage.CheckSize(width, height, maxSide, "JPEG");
        // The decoder fills a missing scan with grey; a file cut short is refused here instead.
        if (!EndsWithEndMarker(data))
            throw new InvalidDataException("the JPEG is cut short (no end-of-image marker)");
        return DecodedImage.Decode(data, width, height, "JPEG");
    }
}
