namespace Furrow.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    /// <summary>Bilinear between mipmap levels: a small texture repeated far into the distance without shimmer.</summary>
    Trilinear,
}

public enum WrapMode { Repeat, Clamp }

/// <summary>Something the renderer can sample: a texture with pixels or a render target.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "Texture";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Grows whenever the pixels or the size change and <c>Apply</c> was called.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// A texture the camera draws into, for example the minimap. The renderer creates the GPU target
/// when it first sees it and recreates it when the size changes.
/// </summary>
[SharedAsset]
public sealed class RenderTexture : Texture
{
    int width, height;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Name = name;
        Resize(width, height);
    }

    public override int Width => width;
    public override int Height => height;

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"A render texture needs a positive size; got {newWidth}x{newHeight}.");
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Version++;
    }
}
