using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Controls;

namespace Furrow.Game.Content;

/// <summary>
/// The two looks of the farm, snow and forest: their textures (made here, pixel by pixel), skies, the
/// falling snow and each theme's scenery, and the <see cref="EnvironmentManager"/> that switches
/// them. The scenery is meshes only, with no colliders, placed outside the part of the farm the levels
/// use, so no look changes how a level plays.
/// </summary>
public static class ThemeScenery
{
    public const string ManagerName = "EnvironmentTheme";
    public const string SnowElementsName = "SnowElements";
    public const string ForestElementsName = "ForestElements";
    public const string SnowFallName = "SnowFall";

    static readonly Color PineGreen = new(0.12f, 0.3f, 0.16f);
    static readonly Color DarkPine = new(0.08f, 0.22f, 0.12f);
    static readonly Color LeafGreen = new(0.25f, 0.48f, 0.18f);
    static readonly Color Bark = new(0.35f, 0.24f, 0.14f);
    static readonly Color SnowWhite = new(0.95f, 0.97f, 1f);
    static readonly Color Carrot = new(0.95f, 0.5f, 0.1f);
    static readonly Color Coal = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Whether scenery may stand at <paramref name="p"/>: not in the part of the farm the levels drive
    /// (the yard, the roads, the fields, the stations and every start and step pose, with a margin)
    /// and not on the main road's line.
    /// </summary>
    public static bool ClearOfPlay(Vector3 p)
        => !(p.X > -62f && p.X < 108f && p.Z > -72f && p.Z < 128f) && MathF.Abs(p.X) > 14f
           && MathF.Abs(p.X) < FarmLayout.GroundSize * 0.5f - 4f && MathF.Abs(p.Z) < FarmLayout.GroundSize * 0.5f - 4f;

    /// <summary>Builds both looks under <paramref name="env"/>; the manager shows the one it is set to.</summary>
    public static EnvironmentManager Build(SceneObject env)
    {
        ArgumentNullException.ThrowIfNull(env);
        var manager = env.CreateChild(ManagerName).AddComponent<EnvironmentManager>();
        var flat = new Material("ThemeScenery", Color.White) { VertexColors = VertexColorMode.Multiply };

        var roadsNode = env.Transform.Find("Roads");
        var roads = roadsNode != null ? roadsNode.SceneObject.GetComponent<MeshRenderer>() : null;
        if (roads != null)
        {
            roads.Material = new Material("ThemedRoad", Color.White);
            manager.Road = roads.Material;
        }
        var groundNode = env.Transform.Find(FarmBuilder.GroundName + "/GroundMesh");
        var ground = groundNode != null ? groundNode.SceneObject.GetComponent<MeshRenderer>() : null;
        if (ground != null)
        {
            ground.Material = new Material("RoadSides", Color.White) { TextureScale = new Vector2(FarmLayout.GroundSize / 8f, FarmLayout.GroundSize / 8f) };
            manager.RoadSides = ground.Material;
        }

        manager.SnowTexture = Noise("SnowSide", 64, 11, (n, m, _, _) => Color.Lerp(new Color(0.86f, 0.9f, 0.97f), SnowWhite, 0.55f + 0.45f * n - 0.15f * m));
        manager.SnowRoadTexture = Noise("SnowRoad", 64, 12, (n, m, u, _) =>
        {
            // Packed snow with two darker wheel ruts along the road.
            float rut = MathF.Max(Bump(u, 0.3f, 0.08f), Bump(u, 0.7f, 0.08f));
            var packed = Color.Lerp(new Color(0.92f, 0.94f, 0.98f), new Color(0.62f, 0.64f, 0.7f), rut * (0.7f + 0.3f * n));
            return Color.Lerp(packed, SnowWhite, 0.15f * m);
        });
        manager.ForestRoadTexture = Noise("ForestRoad", 64, 13, (n, m, u, _) =>
        {
            // A dirt track: packed earth, gravel specks and a grassy strip along the middle.
            var earth = Color.Lerp(new Color(0.78f, 0.66f, 0.5f), new Color(0.95f, 0.85f, 0.68f), n);
            if (m > 0.8f) earth = new Color(0.6f, 0.58f, 0.55f);
            return Color.Lerp(earth, new Color(0.55f, 0.9f, 0.4f), Bump(u, 0.5f, 0.07f) * 0.8f);
        });
        manager.ForestSideTexture = Noise("ForestSide", 64, 14, (n, m, _, _) =>
        {
            var grass = Color.Lerp(new Color(0.26f, 0.48f, 0.18f), new Color(0.4f, 0.62f, 0.26f), n);
            return m > 0.93f ? new Color(0.85f, 0.8f, 0.35f) : grass;
        });

        manager.SnowSkyBox = new ThemeSky { Top = new Color(0.62f, 0.68f, 0.76f), Bottom = new Color(0.88f, 0.9f, 0.94f), Fog = new Color(0.84f, 0.87f, 0.92f), FogStart = 60f, FogEnd = 260f };
        manager.ForestSkyBox = new ThemeSky { Top = new Color(0.3f, 0.55f, 0.88f), Bottom = new Color(0.74f, 0.85f, 0.9f), Fog = new Color(0.62f, 0.74f, 0.72f), FogStart = 100f, FogEnd = 360f };

        manager.SnowEnvironmentElements = SnowElements(env, flat);
        manager.ForestEnvironmentElements = ForestElements(env, flat);
        manager.SnowFall = SnowFall(env);
        return manager;
    }

    static float Bump(float x, float centre, float halfWidth) => Mathx.Clamp01(1f - MathF.Abs(x - centre) / halfWidth);

    /// <summary>A tiling texture: <paramref name="shade"/> gets smooth noise, a fine speck value and u, v per pixel.</summary>
    static Texture2D Noise(string name, int size, int seed, Func<float, float, float, float, Color> shade)
    {
        var rng = new Random(seed);
        int cells = 8;
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float gx = x / (float)size * cells, gy = y / (float)size * cells;
                int x0 = (int)gx, y0 = (int)gy;
                float fx = gx - x0, fy = gy - y0;
                float G(int i, int j) => grid[(j % cells) * cells + (i % cells)];
                float smooth = Mathx.LerpUnclamped(Mathx.LerpUnclamped(G(x0, y0), G(x0 + 1, y0), fx), Mathx.LerpUnclamped(G(x0, y0 + 1), G(x0 + 1, y0 + 1), fx), fy);
                float speck = (float)rng.NextDouble();
                t.SetPixel(x, y, shade(smooth, speck, (x + 0.5f) / size, (y + 0.5f) / size));
            }
        t.Apply();
        return t;
    }

    /// <summary>Places <paramref name="count"/> things on rings between two radii, skipping the part of the farm in play.</summary>
    static IEnumerable<(Vector3 At, float Scale, Random Rng)> Scatter(int seed, int count, float inner, float outer)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float angle = (float)rng.NextDouble() * MathF.Tau;
            float radius = inner + (float)rng.NextDouble() * (outer - inner);
            var p = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            if (ClearOfPlay(p)) yield return (p, scale, rng);
        }
    }

    static SceneObject SnowElements(SceneObject env, Material material)
    {
        var root = env.CreateChild(SnowElementsName);
        var pines = new MeshChunks(root, "SnowyPines", material);
        foreach (var (p, s, _) in Scatter(21, 90, 70f, 195f)) SnowyPine(pines.Next, p, s);
        pines.Finish();

        var chunks = new MeshChunks(root, "SnowDrifts", material);
        foreach (var (p, s, rng) in Scatter(22, 40, 66f, 190f))
        {
            float r = 2.5f + (float)rng.NextDouble() * 4f;
            chunks.Next.AddCylinder(p + new Vector3(0f, 0.15f * s, 0f), r * s, 0.3f * s, 7, SnowWhite);   // a drift
        }
        var snow = chunks.Next;
        // Snow on the sheds' roofs (their roofs are 1 m wider than the sheds).
        snow.AddBox(new Vector3(-30f, 6.45f, -55f), new Vector3(13.1f, 0.12f, 17.1f), SnowWhite);
        snow.AddBox(new Vector3(28f, 5.45f, -58f), new Vector3(11.1f, 0.12f, 11.1f), SnowWhite);
        foreach (var (p, s, _) in Scatter(23, 24, 66f, 140f)) Snowman(chunks.Next, p, s);
        chunks.Finish();
        root.SetActive(false);
        return root;
    }

    static SceneObject ForestElements(SceneObject env, Material material)
    {
        var root = env.CreateChild(ForestElementsName);
        var conifers = new MeshChunks(root, "Conifers", material);
        foreach (var (p, s, _) in Scatter(31, 110, 68f, 198f)) Conifer(conifers.Next, p, s);
        conifers.Finish();
        var chunks = new MeshChunks(root, "Broadleaf", material);
        foreach (var (p, s, rng) in Scatter(32, 60, 66f, 198f))
        {
            var broadleaf = chunks.Next;
            float h = (5f + (float)rng.NextDouble() * 3f) * s;
            broadleaf.AddCylinder(p + new Vector3(0f, h * 0.3f, 0f), 0.3f * s, h * 0.6f, 4, Bark, caps: false);
            broadleaf.AddBox(p + new Vector3(0f, h * 0.75f, 0f), new Vector3(3.2f, 2.6f, 3.2f) * s, LeafGreen, Mathx.Euler(0f, (float)rng.NextDouble() * 90f, 0f));
            broadleaf.AddBox(p + new Vector3(0.4f, h * 0.95f, -0.3f), new Vector3(2.2f, 1.8f, 2.2f) * s, LeafGreen, Mathx.Euler(0f, 30f, 0f));
        }
        foreach (var (p, s, rng) in Scatter(33, 20, 66f, 150f))
            chunks.Next.AddCylinder(p + new Vector3(0f, 0.3f * s, 0f), 0.3f * s, 2.8f * s, 5, Bark, Mathx.Euler(0f, (float)rng.NextDouble() * 180f, 90f));   // a fallen log
        chunks.Finish();
        root.SetActive(false);
        return root;
    }

    static void SnowyPine(MeshBuilder b, Vector3 p, float s)
    {
        b.AddCylinder(p + new Vector3(0f, 0.6f * s, 0f), 0.25f * s, 1.2f * s, 4, Bark, caps: false);
        for (int i = 0; i < 2; i++)
        {
            float r = (1.9f - 0.7f * i) * s, y = (1.8f + 1.6f * i) * s;
            b.AddCylinder(p + new Vector3(0f, y, 0f), r, 1.5f * s, 6, DarkPine);
            b.AddCylinder(p + new Vector3(0f, y + 0.8f * s, 0f), r * 0.85f, 0.14f * s, 6, SnowWhite);
        }
    }

    static void Conifer(MeshBuilder b, Vector3 p, float s)
    {
        b.AddCylinder(p + new Vector3(0f, 0.8f * s, 0f), 0.28f * s, 1.6f * s, 4, Bark, caps: false);
        for (int i = 0; i < 3; i++)
        {
            float r = (2.1f - 0.6f * i) * s, y = (2.2f + 1.7f * i) * s;
            b.AddCylinder(p + new Vector3(0f, y, 0f), r, 1.8f * s, 6, i % 2 == 0 ? PineGreen : DarkPine);
        }
    }

    static void Snowman(MeshBuilder b, Vector3 p, float s)
    {
        b.AddCylinder(p + new Vector3(0f, 0.45f * s, 0f), 0.55f * s, 0.9f * s, 7, SnowWhite);
        b.AddCylinder(p + new Vector3(0f, 1.2f * s, 0f), 0.4f * s, 0.65f * s, 7, SnowWhite);
        b.AddBox(p + new Vector3(0f, 1.75f * s, 0f), new Vector3(0.5f, 0.45f, 0.5f) * s, SnowWhite);
        b.AddBox(p + new Vector3(0f, 1.75f * s, 0.32f * s), new Vector3(0.08f, 0.08f, 0.3f) * s, Carrot);
        b.AddBox(p + new Vector3(0f, 2.1f * s, 0f), new Vector3(0.45f, 0.3f, 0.45f) * s, Coal);
    }

    /// <summary>Snow falling round the camera: a wide disc of flakes that follows the view.</summary>
    static SceneObject SnowFall(SceneObject env)
    {
        var node = env.CreateChild(SnowFallName);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 450f;
        emitter.Lifetime = 6f;
        emitter.Speed = 2.6f;
        emitter.SpreadAngle = 12f;
        emitter.ShapeRadius = 38f;
        emitter.StartSize = 0.14f;
        emitter.EndSize = 0.12f;
        emitter.StartColor = new Color(1f, 1f, 1f, 0.95f);
        emitter.EndColor = new Color(1f, 1f, 1f, 0.7f);
        emitter.Gravity = Vector3.Zero;
        emitter.MaxParticles = 2800;
        emitter.Seed = 17;
        var follow = node.AddComponent<FollowView>();
        follow.Offset = new Vector3(0f, 14f, 0f);
        node.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        node.SetActive(false);
        return node;
    }

    static void AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}

/// <summary>Merged scenery split into meshes the renderer can draw (each well under 65,536 vertices).</summary>
internal sealed class MeshChunks(SceneObject parent, string name, Material material)
{
    const int MaxVertices = 40_000;
    MeshBuilder current = new();
    int count;

    /// <summary>The builder to add the next piece to; a full one is turned into a mesh first.</summary>
    public MeshBuilder Next
    {
        get
        {
            if (current.VertexCount >= MaxVertices) Flush();
            return current;
        }
    }

    public void Finish()
    {
        if (current.VertexCount > 0) Flush();
    }

    void Flush()
    {
        var part = parent.CreateChild(count == 0 ? name : name + (count + 1));
        part.AddComponent<MeshFilter>().Mesh = current.Build(part.Name);
        part.AddComponent<MeshRenderer>().Material = material;
        count++;
        current = new MeshBuilder();
    }
}
