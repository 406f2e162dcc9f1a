using Color32 = Furrow.Engine.Color32;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// A texture's mipmap levels made on the processor: each level halves the one above (a 2 × 2 box
/// average; of an odd size the last row or column is left out, as GL drivers do), down to 1 × 1, laid out one after
/// another as the GL upload takes them. A software GL makes mipmaps by compiling and running a blit
/// program for each texture, which cost ~50 ms a texture on the first frame.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain for a <paramref name="width"/> × <paramref name="height"/> texture has.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>Texels in the whole chain.</summary>
    public static int TexelCount(int width, int height)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h;
        return total;
    }

    /// <summary>
    /// Writes the chain for <paramref name="top"/> (<paramref name="width"/> × <paramref name="height"/>,
    /// rows first) into <paramref name="chain"/>, growing it when too small; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<Color32> top, int width, int height, ref Color32[] chain)
    {
        if (width < 1 || height < 1 || top.Length < width * height)
            throw new ArgumentException($"a {width} x {height} texture needs {Math.Max(0, width) * Math.Max(0, height)} texels, not {top.Length}");
        int levels = LevelCount(width, height);
        int total = TexelCount(width, height);
        if (chain.Length < total) chain = new Color32[total];
        top[..(width * height)].CopyTo(chain);
        int src = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int dst = src + w * h;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    var a = chain[src + y0 * w + x0];
                    var b = chain[src + y0 * w + x1];
                    var c = chain[src + y1 * w + x0];
                    var d = chain[src + y1 * w + x1];
                    chain[dst + y * nw + x] = new Color32(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        return levels;
    }
}
