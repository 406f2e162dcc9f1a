using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// Paints marks into an object's texture and wipes them again: it keeps a pristine copy of the
/// texture from when it was created and puts it back when it is switched off.
/// </summary>
public class TexturePainter : Behaviour
{
    [NonSerialized] public Texture2D? texture;
    [NonSerialized] public Texture2D? backupTexture;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        texture = renderer != null && renderer!.Material is not null ? renderer.Material.MainTexture as Texture2D : null;
        if (texture is null)
        {
            Log.Warning($"{this}: the object has no texture to paint.");
            return;
        }
        backupTexture = new Texture2D(texture.Width, texture.Height, texture.Name + " (pristine)");
        backupTexture.SetPixels32(texture.Pixels);
        backupTexture.Apply();
    }

    /// <summary>Paints a 2w × 2w square centred on the pixel at texture coordinate (u, v) from <paramref name="colors"/>.</summary>
    public void ChangePixelColor(float u, float v, int width, Color[] colors)
    {
        if (texture is null || width <= 0) return;
        int x = (int)(u * texture.Width);
        int y = (int)(v * texture.Height);
        var block = colors.AsSpan();
        texture.SetPixels(x, y, width, width, block);
        texture.SetPixels(x, y - width, width, width, block);
        texture.SetPixels(x - width, y, width, width, block);
        texture.SetPixels(x - width, y - width, width, width, block);
        texture.Apply();
    }

    protected override void OnDisable()
    {
        if (texture is null || backupTexture is null) return;
        for (int y = 0; y < backupTexture.Height; y++)
            for (int x = 0; x < backupTexture.Width; x++)
                texture.SetPixel(x, y, backupTexture.GetPixel(x, y));
        texture.Apply();
    }
}
