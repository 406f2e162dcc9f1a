namespace Furrow.Engine;

/// <summary>
/// An RGBA texture with pixels in memory. Pixel (0, 0) is the lower-left corner and rows run
/// upwards, as texture coordinates do (v = 0 is the bottom). Writes change memory only;
/// <see cref="Apply"/> marks the texture for upload.
/// </summary>
[SharedAsset]
public sealed class Texture2D : Texture
{
    int width, height;
    Color32[] pixels;
    int dirtyX0 = int.MaxValue, dirtyY0 = int.MaxValue, dirtyX1 = -1, dirtyY1 = -1;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; got {width}x{height}.");
        Name = name;
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        Version = 1;
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>True while pixel changes wait for <see cref="Apply"/>.</summary>
    public bool HasUnappliedChanges { get; private set; }

    /// <summary>The pixels, bottom row first.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, width);
        y = Wrap(y, height);
        return pixels[y * width + x];
    }

    public Color32 GetPixel32(int x, int y) => pixels[Wrap(y, height) * width + Wrap(x, width)];

    /// <summary>Samples at texture coordinates (u, v) with the texture's filter mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        if (FilterMode == FilterMode.Point) return GetPixel((int)MathF.Floor(u * width), (int)MathF.Floor(v * height));
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = color;
        HasUnappliedChanges = true;
        MarkDirty(x, y, x, y);
    }

    /// <summary>
    /// The smallest rectangle holding every pixel changed since the renderer last took the texture
    /// (x, y of its lower-left corner, width, height); false when nothing is known to have changed
    /// piecewise (then the whole texture goes up on a new <see cref="Texture.Version"/>).
    /// </summary>
    public bool TryGetDirtyRect(out int x, out int y, out int rectWidth, out int rectHeight)
    {
        x = dirtyX0; y = dirtyY0;
        rectWidth = dirtyX1 - dirtyX0 + 1;
        rectHeight = dirtyY1 - dirtyY0 + 1;
        return dirtyX1 >= dirtyX0 && dirtyY1 >= dirtyY0;
    }

    /// <summary>Called by the renderer once it has uploaded the texture.</summary>
    public void MarkUploaded()
    {
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = -1;
    }

    void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (x1 < x0 || y1 < y0) return;
        if (x0 < dirtyX0) dirtyX0 = x0;
        if (y0 < dirtyY0) dirtyY0 = y0;
        if (x1 > dirtyX1) dirtyX1 = x1;
        if (y1 > dirtyY1) dirtyY1 = y1;
    }

    void MarkAllDirty() => MarkDirty(0, 0, width - 1, height - 1);

    /// <summary>All pixels, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Pixels of a block, row by row from its lower-left corner.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        RequireBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = pixels[(y + row) * width + x + col];
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"The texture has {pixels.Length} pixels but {colors.Length} colours were given.", nameof(colors));
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        HasUnappliedChanges = true;
        MarkAllDirty();
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"The texture has {pixels.Length} pixels but {colors.Length} colours were given.", nameof(colors));
        colors.CopyTo(pixels);
        HasUnappliedChanges = true;
        MarkAllDirty();
    }

    /// <summary>
    /// Writes a block from its lower-left corner (x, y), row by row from <paramref name="colors"/>.
    /// Parts of the block outside the texture are clipped, so a brush at the edge paints what fits.
    /// </summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        if (blockWidth < 0 || blockHeight < 0) throw new ArgumentOutOfRangeException(nameof(blockWidth), "A block cannot have a negative size.");
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException($"A {blockWidth}x{blockHeight} block needs {blockWidth * blockHeight} colours; got {colors.Length}.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)height) continue;
            for (int col = 0; col < blockWidth; col++)
            {
                int tx = x + col;
                if ((uint)tx >= (uint)width) continue;
                pixels[ty * width + tx] = colors[row * blockWidth + col];
            }
        }
        HasUnappliedChanges = true;
        if (blockWidth > 0 && blockHeight > 0)
            MarkDirty(Math.Max(x, 0), Math.Max(y, 0), Math.Min(x + blockWidth - 1, width - 1), Math.Min(y + blockHeight - 1, height - 1));
    }

    public void Fill(Color color)
    {
        Array.Fill(pixels, (Color32)color);
        HasUnappliedChanges = true;
        MarkAllDirty();
    }

    /// <summary>Changes the size; pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"A texture needs a positive size; got {newWidth}x{newHeight}.");
        width = newWidth;
        height = newHeight;
        pixels = new Color32[width * height];
        HasUnappliedChanges = true;
        MarkAllDirty();
    }

    /// <summary>Marks the pixels for upload to the GPU copy.</summary>
    public void Apply()
    {
        HasUnappliedChanges = false;
        Version++;
    }

    /// <summary>The texture as a PNG file (RGBA, 8 bits per channel).</summary>
    public byte[] EncodeToPNG() => Png.Encode(width, height, pixels, bottomRowFirst: true);

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG (told apart by their first bytes) and
    /// applies them; a file declaring more than <paramref name="maxSide"/> pixels a side is refused
    /// before decoding. On a file that cannot be read the texture keeps its pixels and the reason is
    /// thrown as <see cref="InvalidDataException"/>.
    /// </summary>
    public void LoadImage(byte[] data, int maxSide = Png.DefaultMaxSide) =>
        Load(Jpeg.IsJpeg(data) ? Jpeg.Decode(data, maxSide) : Png.Decode(data, maxSide));

    void Load(DecodedImage image)
    {
        width = image.Width;
        height = image.Height;
        pixels = new Color32[width * height];
        // Decoded rows run top-down; ours run bottom-up.
        for (int row = 0; row < height; row++)
            Array.Copy(image.Pixels, row * width, pixels, (height - 1 - row) * width, width);
        MarkAllDirty();
        Apply();
    }

    public static Texture2D FromPng(byte[] png, string name = "Texture")
    {
        var t = new Texture2D(1, 1, name);
        t.LoadImage(png);
        return t;
    }

    void RequireBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {w}x{h} is outside the {width}x{height} texture.");
    }

    static int Wrap(int v, int size) => v < 0 ? 0 : v >= size ? size - 1 : v;
}
