using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Furrow.Engine;

/// <summary>
/// PNG files: written as 8-bit RGBA with StbImageWriteSharp, read with StbImageSharp (every bit depth
/// and colour type, interlaced too). The decoder neither checks chunk checksums nor notices a file
/// cut short, so the chunk structure is walked first: a damaged or truncated file is refused with a
/// message naming the fault, and a small file announcing an enormous picture is refused before any
/// pixel memory is taken.
/// </summary>
public static class Png
{
    /// <summary>The largest side a picture may have unless the caller says otherwise.</summary>
    public const int DefaultMaxSide = 8192;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>The width and height the header chunk declares; false when there is no header chunk.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out long width, out long height)
    {
        width = height = 0;
        if (!IsPng(data) || data.Length < 24 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        return true;
    }

    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool bottomRowFirst)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        var rgba = new byte[width * height * 4];
        var rows = MemoryMarshal.AsBytes(pixels);
        int stride = width * 4;
        for (int row = 0; row < height; row++)
        {
            int from = bottomRowFirst ? height - 1 - row : row;
            rows.Slice(from * stride, stride).CopyTo(rgba.AsSpan(row * stride));
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// Decodes a PNG to RGBA rows from the top. Throws <see cref="InvalidDataException"/> naming the
    /// fault when the file is not a PNG, is cut short or damaged, declares more than
    /// <paramref name="maxSide"/> pixels a side, or does not decode.
    /// </summary>
    public static DecodedImage Decode(byte[] data, int maxSide = DefaultMaxSide)
    {
        var (width, height) = CheckChunks(data);
        DecodedImage.CheckSize(width, height, maxSide, "PNG");
        return DecodedImage.Decode(data, (int)width, (int)height, "PNG");
    }

    /// <summary>
    /// Walks the chunks from the signature to the end chunk, checking each one's length and checksum;
    /// returns the size the header chunk declares.
    /// </summary>
    static (long Width, long Height) CheckChunks(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new InvalidDataException("not a PNG file: the signature is missing");
        for (int at = 8; ; )
        {
            if (at + 12 > data.Length)
                throw new InvalidDataException($"the PNG is cut short (no end chunk; the file stops at byte {data.Length})");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            if (length > int.MaxValue || at + 12L + length > data.Length)
                throw new InvalidDataException($"the PNG is cut short (the chunk at byte {at} runs past the end)");
            var type = data.Slice(at + 4, 4);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(data.Slice(at + 4, 4 + (int)length)) != stored)
                throw new InvalidDataException($"the PNG is damaged (the {ChunkName(type)} chunk at byte {at} has a bad checksum)");
            if (at == 8 && (!type.SequenceEqual("IHDR"u8) || length != 13))
                throw new InvalidDataException("the PNG does not start with its header chunk");
            if (type.SequenceEqual("IEND"u8))
            {
                TryReadSize(data, out long width, out long height);
                return (width, height);
            }
            at += 12 + (int)length;
        }
    }

    static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = type[i] is >= 0x21 and <= 0x7E ? (char)type[i] : '?';
        return new string(name);
    }
}
