/*
 * Builds the looks of the machines from colours, materials and simple meshes. Colours are written
 * into the mesh vertices as boxes and cylinders are added, so a machine's parts can share one mesh
 * and one material from Painted. AddMesh then hangs the finished mesh on a child object, and
 * DressWheels uses it for the wheels of a chassis whose wheel nodes already exist.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Colours, materials and mesh pieces shared by the machines: chunky low-poly shapes that read from the follow camera.</summary>
internal static class MachineArt
{
    public static readonly Color ImplementBlue = new(0.12f, 0.32f, 0.7f);
    public static readonly Color ImplementOrange = new(0.92f, 0.45f, 0.08f);
    public static readonly Color TrailerGreen = new(0.18f, 0.5f, 0.22f);
    public static readonly Color HarvesterYellow = new(0.95f, 0.78f, 0.12f);
    public static readonly Color Steel = new(0.42f, 0.42f, 0.45f);
    public static readonly Color DarkSteel = new(0.22f, 0.22f, 0.25f);
    public static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Rim = new(0.8f, 0.8f, 0.78f);
    public static readonly Color Plank = new(0.55f, 0.38f, 0.2f);
    public static readonly Color Glass = new(0.55f, 0.75f, 0.85f, 0.6f);

    /// <summary>
    /// White with Multiply leaves the vertex colours unchanged; any other base colour would tint
    /// the whole mesh.
    /// </summary>
    public static Material Painted(string name) => new(name, Color.White) { VertexColors = VertexColorMode.Multiply };

    public static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var part = parent.CreateChild(name, localPosition);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }

    public static Mesh Wheel(float radius, float width)
    {
        var sideways = Mathx.Euler(0f, 0f, 90f);
        // The quarter turn about Z lays both cylinders along X, the axle direction. The rim is
        // 0.02 wider than the tyre, so it stands 0.01 proud on each side instead of sharing its
        // end faces.
        return new MeshBuilder()
            .AddCylinder(Vector3.Zero, radius, width, 12, Tyre, sideways)
            .AddCylinder(Vector3.Zero, radius * 0.55f, width + 0.02f, 8, Rim, sideways)
            .Build("Wheel");
    }

    /// <summary>Hangs a wheel mesh on every visual wheel node of a chassis.</summary>
    public static void DressWheels(Vehicles.TrailerChassis chassis, float radius, float width)
    {
        var material = Painted("MachineWheel");
        // One mesh and one material serve the whole chassis, so changing either later alters all
        // its wheels.
        var mesh = Wheel(radius, width);
        foreach (var wheel in chassis.wheels)
            if (wheel.wheelTransform != null) AddMesh(wheel.wheelTransform!.SceneObject, wheel.wheelTransform.SceneObject.Name + "Mesh", mesh, material);
    }

    /// <summary>A drawbar from the chassis front to the coupling eye, with the eye ring.</summary>
    public static void AddDrawbar(MeshBuilder b, Vector3 from, Vector3 eye, Color color)
    {
        // An A-frame: two bars meeting at the eye.
        foreach (float side in new[] { -1f, 1f })
        {
            var start = from + new Vector3(side * 0.45f, 0f, 0f);
            var dir = eye - start;
            // Yaw that turns the box's long Z side towards the eye: dir (0.45, -0.25, 1.5) gives
            // atan2(0.45, 1.5), about 16.7 degrees.
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            b.AddBox((start + eye) * 0.5f, new Vector3(0.1f, 0.1f, dir.Length()), color, Mathx.Euler(0f, yaw, 0f));
        }
        b.AddCylinder(eye, 0.09f, 0.06f, 8, DarkSteel);
    }
}
