/*
 * Checks that a downloaded picture replaces the stored one only if it is acceptable, and that the
 * stored one shows at the next start. Helpers build small PNG and JPEG files, some damaged on
 * purpose, and the loopback server delivers them. Download creates a new RemoteImage component and
 * runs frames until it reports an outcome, while Stored reads the saved bytes directly. Creating
 * another component within the same test plays the part of the next start, since the store
 * outlasts the component.
 */
using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The downloaded picture, from a loopback server the test starts.</summary>
[Collection("Engine")]
public sealed class RemoteImageTests : GameplayTest
{
    readonly LoopbackServer server = new();
    readonly HttpFetcher fetcher = new();

    public RemoteImageTests()
    {
        Platform.Fetcher = fetcher;
        Platform.Reachability = new FakeReachability();
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
        fetcher.Dispose();
    }

    static byte[] Png(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        var pixels = Enumerable.Repeat(color, width * height).ToArray();
        texture.SetPixels(pixels);
        return texture.EncodeToPNG();
    }

    /// <summary>A small JPEG of one colour, written by StbImageWriteSharp.</summary>
    static byte[] Jpg(int width, int height, byte r, byte g, byte b)
    {
        // Three bytes per pixel, so pixel i starts at i * 3.
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < width * height; i++) { rgb[i * 3] = r; rgb[i * 3 + 1] = g; rgb[i * 3 + 2] = b; }
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>The JPEG with its frame header declaring another size (the data stays small).</summary>
    static byte[] JpgDeclaring(int width, int height)
    {
        var jpg = Jpg(8, 8, 0, 0, 255);
        // The search begins after the two-byte start marker, and the bound keeps at + 8, the last
        // byte written below, inside the array.
        for (int at = 2; at + 9 <= jpg.Length; at++)
        {
            if (jpg[at] == 0xFF && jpg[at + 1] is 0xC0 or 0xC2)
            {
                // After the two marker bytes come a two-byte length and one precision byte, so the
                // height starts at offset 5 and the width at 7, high byte first. A size of 60000
                // is 0xEA60 and is written as EA, 60.
                jpg[at + 5] = (byte)(height >> 8); jpg[at + 6] = (byte)height;
                jpg[at + 7] = (byte)(width >> 8); jpg[at + 8] = (byte)width;
                return jpg;
            }
        }
        throw new InvalidOperationException("no frame header written");
    }

    /// <summary>The JPEG cut where its scan begins: the frame header reads, the picture cannot.</summary>
    static byte[] CutAtScan()
    {
        var jpg = Jpg(16, 16, 0, 0, 255);
        // FF DA marks the start of the scan. The slice ends just before it, which keeps the
        // headers and drops the picture data.
        for (int at = 2; at + 1 < jpg.Length; at++)
            if (jpg[at] == 0xFF && jpg[at + 1] == 0xDA) return jpg[..at];
        throw new InvalidOperationException("no scan written");
    }

    RemoteImage Download(string path)
    {
        var obj = new SceneObject("RemotePicture");
        var image = obj.AddComponent<RemoteImage>();
        image.ImageUrl = server.Url(path);
        image.TimeoutSeconds = 1f;
        var clock = Stopwatch.StartNew();
        Host.Frame(Frame);
        // An empty outcome means the component has not finished yet, so both conditions are needed
        // to cover the time before and during the download. After 5 s the image is returned as it
        // is, and the caller's checks on the outcome fail.
        while ((image.Downloading || image.LastOutcome == "") && clock.Elapsed.TotalSeconds < 5)
        {
            Host.Frame(Frame);
            Thread.Sleep(2);
        }
        return image;
    }

    /// <summary>
    /// dataName is shared state that selects which entry GetArray reads, so it has to be set first.
    /// </summary>
    static byte[]? Stored()
    {
        DataHandler.dataName = PrefsKeys.RemoteImage;
        return DataHandler.GetArray<byte>();
    }

    [Fact]
    public void A_good_picture_is_stored_and_shown_again_at_the_next_start()
    {
        server.Set("good.png", new LoopbackServer.Reply(Png(6, 4, Color.Red), "image/png"));
        var image = Download("good.png");
        Assert.Equal("stored", image.LastOutcome);
        Assert.Equal(6, image.T!.Width);
        Assert.NotNull(Stored());

        // The next start, with no address: the stored copy is what shows.
        var next = new SceneObject("Again").AddComponent<RemoteImage>();
        // The new component needs a frame to run before its texture can be checked.
        Host.Frame(Frame);
        Assert.Equal(4, next.T!.Height);
        Assert.Equal(new Color32(255, 0, 0, 255), next.T.GetPixels32()[0]);
    }

    [Fact]
    public void A_good_JPEG_is_stored_as_PNG_and_shown_again_at_the_next_start()
    {
        server.Set("good.jpg", new LoopbackServer.Reply(Jpg(10, 6, 20, 200, 40), "image/jpeg"));
        var image = Download("good.jpg");
        Assert.Equal("stored", image.LastOutcome);
        Assert.Equal((10, 6), (image.T!.Width, image.T.Height));
        var stored = Stored();
        Assert.NotNull(stored);
        // 0x89 is the first byte of the PNG signature, while a JPEG starts with 0xFF, so this
        // proves the picture was converted before it was stored.
        Assert.Equal(0x89, stored![0]);

        var next = new SceneObject("Again").AddComponent<RemoteImage>();
        Host.Frame(Frame);
        Assert.Equal(10, next.T!.Width);
        var pixel = next.T.GetPixels32()[0];
        // JPEG is lossy: near the colour written, not exactly it.
        Assert.InRange(pixel.R, 5, 35);
        Assert.InRange(pixel.G, 185, 215);
        Assert.InRange(pixel.B, 25, 55);
    }

    /// <summary>
    /// The rows fail at different stages: transfer (size, time), recognising the format, the
    /// declared size, and decoding. "too big" is one byte over the limit, and the two enormous
    /// pictures are small files that only claim their size, so they must be refused by their
    /// headers.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Reply, string> Refused => new()
    {
        { "a broken JPEG", new(Jpg(16, 16, 0, 0, 255).Take(30).ToArray(), "image/jpeg"), "does not decode" },
        { "a JPEG cut where its scan begins", new(CutAtScan(), "image/jpeg"), "does not decode" },
        { "a JPEG cut in its scan", new(Jpg(16, 16, 0, 0, 255).SkipLast(20).ToArray(), "image/jpeg"), "cut short" },
        { "an enormous JPEG", new(JpgDeclaring(60000, 60000), "image/jpeg"), "too large a picture (60000x60000" },
        { "too big", new(new byte[RemoteImage.MaxBytes + 1], "image/png"), "too big" },
        { "not an image", new("<html>hello</html>"u8.ToArray(), "image/png"), "not a PNG or JPEG picture" },
        { "a broken PNG", new(Png(4, 4, Color.Blue).Take(40).ToArray(), "image/png"), "does not decode" },
        { "an enormous picture", new(HugeHeader(), "image/png"), "too large a picture (100000x100000" },
        { "too slow", new(Png(4, 4, Color.Blue), "image/png", DelayMs: 3000), "timed out" },
    };

    /// <summary>
    /// In a PNG, 8 signature bytes, a 4-byte chunk length and a 4-byte chunk type come before the
    /// width at offset 16 and the height at 20, both big-endian.
    /// </summary>
    static byte[] HugeHeader()
    {
        var png = Png(4, 4, Color.Blue);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16, 4), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20, 4), 100000);
        return png;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_download_keeps_the_stored_picture(string what, LoopbackServer.Reply reply, string expected)
    {
        // A good picture is stored first, so there is something the bad download could overwrite.
        server.Set("good.png", new LoopbackServer.Reply(Png(6, 4, Color.Red), "image/png"));
        Assert.Equal("stored", Download("good.png").LastOutcome);
        var before = Stored();

        server.Set("bad", reply);
        var image = Download("bad");
        Assert.Contains(expected, image.LastOutcome);
        // Compares the bytes themselves, so a rewritten entry with other content fails.
        Assert.Equal(before, Stored());
        // This component's own download failed, so a width of 6 can only come from the stored
        // picture.
        Assert.Equal(6, image.T!.Width);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("the stored picture stays", StringComparison.Ordinal));
        // The name serves to label the row in the test output, and the discard counts as a use of
        // the parameter.
        _ = what;
    }
}
