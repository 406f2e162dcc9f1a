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
            Plant("Wheat plant", 0.9f, new Color(0.42f, 0.66f, 0.25f)),
            Plant("Rice plant", 0.7f, new Color(0.35f, 0.70f, 0.32f)),
            Plant("Corn plant", 2.0f, new Color(0.30f, 0.58f, 0.20f)),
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
    static SceneObject Plant(string name, float height, Color leafColor)
    {
        var root = SceneObject.Template(name);
        root.Transform.LocalScale = new Vector3(1, StartScale, 1);
        var look = root.AddComponent<CropLook>();
        look.Height = height;
        look.Color = leafColor;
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
    /// The canopy tops of the merged crop meshes: vertex colour (the crop's tint) times a fine pattern of
    /// ears (two or three texels long, about 3 cm a texel) with the shade between them, once a tile (each
    /// tile's copy shifted, so no grid shows).
    /// </summary>
    public static Material CropTopMaterial(int seed = 5)
    {
        var rng = new Random(seed);
        const int size = 64;
        var value = new float[size * size];
        for (int i = 0; i < value.Length; i++) value[i] = 0.5f + 0.14f * (float)rng.NextDouble();
        // Ears: short upright strokes, brighter at the top, over the dark between the stalks.
        for (int k = 0; k < size * size / 3; k++)
        {
            int x = rng.Next(size), y = rng.Next(size), length = 2 + rng.Next(2);
            float bright = 0.86f + 0.14f * (float)rng.NextDouble();
            for (int j = 0; j < length; j++) value[(y + j) % size * size + x] = bright * (0.92f + 0.08f * j / length);
        }
        var tex = new Texture2D(size, size, "Crop tops") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = value[y * size + x];
                tex.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        tex.Apply();
        return new Material("Crop tops", Color.White) { VertexColors = VertexColorMode.Multiply, MainTexture = tex };
    }

    /// <summary>The canopy sides: stalks in stripes of light and shade, the ears brighter along the top.</summary>
    public static Material CropSideMaterial(int seed = 9)
    {
        var rng = new Random(seed);
        var tex = new Texture2D(16, 16, "Crop sides") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        for (int x = 0; x < 16; x++)
        {
            float stalk = x % 2 == 0 ? 0.82f + 0.12f * (float)rng.NextDouble() : 0.58f + 0.1f * (float)rng.NextDouble();
            int ears = 12 + rng.Next(3);
            for (int y = 0; y < 16; y++)
            {
                float v = y >= ears ? 0.95f + 0.05f * (float)rng.NextDouble() : stalk * (0.75f + 0.25f * y / 16f);
                tex.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }
        tex.Apply();
        return new Material("Crop sides", Color.White) { VertexColors = VertexColorMode.Multiply, MainTexture = tex };
    }
}
