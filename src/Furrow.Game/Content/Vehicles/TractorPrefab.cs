/*
 * Assembles a tractor as a non-live template, from the physics rig outwards. The rig is built
 * first because the wheel meshes and the hitch are hung on nodes looked up by name under the root,
 * and a freshly made root has none. Behaviour, horn, input and camera views follow, then the
 * visible parts, which are generated from boxes and cylinders rather than loaded. The mesh helpers
 * return plain meshes, and AddMesh gives each one a child object of its own, so a part moves with
 * the node it hangs on.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Controls;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The farm tractor: the physics rig with a low-poly body, cab, bonnet, four wheels, a driver seat and
/// the hitch volume tagged "Huk" at the back, driven by the on-screen controls; a driver sits in the cab.
/// </summary>
public static class TractorPrefab
{
    public const string HitchTag = "Huk";
    public const string VehicleTag = "Vehicle";

    static readonly Color Paint = new(0.78f, 0.12f, 0.1f);
    static readonly Color DarkPaint = new(0.45f, 0.07f, 0.06f);
    static readonly Color Glass = new(0.55f, 0.75f, 0.85f, 0.6f);
    static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);
    static readonly Color Rim = new(0.85f, 0.75f, 0.2f);
    static readonly Color Seat = new(0.15f, 0.15f, 0.18f);
    static readonly Color Metal = new(0.35f, 0.35f, 0.38f);

    /// <summary>A template (never live): instantiate it to put a tractor in the scene.</summary>
    public static SceneObject Build(string name = "Tractor") => Build(name, VehicleDesign.Tractor(), Paint);

    /// <summary>A tractor of <paramref name="design"/> painted <paramref name="paint"/> (a store's model).</summary>
    public static SceneObject Build(string name, VehicleDesign design, Color paint)
    {
        var root = SceneObject.Template(name);
        root.Tag = VehicleTag;
        VehicleRigs.BuildTractorPhysics(root, design);
        var machines = root.AddComponent<TractorController>();
        var horn = root.CreateChild("Horn", new Vector3(0f, 1.6f, 1.6f)).AddComponent<AudioSource>();
        horn.Clip = GameSounds.Horn();
        horn.SpatialBlend = 1f;
        horn.MinDistance = 6f;
        // TractorController binds its horn hook to PlayHorn, which stays silent while this
        // reference is null.
        machines.Horn = horn;
        root.AddComponent<VehicleAxisInput>();
        VehicleCameraViews.Give(root, VehicleCameraViews.Tractor());

        // White multiplied by the vertex colours leaves them unchanged, so one material shows
        // paint, dark trim and bare metal alike.
        var bodyPaint = new Material("TractorPaint", Color.White) { VertexColors = VertexColorMode.Multiply };
        AddMesh(root, "Body", BodyMesh(paint), bodyPaint);

        // The panes need a mesh and material apart from the body because only they are drawn as
        // transparent.
        var glass = new Material("TractorGlass", Glass) { Transparent = true };
        AddMesh(root, "CabGlass", new MeshBuilder()
            .AddBox(new Vector3(0f, 2.25f, -0.55f), new Vector3(1.3f, 0.95f, 1.3f), Glass)
            .Build("CabGlass"), glass);

        // Seat mesh and driver are both placed relative to this node, so moving it moves them
        // together.
        var seat = root.CreateChild("DriverSeat", new Vector3(0f, 1.55f, -0.7f));
        AddMesh(seat, "SeatMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.12f, 0.5f), Seat)
            .AddBox(new Vector3(0f, 0.3f, -0.22f), new Vector3(0.5f, 0.55f, 0.1f), Seat)
            .Build("Seat"), new Material("Seat", Seat));
        DriverFigure.Build(seat);

        var wheelMaterial = new Material("Wheel", Color.White) { VertexColors = VertexColorMode.Multiply };
        foreach (var w in design.Wheels)
        {
            var visual = root.Transform.Find(w.Name);
            // A design wheel with no node of the same name is left without a mesh, and no error is
            // raised.
            if (visual == null) continue;
            // Radius above 0.6 gives the wide 0.55 tyre; exactly 0.6 still gets 0.35.
            AddMesh(visual.SceneObject, w.Name + "Mesh", WheelMesh(w.Radius, w.Radius > 0.6f ? 0.55f : 0.35f), wheelMaterial);
        }

        var hitchPoint = root.Transform.Find("HitchPoint");
        // Without a HitchPoint node the hitch hangs on the root itself, so the tractor still has a
        // tagged hitch volume.
        var hitch = (hitchPoint == null ? root : hitchPoint!.SceneObject).CreateChild("Hitch");
        hitch.Tag = HitchTag;
        var hitchVolume = hitch.AddComponent<BoxCollider>();
        // As a trigger the volume detects overlaps without pushing implements away.
        hitchVolume.IsTrigger = true;
        hitchVolume.Size = new Vector3(0.8f, 0.6f, 0.6f);
        AddMesh(hitch, "HitchMesh", MeshBuilder.Box(new Vector3(0.25f, 0.15f, 0.4f), Metal, "Hitch"), new Material("Hitch", Metal));
        return root;
    }

    static Mesh BodyMesh(Color Paint)
    {
        // The parameter hides the static field of the same name, hence the qualified names. The
        // standard paint has its own dark shade; any other is scaled by 0.58 with alpha kept, so a
        // channel of 0.5 becomes 0.29.
        var DarkPaint = Paint == TractorPrefab.Paint ? TractorPrefab.DarkPaint : new Color(Paint.R * 0.58f, Paint.G * 0.58f, Paint.B * 0.58f, Paint.A);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.0f, 0.6f), new Vector3(0.9f, 0.7f, 2.2f), Paint);        // bonnet over the engine
        b.AddBox(new Vector3(0f, 0.7f, -0.2f), new Vector3(0.8f, 0.5f, 3.0f), DarkPaint);   // frame
        b.AddBox(new Vector3(0f, 1.35f, -0.6f), new Vector3(1.4f, 0.2f, 1.4f), Paint);      // cab floor
        b.AddBox(new Vector3(0f, 2.8f, -0.55f), new Vector3(1.45f, 0.12f, 1.45f), Paint);   // cab roof
        // Centred at 2.1 and 1.4 tall, the pillars run from 1.4 to 2.8, ending inside the floor
        // and roof boxes so no gap shows.
        foreach (var (x, z) in new[] { (-0.68f, 0.1f), (0.68f, 0.1f), (-0.68f, -1.2f), (0.68f, -1.2f) })
            b.AddBox(new Vector3(x, 2.1f, z), new Vector3(0.08f, 1.4f, 0.08f), DarkPaint);  // cab pillars
        b.AddBox(new Vector3(-0.9f, 1.35f, -1.0f), new Vector3(0.55f, 0.08f, 1.2f), DarkPaint); // mudguards
        b.AddBox(new Vector3(0.9f, 1.35f, -1.0f), new Vector3(0.55f, 0.08f, 1.2f), DarkPaint);
        b.AddCylinder(new Vector3(0.3f, 1.7f, 1.2f), 0.05f, 0.9f, 6, Metal);                 // exhaust
        b.AddBox(new Vector3(0f, 0.9f, 1.75f), new Vector3(0.85f, 0.6f, 0.08f), Metal);      // grille
        return b.Build("TractorBody");
    }

    static Mesh WheelMesh(float radius, float width)
    {
        // Cylinders stand upright unless turned, as the exhaust does; 90 degrees about Z lays the
        // wheel's axis across the tractor.
        var sideways = Mathx.Euler(0f, 0f, 90f);
        // The rim is 0.02 wider than the tyre, so it stands 0.01 proud on each side instead of
        // being hidden in it.
        return new MeshBuilder()
            .AddCylinder(Vector3.Zero, radius, width, 12, Tyre, sideways)
            .AddCylinder(Vector3.Zero, radius * 0.55f, width + 0.02f, 8, Rim, sideways)
            .Build("Wheel");
    }

    static void AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
