using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A region of a texture drawn by UI images: rectangle in texture pixels (origin lower left),
/// nine-slice border (left, bottom, right, top in pixels; zero means no slicing), pivot and
/// pixels per unit. A sprite without a texture draws as a plain colour.
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture? Texture { get; }
    public Rect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture? texture, Rect rect, Vector2 pivot = default, float pixelsPerUnit = 100f, Vector4 border = default, string name = "Sprite")
    {
        if (texture is not null && (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} is outside the {texture.Width}x{texture.Height} texture.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Nine-slice border {border} does not fit the {rect.Width}x{rect.Height} sprite.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border, name ?? texture.Name);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's rectangle in texture coordinates (0..1, v up).</summary>
    public Rect UVRect => Texture is null
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite '{Name}'";
}
