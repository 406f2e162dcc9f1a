using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The combine harvester's drivable body: the harvester rig with a low-poly body, cab, grain tank,
/// unloading auger and cutter bar, driven by the on-screen controls; a driver sits in the cab. The harvesting machinery hangs
/// on the node "Header" at the front.
/// </summary>
public static class HarvesterPrefab
{
    static readonly Color Paint = new(0.2f, 0.55f, 0.2f);
    static readonly Color Trim = new(0.9f, 0.8f, 0.2f);
    static readonly Color Glass = new(0.55f, 0.75f, 0.85f, 0.6f);
    static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);
    static readonly Color Rim = new(0.85f, 0.75f, 0.2f);
    static readonly Color Metal = new(0.4f, 0.4f, 0.42f);

    /// <summary>Grain tank of the standard combine, units (a cut tile gives 2).</summary>
    public const float TankSize = 1200f;

    public static SceneObject Build(string name = "Harvester") => Build(name, VehicleDesign.Harvester(), Paint, TankSize);

    /// <summary>A combine of <paramref name="design"/> painted <paramref name="paint"/> with a grain tank of <paramref name="tank"/> units (a store's model).</summary>
    public static SceneObject Build(string name, VehicleDesign design, Color paint, float tank)
    {
        var Paint = paint;
        var root = SceneObject.Template(name);
        root.Tag = TractorPrefab.VehicleTag;
        VehicleRigs.BuildHarvesterPhysics(root, design);
        root.AddComponent<VehicleAxisInput>();
        VehicleCameraViews.Give(root, VehicleCameraViews.Harvester());

        var body = new MeshBuilder();
        body.AddBox(new Vector3(0f, 2.1f, -0.6f), new Vector3(2.0f, 2.2f, 5.4f), Paint);      // main body
        body.AddBox(new Vector3(0f, 3.5f, 0.3f), new Vector3(1.8f, 0.8f, 2.2f), Paint);        // grain tank
        body.AddBox(new Vector3(0f, 3.95f, 0.3f), new Vector3(1.9f, 0.1f, 2.3f), Trim);
        body.AddBox(new Vector3(0f, 4.62f, 2.0f), new Vector3(1.5f, 0.12f, 1.4f), Paint);      // cab roof
        body.AddBox(new Vector3(0f, 3.15f, 2.38f), new Vector3(1.4f, 0.1f, 0.56f), Metal);    // cab floor ahead of the body
        body.AddCylinder(new Vector3(1.6f, 3.6f, -0.4f), 0.18f, 3.2f, 8, Metal, Mathx.Euler(0f, 0f, 70f)); // auger
        AddMesh(root, "Body", body.Build("HarvesterBody"), new Material("HarvesterPaint", Color.White) { VertexColors = VertexColorMode.Multiply });
        AddMesh(root, "CabGlass", MeshBuilder.Box(new Vector3(1.4f, 1.36f, 1.3f), Glass, "CabGlass"), new Material("Glass", Glass) { Transparent = true })
            .Transform.LocalPosition = new Vector3(0f, 3.88f, 2.0f);

        var seat = root.CreateChild("DriverSeat", new Vector3(0f, 3.3f, 1.7f));
        AddMesh(seat, "SeatMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.12f, 0.5f), Tyre)
            .AddBox(new Vector3(0f, 0.3f, -0.22f), new Vector3(0.5f, 0.55f, 0.1f), Tyre)
            .Build("Seat"), new Material("Seat", Color.White) { VertexColors = VertexColorMode.Multiply });
        DriverFigure.Build(seat);

        var header = root.CreateChild("Header", new Vector3(0f, 0.8f, 3.4f));
        AddMesh(header, "HeaderMesh", new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(5.2f, 0.7f, 1.2f), Trim)
            .AddCylinder(new Vector3(0f, 0.1f, 0.1f), 0.3f, 5.0f, 8, Metal, Mathx.Euler(0f, 0f, 90f))
            .Build("Header"), new Material("Header", Color.White) { VertexColors = VertexColorMode.Multiply });

        var wheelMaterial = new Material("Wheel", Color.White) { VertexColors = VertexColorMode.Multiply };
        var sideways = Mathx.Euler(0f, 0f, 90f);
        foreach (var w in design.Wheels)
        {
            var visual = root.Transform.Find(w.Name);
            if (visual == null) continue;
            AddMesh(visual.SceneObject, w.Name + "Mesh", new MeshBuilder()
                .AddCylinder(Vector3.Zero, w.Radius, 0.6f, 12, Tyre, sideways)
                .AddCylinder(Vector3.Zero, w.Radius * 0.55f, 0.62f, 8, Rim, sideways)
                .Build("Wheel"), wheelMaterial);
        }
        // The tank holds more than half of the big field, so a harvesting level never has to stop to unload.
        HarvesterSetup.AddHarvesting(root).MaxUnitStorage = tank;
        // The auto-drive, with an obstacle volume over body and header that clears the crop.
        AutoDriveSetup.Add(root, new Vector3(0f, 2.4f, 0.6f), new Vector3(5.8f, 3.0f, 9.6f));
        return root;
    }

    static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }
}
