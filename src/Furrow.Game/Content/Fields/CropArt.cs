using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Content.Fields;

/// <summary>
/// Crop art built in code: the plant and stubble templates for each crop kind (indexed like a tile's
/// plant index: 0 wheat, 1 rice, 2 corn), the materials of the field's merged crop canopy and the
/// ground material that shows the worked layers. A plant template starts at a vertical scale of 0.1
/// and is full grown at 6.1; its <see cref="CropLook"/> gives the canopy height at full growth.
/// </summary>
public static class CropArt
{
    public static readonly Color Grass = new(0.36f, 0.52f, 0.22f);
    public static readonly Color PloughedSoil = new(0.36f, 0.25f, 0.16f);
    public static readonly Color SeededSoil = new(0.45f, 0.36f, 0.22f);
    public static readonly Color SprayedSoil = new(0.30f, 0.40f, 0.30f);
    public static readonly Color HarvestedSoil = new(0.62f, 0.55f, 0.32f);

    const float StartScale = 0.1f;

    /// <summary>
    /// The field ground material: vertex-colour channels pick ploughed, seeded, sprayed and harvested ground
    /// over grass. Harvested ground is stubble: <see cref="StubbleTexture"/> laid over the field in world
    /// metres, so its rows run on across tiles and ground pieces.
    /// </summary>
    public static Material GroundMaterial()
    {
        var m = new Material("Field ground", Grass) { VertexColors = VertexColorMode.LayerMask };
        m.LayerColors[0] = PloughedSoil;
        m.LayerColors[1] = SeededSoil;
        m.LayerColors[2] = SprayedSoil;
        // The stubble texture carries the harvested layer's colours.
        m.LayerColors[3] = Color.White;
        m.LayerDetail = StubbleTexture();
        m.LayerDetailIndex = 3;
        m.LayerDetailScale = 1f / StubbleRepeat;
        return m;
    }

    /// <summary>Metres one repeat of <see cref="StubbleTexture"/> covers.</summary>
    public const float StubbleRepeat = 2f;

    /// <summary>Metres between the stubble rows (the combine's cut rows, running along Z).</summary>
    public const float StubbleRowSpacing = 0.25f;

    static readonly Color StubbleStraw = new(0.88f, 0.80f, 0.52f);
    static readonly Color StrawLitter = new(0.74f, 0.66f, 0.40f);
    static readonly Color StubbleGreen = new(0.40f, 0.50f, 0.22f);

    /// <summary>
    /// Harvested ground seen from the cab: rows of cut straw every <see cref="StubbleRowSpacing"/> along Z, each
    /// row a line of bright stalk ends with its shadow beside it, and green, soil and straw litter between
    /// the rows; mipmapped, so far away it fades to its mean colour instead of shimmering.
    /// </summary>
    public static Texture2D StubbleTexture(int seed = 17)
    {
        const int size = 64;
        int rowTexels = (int)MathF.Round(size * StubbleRowSpacing / StubbleRepeat);
        var rng = new Random(seed);
        var soil = HarvestedSoil * 0.9f;
        var tex = new Texture2D(size, size, "Stubble rows") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int d = x % rowTexels;
                float shade = 0.9f + 0.2f * (float)rng.NextDouble();
                Color c;
                if (d == 0) c = rng.NextDouble() < 0.7 ? StubbleStraw * shade : soil * 0.8f;
                else if (d == 1) c = soil * (0.7f + 0.1f * (float)rng.NextDouble());
                else
                {
                    double r = rng.NextDouble();
                    c = (r < 0.25 ? soil : r < 0.8 ? StubbleGreen : StrawLitter) * shade;
                }
                c.A = 1f;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Plant templates, one per plant index.</summary>
    public static SceneObject[] PlantTemplates()
    {
        return new[]
        {
            Plant("Wheat plant", 0.9f, new Color(0.42f, 0.66f, 0.25f), WheatGold),
            Plant("Rice plant", 0.7f, new Color(0.35f, 0.70f, 0.32f), new Color(0.84f, 0.72f, 0.42f)),
            Plant("Corn plant", 2.0f, new Color(0.30f, 0.58f, 0.20f), new Color(0.80f, 0.68f, 0.38f)),
        };
    }

    /// <summary>Stubble templates (short cut stalks), one per plant index.</summary>
    public static SceneObject[] StubbleTemplates()
    {
        return new[]
        {
            Stubble("Wheat stubble", 0.10f),
            Stubble("Rice stubble", 0.08f),
            Stubble("Corn stubble", 0.22f),
        };
    }

    // Full heights: wheat 0.9 m, rice 0.7 m, corn 2.0 m; stubble 0.10, 0.08 and 0.22 m.
    /// <summary>The canopy colour of ripe wheat: a warm, muted gold.</summary>
    public static readonly Color WheatGold = new(0.94f, 0.80f, 0.40f);

    static SceneObject Plant(string name, float height, Color leafColor, Color ripeColor)
    {
        var root = SceneObject.Template(name);
        root.Transform.LocalScale = new Vector3(1, StartScale, 1);
        var look = root.AddComponent<CropLook>();
        look.Height = height;
        look.Color = leafColor;
        look.RipeColor = ripeColor;
        look.Grows = true;
        // The field's merged crop meshes draw the plant; this part carries its ripening tint.
        root.CreateChild("Crop").AddComponent<PlantTint>().color = leafColor;
        return root;
    }

    static SceneObject Stubble(string name, float height)
    {
        var root = SceneObject.Template(name);
        var look = root.AddComponent<CropLook>();
        look.Height = height;
        look.Color = StubbleStraw;
        // Far too low for a block: the field's ground paints harvested tiles with stubble rows.
        look.OnGround = true;
        root.CreateChild("Stubble");
        return root;
    }

    /// <summary>
    /// The canopy tops of the merged crop meshes: vertex colour (the crop's tint) times a texture of ears seen
    /// from above, laid over <see cref="FieldCrops.TopRepeatTiles"/> × <see cref="FieldCrops.TopRepeatTiles"/>
    /// tiles (256 texels, about 3 cm a texel). Short pale ears, most of them lying across the rows, over the
    /// brown shade between the stalks, with patches of light and shade about a metre and 25 cm across so
    /// the canopy keeps a grain where the ears themselves are too small to see; mipmapped, so far away it
    /// fades to its patches instead of shimmering.
    /// </summary>
    public static Material CropTopMaterial(int seed = 5)
    {
        var rng = new Random(seed);
        const int size = 256;
        var coarse = TileableNoise(rng, size, 8);
        var fine = TileableNoise(rng, size, 32);
        var shade = new Color(0.66f, 0.57f, 0.42f);
        var ear = new Color(1f, 0.95f, 0.84f);
        var pale = new Color(1f, 1f, 0.93f);
        var greenish = new Color(0.86f, 0.93f, 0.70f);
        var pixels = new Color[size * size];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = shade * (0.85f + 0.3f * (float)rng.NextDouble());
        for (int k = 0; k < size * size / 7; k++)
        {
            int x = rng.Next(size), y = rng.Next(size), length = 3 + rng.Next(3);
            // Most ears lean across the rows (along X), some along them, some aslant.
            double d = rng.NextDouble();
            (int dx, int dy) = d < 0.5 ? (1, 0) : d < 0.7 ? (0, 1) : d < 0.85 ? (1, 1) : (1, -1);
            double kind = rng.NextDouble();
            var c = kind < 0.12 ? pale : kind < 0.2 ? greenish : ear;
            float bright = 0.82f + 0.18f * (float)rng.NextDouble();
            for (int j = 0; j < length; j++)
            {
                // The ear's tip catches the most light; its far side is in its own shadow.
                float along = 0.9f + 0.1f * j / length;
                int px = Wrap(x + dx * j, size), py = Wrap(y + dy * j, size);
                pixels[py * size + px] = c * (bright * along);
                int sx = Wrap(px + (dx == 0 ? 1 : 0), size), sy = Wrap(py + (dx == 0 ? 0 : 1), size);
                pixels[sy * size + sx] = c * (bright * along * 0.86f);
            }
        }
        var tex = new Texture2D(size, size, "Crop tops") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                float patch = 0.86f + 0.2f * coarse[i] + 0.1f * fine[i];
                var c = pixels[i] * patch;
                // Brighter patches lean paler, darker ones browner.
                c = new Color(Math.Min(c.R, 1f), Math.Min(c.G * (0.97f + 0.06f * coarse[i]), 1f), Math.Min(c.B * (0.9f + 0.2f * coarse[i]), 1f), 1f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return new Material("Crop tops", Color.White) { VertexColors = VertexColorMode.Multiply, MainTexture = tex };
    }

    /// <summary>
    /// The canopy sides: upright stalks of light and shade, darker towards the ground where the canopy
    /// shades them, the ears pale along the top at uneven heights.
    /// </summary>
    public static Material CropSideMaterial(int seed = 9)
    {
        var rng = new Random(seed);
        const int width = 16, height = 32;
        var shadow = new Color(0.50f, 0.43f, 0.32f);
        var stalkColor = new Color(0.96f, 0.90f, 0.74f);
        var earColor = new Color(1f, 0.96f, 0.84f);
        var tex = new Texture2D(width, height, "Crop sides") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int x = 0; x < width; x++)
        {
            bool stalk = x % 2 == 0 || rng.NextDouble() < 0.25;
            float light = stalk ? 0.8f + 0.2f * (float)rng.NextDouble() : 0.55f + 0.15f * (float)rng.NextDouble();
            int ears = height - 7 + rng.Next(4);
            for (int y = 0; y < height; y++)
            {
                float up = (float)y / (height - 1);
                Color c;
                if (y >= ears) c = earColor * (0.88f + 0.12f * (float)rng.NextDouble());
                else
                {
                    // Down the stalk the light fades into the shade under the canopy.
                    float fade = 0.6f + 0.4f * up;
                    c = (stalk ? stalkColor : shadow * 1.4f) * (light * fade);
                }
                c.A = 1f;
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return new Material("Crop sides", Color.White) { VertexColors = VertexColorMode.Multiply, MainTexture = tex };
    }

    static int Wrap(int v, int size) => ((v % size) + size) % size;

    /// <summary>Smooth value noise in 0..1 over a <paramref name="size"/>² texture that repeats with no seam, <paramref name="cells"/> cells a side.</summary>
    static float[] TileableNoise(Random rng, int size, int cells)
    {
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        var result = new float[size * size];
        float cell = (float)size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x / cell, fy = y / cell;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                tx = tx * tx * (3 - 2 * tx);
                ty = ty * ty * (3 - 2 * ty);
                float G(int gx, int gy) => grid[Wrap(gy, cells) * cells + Wrap(gx, cells)];
                float top = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * tx;
                float bottom = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * tx;
                result[y * size + x] = top + (bottom - top) * ty;
            }
        return result;
    }
}
