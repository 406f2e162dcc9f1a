/*
 * Checks what Texture2D makes of PNG and JPEG bytes: the pixels it decodes, the files it refuses
 * and the state a refused load leaves. The files are built in memory by WritePng and Jpeg, or come
 * from one small embedded PNG whose pixels Expected computes; damaged ones are sound files with
 * bytes changed or cut off. Files hold their top row first while GetPixel32 counts y from the
 * bottom, so comparisons turn y over. AssertRefused loads into a small red texture and then checks
 * it against its first state.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>
/// Textures read and written as PNG and JPEG files: what the image library decodes, and what the
/// checks in front of it refuse (the library itself turns a damaged file into wrong pixels).
/// </summary>
public sealed class TextureTests
{
    // 3x5 RGB, rows filtered None, Sub, Up, Average, Paeth; pixel (x, y from the top) = (40x + 10y, 200 - 30x, 50y).
    const string FilteredPng = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAAFCAIAAAAPE8H1AAAALklEQVR4nGNgOMGgsYohoIeBkeuEkcYjBiBi4mIwgiBmkZQUyY+SQMQCFmAAIgAdaAm/wOSDAwAAAABJRU5ErkJggg==";

    static Color32 Expected(int x, int yFromTop) => new((byte)(x * 40 + yFromTop * 10), (byte)(200 - x * 30), (byte)(yFromTop * 50), 255);

    static Texture2D RedTexture()
    {
        var t = new Texture2D(2, 2);
        t.Fill(Color.Red);
        t.Apply();
        return t;
    }

    /// <summary>The file must be refused with <paramref name="message"/>, the texture left as it was.</summary>
    static void AssertRefused(byte[] file, string message, int maxSide = Png.DefaultMaxSide)
    {
        // No file passed here is 2x2, so a load that resized the texture before failing would show
        // in the size.
        var t = RedTexture();
        var e = Assert.Throws<InvalidDataException>(() => t.LoadImage(file, maxSide));
        Assert.Contains(message, e.Message);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(1, 1));
    }

    [Fact]
    public void Decodes_every_row_filter_with_the_top_row_last()
    {
        var t = Texture2D.FromPng(Convert.FromBase64String(FilteredPng));
        Assert.Equal((3, 5), (t.Width, t.Height));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(Expected(x, y), t.GetPixel32(x, 4 - y));
    }

    /// <summary>
    /// Width and height differ, so swapped axes would show, and alpha runs from 255 down to 195, so
    /// it has to be stored too.
    /// </summary>
    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        var t = new Texture2D(7, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 7; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 60), (byte)(x + y), (byte)(255 - x * 10)));
        t.Apply();
        var file = t.EncodeToPNG();
        Assert.True(Png.IsPng(file));
        var copy = Texture2D.FromPng(file);
        Assert.Equal(t.GetPixels32(), copy.GetPixels32());
    }

    /// <summary>
    /// A PNG with one chunk of image data, unfiltered rows of <paramref name="row"/>'s bytes, in the
    /// given colour type and bit depth, and optional palette and transparency chunks.
    /// </summary>
    static byte[] WritePng(int width, int height, byte colorType, byte bitDepth, Func<int, int, byte[]> row,
        byte[]? palette = null, byte[]? transparency = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Writes length, type, body and checksum. The length counts the body alone while the
        // checksum covers type and body, which is why those two are joined in one array first.
        void Chunk(string type, byte[] body)
        {
            var typed = new byte[4 + body.Length];
            System.Text.Encoding.ASCII.GetBytes(type, typed);
            body.CopyTo(typed, 4);
            var head = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            file.Write(head);
            file.Write(typed);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(typed));
            file.Write(crc);
        }
        // Bytes 10 to 12 stay zero, which in PNG means deflate, the standard row filters and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        Chunk("IHDR", header);
        if (palette is not null) Chunk("PLTE", palette);
        if (transparency is not null) Chunk("tRNS", transparency);
        using var raw = new MemoryStream();
        // The compressor has to be closed before raw is read, since closing writes its last block
        // and checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none. The bytes that follow are
                // written as given, not checked against colour type or depth.
                z.WriteByte(0);
                for (int x = 0; x < width; x++) z.Write(row(x, y));
            }
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The expected colour is that of pixel (1, 1) from the top. In the palette case (1 + 1 + 1) %
    /// 2 = 1 picks the second entry, 200, 100, 50, with the second alpha, 64. At 16 bits the high
    /// byte of each channel is kept, so 0x1234 becomes 0x12.
    /// </summary>
    public static TheoryData<string, byte[], Color32> Formats => new()
    {
        { "grey", WritePng(2, 2, 0, 8, (x, y) => [(byte)(100 + x + 10 * y)]), new Color32(111, 111, 111, 255) },
        { "grey and alpha", WritePng(2, 2, 4, 8, (x, y) => [(byte)(100 + x + 10 * y), 77]), new Color32(111, 111, 111, 77) },
        { "RGB", WritePng(2, 2, 2, 8, (x, y) => [1, (byte)(x + 2 * y), 250]), new Color32(1, 3, 250, 255) },
        { "RGB, 16 bits a channel", WritePng(2, 2, 2, 16, (x, y) => [0x12, 0x34, (byte)(0x50 + x + y), 0, 0xFF, 0xFF]), new Color32(0x12, 0x52, 0xFF, 255) },
        { "palette with transparency", WritePng(2, 2, 3, 8, (x, y) => [(byte)((x + y + 1) % 2)], palette: [10, 20, 30, 200, 100, 50], transparency: [255, 64]), new Color32(200, 100, 50, 64) },
        { "RGBA", WritePng(2, 2, 6, 8, (x, y) => [9, 8, 7, (byte)(60 * (x + y))]), new Color32(9, 8, 7, 120) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_colour_type_decodes_to_rgba(string format, byte[] file, Color32 bottomRight)
    {
        var t = Texture2D.FromPng(file, format);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(bottomRight, t.GetPixel32(1, 0)); // (1, 1) from the top is (1, 0) from the bottom
    }

    /// <summary>
    /// The file has 103 bytes: signature 0 to 7, IHDR 8 to 32, IDAT 33 to 90, IEND 91 to 102.
    /// Negative offsets count from the end, so -20 is byte 83, in the IDAT body, and -3 is byte
    /// 100, in the checksum of IEND. Byte 20 belongs to the height.
    /// </summary>
    [Theory]
    [InlineData(0, "not a PNG file")]                          // signature
    [InlineData(12, "does not start with its header chunk")]    // "IHDR" misspelled, its checksum fixed
    [InlineData(20, "the IHDR chunk at byte 8 has a bad checksum")]
    [InlineData(69, "the IDAT chunk at byte 33 has a bad checksum")] // the library alone decodes this one to wrong pixels
    [InlineData(-20, "the IDAT chunk at byte 33 has a bad checksum")]
    [InlineData(-3, "the IEND chunk at byte 91 has a bad checksum")]
    public void A_damaged_file_is_refused_and_the_texture_keeps_its_pixels(int at, string message)
    {
        var png = Convert.FromBase64String(FilteredPng);
        int i = at >= 0 ? at : png.Length + at;
        png[i] ^= 0x5A;
        // Recomputes the checksum over the type and the 13 header bytes (12 to 28), so that the
        // misspelled name is refused and not a bad checksum.
        if (at == 12) BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.HashToUInt32(png.AsSpan(12, 17)));
        AssertRefused(png, message);
    }

    /// <summary>
    /// Cuts fall inside chunks and between them: at length 91 header and image data are whole and
    /// only the end chunk is missing. Below 8 bytes not even the signature is complete.
    /// </summary>
    [Fact]
    public void A_file_cut_short_anywhere_is_refused_as_cut_short()
    {
        var png = Convert.FromBase64String(FilteredPng);
        for (int length = 0; length < png.Length; length++)
            AssertRefused(png[..length], length < 8 ? "not a PNG file" : "the PNG is cut short");
    }

    [Fact]
    public void A_picture_larger_than_allowed_is_refused_naming_its_size()
    {
        AssertRefused(Convert.FromBase64String(FilteredPng), "too large a picture (3x5, at most 4 a side)", maxSide: 4);
        // A sound 1x1 file gets a width of 100,000 and a matching checksum, so the refusal has to
        // come from the size stated in the header.
        var header = WritePng(1, 1, 2, 8, (_, _) => [0, 0, 0]);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(29), Crc32.HashToUInt32(header.AsSpan(12, 17)));
        AssertRefused(header, "too large a picture (100000x1, at most 8192 a side)");
    }

    static byte[] Jpeg(int width, int height, Func<int, int, byte[]> rgb)
    {
        var data = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                rgb(x, y).CopyTo(data, (y * width + x) * 3);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(data, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 95);
        return stream.ToArray();
    }

    [Fact]
    public void A_jpeg_loads_by_its_first_bytes_and_one_cut_short_is_refused()
    {
        // Top half red, bottom half blue.
        var file = Jpeg(16, 16, (_, y) => y < 8 ? [255, 0, 0] : [0, 0, 255]);
        var t = RedTexture();
        t.LoadImage(file);
        Assert.Equal((16, 16), (t.Width, t.Height));
        // Row 12 from the bottom is row 3 from the top. JPEG does not keep colours exactly, hence
        // the wide margins.
        var top = t.GetPixel32(4, 12);
        var bottom = t.GetPixel32(4, 3);
        Assert.True(top.R > 200 && top.B < 60, $"the top is red ({top.R},{top.G},{top.B})");
        Assert.True(bottom.B > 200 && bottom.R < 60, $"the bottom is blue ({bottom.R},{bottom.G},{bottom.B})");

        AssertRefused(file[..(file.Length / 2)], "the JPEG is cut short");
        AssertRefused(file, "too large a picture (16x16, at most 8 a side)", maxSide: 8);
    }

    /// <summary>
    /// Of the 2x2 block at (3, 3) only one pixel lies inside the 4x4 texture. SetPixels leaves
    /// Version alone and only notes unapplied changes; Apply is what raises it.
    /// </summary>
    [Fact]
    public void Apply_marks_the_texture_for_upload_and_blocks_clip_at_the_edges()
    {
        var t = new Texture2D(4, 4);
        int v = t.Version;
        t.SetPixels(3, 3, 2, 2, new[] { Color.Red, Color.Red, Color.Red, Color.Red });
        Assert.Equal(v, t.Version);
        Assert.True(t.HasUnappliedChanges);
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(3, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), t.GetPixel32(2, 3));
    }
}
