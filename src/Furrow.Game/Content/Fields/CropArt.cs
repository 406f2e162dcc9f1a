using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Content.Fields;

/// <summary>
/// Low-poly crop art built in code: the plant and stubble templates for each crop kind (indexed like a
/// tile's plant index: 0 wheat, 1 rice, 2 corn) and the ground material that shows the worked layers.
/// A plant template starts at a vertical scale of 0.1 and is full grown at 6.1, so its mesh is authored
/// at 1/6.1 of its full height.
/// </summary>
public static class CropArt
{
    public static readonly Color Grass = new(0.36f, 0.52f, 0.22f);
    public static readonly Color PloughedSoil = new(0.36f, 0.25f, 0.16f);
    public static readonly Color SeededSoil = new(0.45f, 0.36f, 0.22f);
    public static readonly Color SprayedSoil = new(0.30f, 0.40f, 0.30f);
    public static readonly Color HarvestedSoil = new(0.62f, 0.55f, 0.32f);

    const float StartScale = 0.1f;

    /// <summary>The field ground material: vertex-colour channels pick ploughed, seeded, sprayed and harvested ground over grass.</summary>
    public static Material GroundMaterial()
    {
        var m = new Material("Field ground", Grass) { VertexColors = VertexColorMode.LayerMask };
        m.LayerColors[0] = PloughedSoil;
        m.LayerColors[1] = SeededSoil;
        m.LayerColors[2] = SprayedSoil;
        m.LayerColors[3] = HarvestedSoil;
        return m;
    }

    /// <summary>
    /// How far from the camera crops are drawn: a plant well into the fog (which starts at 120 m), and
    /// stubble only while its stalks are more than a pixel or so tall; beyond, the field's ground
    /// colour carries the stage.
    /// </summary>
    public const float PlantDrawDistance = 150f, StubbleDrawDistance = 60f;

    /// <summary>Plant templates for a square tile of <paramref name="tileSize"/> metres, one per plant index.</summary>
    public static SceneObject[] PlantTemplates(float tileSize, int seed = 11)
    {
        var rng = new Random(seed);
        return new[]
        {
            Plant("Wheat plant", Wheat(tileSize, rng), new Color(0.42f, 0.66f, 0.25f)),
            Plant("Rice plant", Rice(tileSize, rng), new Color(0.35f, 0.70f, 0.32f)),
            Plant("Corn plant", Corn(tileSize, rng), new Color(0.30f, 0.58f, 0.20f)),
        };
    }

    /// <summary>Stubble templates (short cut stalks), one per plant index.</summary>
    public static SceneObject[] StubbleTemplates(float tileSize, int seed = 23)
    {
        var rng = new Random(seed);
        return new[]
        {
            Stubble("Wheat stubble", tileSize, 0.10f, 0.012f, 7, rng),
            Stubble("Rice stubble", tileSize, 0.08f, 0.012f, 7, rng),
            Stubble("Corn stubble", tileSize, 0.22f, 0.03f, 4, rng),
        };
    }

    static SceneObject Plant(string name, Mesh mesh, Color leafColor)
    {
        var root = SceneObject.Template(name);
        root.Transform.LocalScale = new Vector3(1, StartScale, 1);
        var crop = root.CreateChild("Crop");
        crop.AddComponent<MeshFilter>().Mesh = mesh;
        var r = crop.AddComponent<MeshRenderer>();
        r.DrawDistance = PlantDrawDistance;
        r.Material = new Material(name, leafColor) { VertexColors = VertexColorMode.Multiply, DoubleSided = true };
        crop.AddComponent<PlantTint>().color = leafColor;
        return root;
    }

    static SceneObject Stubble(string name, float tileSize, float height, float thickness, int rowsPerSide, Random rng)
    {
        var b = new MeshBuilder();
        var stalk = new Color(0.80f, 0.72f, 0.42f);
        foreach (var p in Spots(tileSize, rowsPerSide, rng))
            b.AddBox(p + new Vector3(0, height / 2, 0), new Vector3(thickness, height, thickness), stalk);
        var root = SceneObject.Template(name);
        var part = root.CreateChild("Stubble");
        part.AddComponent<MeshFilter>().Mesh = b.Build(name);
        var r = part.AddComponent<MeshRenderer>();
        r.Material = new Material(name, Color.White) { VertexColors = VertexColorMode.Multiply };
        r.DrawDistance = StubbleDrawDistance;
        return root;
    }

    // Full heights: wheat 0.9 m, rice 0.7 m, corn 2.0 m; meshes are authored at 1/6.1 of that.
    static Mesh Wheat(float tileSize, Random rng)
    {
        const float unit = 0.9f / 6.1f;
        var b = new MeshBuilder();
        var stalk = new Color(0.85f, 1f, 0.75f);
        var ear = new Color(1f, 0.95f, 0.7f);
        foreach (var p in Spots(tileSize, 6, rng))
        {
            float h = unit * (0.85f + 0.3f * (float)rng.NextDouble());
            b.AddBox(p + new Vector3(0, h * 0.4f, 0), new Vector3(0.015f, h * 0.8f, 0.015f), stalk);
            b.AddBox(p + new Vector3(0, h * 0.9f, 0), new Vector3(0.035f, h * 0.2f, 0.035f), ear);
        }
        return b.Build("Wheat");
    }

    static Mesh Rice(float tileSize, Random rng)
    {
        const float unit = 0.7f / 6.1f;
        var b = new MeshBuilder();
        var leaf = new Color(0.9f, 1f, 0.85f);
        foreach (var p in Spots(tileSize, 5, rng))
        {
            // A tuft: three leaning blades.
            for (int k = 0; k < 3; k++)
            {
                float yaw = (float)(rng.NextDouble() * Math.PI * 2);
                var lean = Quaternion.CreateFromYawPitchRoll(yaw, 0.25f, 0);
                float h = unit * (0.8f + 0.4f * (float)rng.NextDouble());
                b.AddBox(p + Vector3.Transform(new Vector3(0, h / 2, 0), lean), new Vector3(0.03f, h, 0.006f), leaf, lean);
            }
        }
        return b.Build("Rice");
    }

    static Mesh Corn(float tileSize, Random rng)
    {
        const float unit = 2.0f / 6.1f;
        var b = new MeshBuilder();
        var stalk = new Color(0.8f, 1f, 0.7f);
        var cob = new Color(1f, 0.9f, 0.45f);
        foreach (var p in Spots(tileSize, 3, rng))
        {
            float h = unit * (0.9f + 0.2f * (float)rng.NextDouble());
            b.AddCylinder(p + new Vector3(0, h / 2, 0), 0.025f, h, 5, stalk);
            for (int k = 0; k < 2; k++)
            {
                var turn = Quaternion.CreateFromYawPitchRoll(k * MathF.PI + (float)rng.NextDouble(), 0.9f, 0);
                b.AddBox(p + new Vector3(0, h * (0.45f + 0.2f * k), 0) + Vector3.Transform(new Vector3(0, 0.25f * unit, 0), turn),
                    new Vector3(0.08f, 0.5f * unit, 0.005f), stalk, turn);
            }
            b.AddCylinder(p + new Vector3(0.04f, h * 0.6f, 0), 0.03f, 0.2f / 6.1f, 5, cob);
        }
        return b.Build("Corn");
    }

    /// <summary>Planting spots on a jittered grid of <paramref name="perSide"/> × <paramref name="perSide"/> across the tile, centred on it.</summary>
    static IEnumerable<Vector3> Spots(float tileSize, int perSide, Random rng)
    {
        float step = tileSize / perSide;
        for (int j = 0; j < perSide; j++)
            for (int i = 0; i < perSide; i++)
            {
                float x = (i + 0.5f) * step - tileSize / 2 + ((float)rng.NextDouble() - 0.5f) * step * 0.5f;
                float z = (j + 0.5f) * step - tileSize / 2 + ((float)rng.NextDouble() - 0.5f) * step * 0.5f;
                yield return new Vector3(x, 0, z);
            }
    }
}
