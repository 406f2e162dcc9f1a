using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// Builds the farm the levels play on: flat ground, the field area, roads and the yard, the grain
/// hopper with its apron, a few sheds and trees, and every named pose the level files use. Waypoints start hidden; the level shows them
/// one at a time.
/// </summary>
public static class FarmBuilder
{
    public const string EnvironmentName = "Environment";
    public const string GroundName = "Ground";
    public const string FieldAreaName = "FieldArea";
    public const string PosesName = "Poses";
    public const string TreesName = "Trees";
    public const string BoundaryName = "Boundary";

    static readonly Color Grass = new(0.36f, 0.6f, 0.25f);
    static readonly Color Soil = new(0.55f, 0.42f, 0.25f);
    static readonly Color Road = new(0.42f, 0.42f, 0.44f);
    static readonly Color Gravel = new(0.62f, 0.58f, 0.5f);
    static readonly Color Barn = new(0.6f, 0.18f, 0.12f);
    static readonly Color Roof = new(0.3f, 0.3f, 0.32f);
    static readonly Color Trunk = new(0.4f, 0.28f, 0.15f);
    static readonly Color Leaves = new(0.2f, 0.45f, 0.18f);
    static readonly Color Hedge = new(0.16f, 0.34f, 0.14f);
    static readonly Color Marker = new(1f, 0.85f, 0.1f);

    /// <summary>Builds the farm under a new root "Environment" and returns it.</summary>
    public static SceneObject Build()
    {
        var env = new SceneObject(EnvironmentName);
        var flat = new Material("FarmGround", Color.White) { VertexColors = VertexColorMode.Multiply };

        // The ground is one thin static box whose top is y = 0.
        var ground = env.CreateChild(GroundName);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(FarmLayout.GroundSize, 1f, FarmLayout.GroundSize);
        groundBox.Center = new Vector3(0f, -0.5f, 0f);
        groundBox.Friction = 0.9f;
        AddMesh(ground, "GroundMesh", MeshBuilder.Grid(FarmLayout.GroundSize, FarmLayout.GroundSize, 9, 9, Grass, "Grass"), flat);

        // The roads have a material of their own (a level's look gives it a texture) and texture
        // coordinates that run across each road (u) and along it (v, one repeat per road width).
        AddMesh(env, "Roads", RoadSurface(), new Material("Road", Road));
        AddMesh(env, "Yard", new MeshBuilder()
            .AddBox(FarmLayout.YardCenter + new Vector3(0f, 0.005f, 0f), new Vector3(FarmLayout.YardSize.X, 0.01f, FarmLayout.YardSize.Z), Gravel)
            .Build("Yard"), flat);

        // The field area: the field work draws its own ground on top; this is the bare soil under it.
        var field = env.CreateChild(FieldAreaName, FarmLayout.FieldCenter);
        AddMesh(field, "Soil", new MeshBuilder()
            .AddBox(new Vector3(0f, 0.005f, 0f), new Vector3(FarmLayout.FieldSize, 0.01f, FarmLayout.FieldSize), Soil)
            .Build("Soil"), flat);

        GrainYard.Build(env);
        BuildBoundary(env, flat);
        BuildSheds(env, flat);
        BuildTrees(env, flat);
        BuildPoses(env, flat);
        return env;
    }

    /// <summary>
    /// A hedge round the very edge of the ground, so a vehicle driven away from the farm meets it
    /// instead of falling off; every road, field and pose is far inside it. Whatever still ends up
    /// below the ground is put back by the <see cref="FallGuard"/>.
    /// </summary>
    static void BuildBoundary(SceneObject env, Material material)
    {
        var boundary = env.CreateChild(BoundaryName);
        float half = FarmLayout.GroundSize * 0.5f - FarmLayout.HedgeThickness * 0.5f;
        float length = FarmLayout.GroundSize;
        var mesh = new MeshBuilder();
        foreach (var (center, size) in new[]
        {
            (new Vector3(0f, 0f, half), new Vector3(length, FarmLayout.HedgeHeight, FarmLayout.HedgeThickness)),
            (new Vector3(0f, 0f, -half), new Vector3(length, FarmLayout.HedgeHeight, FarmLayout.HedgeThickness)),
            (new Vector3(half, 0f, 0f), new Vector3(FarmLayout.HedgeThickness, FarmLayout.HedgeHeight, length)),
            (new Vector3(-half, 0f, 0f), new Vector3(FarmLayout.HedgeThickness, FarmLayout.HedgeHeight, length)),
        })
        {
            var side = boundary.CreateChild("HedgeSide", center);
            var box = side.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            mesh.AddBox(center + new Vector3(0f, size.Y * 0.5f, 0f), size, Hedge);
        }
        AddMesh(boundary, "HedgeMesh", mesh.Build("Hedge"), material);
        env.AddComponent<FallGuard>();
    }

    /// <summary>The main road and the field lane as flat strips 2 cm over the ground.</summary>
    static Mesh RoadSurface()
    {
        const float y = 0.02f;
        var main = FarmLayout.MainRoadCenter;
        var lane = FarmLayout.FieldLaneCenter;
        float w = FarmLayout.RoadWidth;
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        void Strip(Vector3 centre, float lengthX, float lengthZ, bool alongZ)
        {
            float hx = lengthX * 0.5f, hz = lengthZ * 0.5f;
            float along = (alongZ ? lengthZ : lengthX) / w;
            // Corners: (-x,-z), (-x,+z), (+x,-z), (+x,+z).
            positions.Add(centre + new Vector3(-hx, y, -hz)); positions.Add(centre + new Vector3(-hx, y, hz));
            positions.Add(centre + new Vector3(hx, y, -hz)); positions.Add(centre + new Vector3(hx, y, hz));
            if (alongZ) { uv.Add(new(0, 0)); uv.Add(new(0, along)); uv.Add(new(1, 0)); uv.Add(new(1, along)); }
            else { uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(0, along)); uv.Add(new(1, along)); }
        }
        Strip(main, w, FarmLayout.MainRoadLength, alongZ: true);
        Strip(lane, FarmLayout.FieldLaneLength, w, alongZ: false);
        var triangles = new List<int>();
        var normals = new List<Vector3>();
        for (int q = 0; q < positions.Count / 4; q++)
        {
            int v = q * 4;
            triangles.AddRange(new[] { v, v + 1, v + 2, v + 2, v + 1, v + 3 });
        }
        for (int i = 0; i < positions.Count; i++) normals.Add(Mathx.Up);
        var mesh = new Mesh("Roads");
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUV(uv.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }

    static void BuildSheds(SceneObject env, Material material)
    {
        foreach (var (center, size) in new[] { (new Vector3(-30f, 0f, -55f), new Vector3(12f, 6f, 16f)), (new Vector3(28f, 0f, -58f), new Vector3(10f, 5f, 10f)) })
        {
            var shed = env.CreateChild("Shed", center);
            var box = shed.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            AddMesh(shed, "ShedMesh", new MeshBuilder()
                .AddBox(new Vector3(0f, size.Y * 0.5f, 0f), size, Barn)
                .AddBox(new Vector3(0f, size.Y + 0.2f, 0f), new Vector3(size.X + 1f, 0.4f, size.Z + 1f), Roof)
                .Build("Shed"), material);
        }
    }

    static void BuildTrees(SceneObject env, Material material)
    {
        var trees = new MeshBuilder();
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // A ring of trees beyond the roads and the field.
            float angle = i / 40f * MathF.PI * 2f;
            float radius = 120f + (float)rng.NextDouble() * 40f;
            var p = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            float h = 4f + (float)rng.NextDouble() * 3f;
            trees.AddCylinder(p + new Vector3(0f, h * 0.25f, 0f), 0.3f, h * 0.5f, 6, Trunk);
            trees.AddCylinder(p + new Vector3(0f, h * 0.7f, 0f), 2f, h * 0.6f, 7, Leaves);
        }
        AddMesh(env, TreesName, trees.Build("Trees"), material);
    }

    static void BuildPoses(SceneObject env, Material material)
    {
        var poses = env.CreateChild(PosesName);
        var waypointMesh = MeshBuilder.Cylinder(1.2f, 0.1f, 12, Marker, "WaypointRing");
        foreach (var (name, position, heading) in FarmLayout.Poses)
        {
            var node = poses.CreateChild(name, position);
            node.Transform.LocalRotation = Mathx.Euler(0f, heading, 0f);
            if (name.StartsWith("Waypoint", StringComparison.Ordinal))
            {
                node.Tag = "CheckPoint";
                var trigger = node.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(6f, 3f, 6f);
                trigger.Center = new Vector3(0f, 1.5f, 0f);
                AddMesh(node, "Ring", waypointMesh, material);
                node.SetActive(false);
            }
        }
    }

    static void AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
