using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The machines that roll behind the vehicle on a joint: the disk cultivator, the farm trolley, the
/// grain trolley and the tipping trailer's chassis. Each template has its origin on the ground under
/// the body, facing +Z, a "HitchPoint" coupling at the drawbar eye and a "HookVolume" trigger around
/// it (off until the machine's set-up switches it on), relayed to the hitch base.
/// </summary>
public static class TowedMachinePrefabs
{
    public const string HookVolumeName = "HookVolume";
    public const string DiscGangName = "DiscGang";
    public const string LoadRootName = "Load";
    public const string BedName = "Bed";
    public const string BedTag = "matCarrier";

    /// <summary>A 2.8 m disk harrow on one transport axle.</summary>
    public static TrailerDesign DiskCultivatorDesign() => new()
    {
        Mass = 900f,
        BodySize = new Vector3(2.6f, 0.5f, 1.8f),
        BodyCenter = new Vector3(0f, 0.85f, 0f),
        CenterOfMass = new Vector3(0f, 0.55f, -0.3f),
        Axles = new[] { -0.3f },
        Track = 2.2f,
        WheelRadius = 0.4f,
        WheelMass = 15f,
        HitchPoint = new Vector3(0f, 0.6f, 2.4f),
    };

    /// <summary>A two-axle farm trolley with a flat bed.</summary>
    public static TrailerDesign TrolleyDesign() => TrailerDesign.TwoAxle();

    /// <summary>The tipping trailer: a deep box on two close axles.</summary>
    public static TrailerDesign TippingTrailerDesign() => new()
    {
        Mass = 2000f,
        BodySize = new Vector3(2.1f, 0.9f, 4.4f),
        BodyCenter = new Vector3(0f, 1.35f, 0f),
        CenterOfMass = new Vector3(0f, 0.9f, 0f),
        Axles = new[] { 0.55f, -0.55f },
        Track = 1.9f,
        WheelRadius = 0.5f,
        WheelMass = 25f,
        HitchPoint = new Vector3(0f, 0.6f, 3.6f),
    };

    public static SceneObject DiskCultivator(string name = "DiskCultivator") => DiskCultivator<IJointAble>(name);

    /// <summary>
    /// The disk cultivator; its "DiscGang" trigger (relay unbound) and its brushes ("Brush1",
    /// "Brush2", off) are for the work component, and a parking stand props the drawbar.
    /// </summary>
    public static SceneObject DiskCultivator<T>(string name = "DiskCultivator") where T : IJointAble, new()
    {
        var design = DiskCultivatorDesign();
        var root = SceneObject.Template(name);
        var machine = VehicleRigs.BuildTrailerPhysics<T>(root, design);
        Hook(root, machine, design);

        var b = new MeshBuilder();
        var paint = MachineArt.ImplementBlue;
        b.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(2.6f, 0.14f, 0.14f), paint);          // main beam
        b.AddBox(new Vector3(-1.25f, 0.9f, 0f), new Vector3(0.14f, 0.14f, 1.8f), paint);       // side frames
        b.AddBox(new Vector3(1.25f, 0.9f, 0f), new Vector3(0.14f, 0.14f, 1.8f), paint);
        b.AddBox(new Vector3(0f, 0.65f, -0.3f), new Vector3(2.5f, 0.1f, 0.1f), MachineArt.DarkSteel); // axle
        foreach (float z in new[] { 0.6f, -0.8f })
        {
            b.AddBox(new Vector3(0f, 0.75f, z), new Vector3(2.6f, 0.1f, 0.1f), paint);          // gang bar
            for (int i = 0; i < 11; i++)
                b.AddCylinder(new Vector3(-1.25f + i * 0.25f, 0.3f, z), 0.28f, 0.03f, 10, MachineArt.Steel, Mathx.Euler(0f, 0f, 90f)); // disc
        }
        MachineArt.AddDrawbar(b, new Vector3(0f, 0.85f, 0.9f), design.HitchPoint, paint);
        MachineArt.AddMesh(root, "Body", b.Build(name + "Mesh"), MachineArt.Painted(name + "Paint"));
        MachineArt.DressWheels(machine, design.WheelRadius, 0.3f);

        var gang = root.CreateChild(DiscGangName);
        var gangBox = gang.AddComponent<BoxCollider>();
        gangBox.IsTrigger = true;
        gangBox.Center = new Vector3(0f, 0.25f, -0.1f);
        gangBox.Size = new Vector3(2.8f, 0.5f, 2f);
        gang.AddComponent<TriggerDetector>();
        for (int i = 1; i <= 2; i++)
            root.CreateChild(MountedImplementPrefabs.BrushName + i, new Vector3(i == 1 ? -0.7f : 0.7f, 0.05f, -0.1f)).SetActive(false);

        Stand(root, machine, design);
        return root;
    }

    /// <summary>The farm trolley: rolls on the chassis, with a "Trailler" contact volume along its side.</summary>
    public static SceneObject Trolley(string name = "Trolley") => Trolley<IJointAble>(name, MachineArt.TrailerGreen);

    /// <summary>The grain trolley the harvester unloads into: a plain rolling body behind the vehicle, with a grain load and its heap.</summary>
    public static SceneObject GrainTrolley(string name = "GrainTrolley")
    {
        var root = Trolley<GrainTrolley>(name, MachineArt.ImplementOrange);
        var heap = root.CreateChild("GrainHeap", new Vector3(0f, 1.06f, 0f));
        var colour = new Color(0.88f, 0.72f, 0.3f);
        MachineArt.AddMesh(heap, "GrainHeapMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(1.78f, 0.5f, 3.65f), colour)
            .AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.2f, 2.8f), colour)
            .Build("GrainHeap"), MachineArt.Painted("GrainHeap"));
        heap.Transform.LocalScale = new Vector3(1f, 0.001f, 1f);
        heap.SetActive(false);
        var load = root.AddComponent<Economy.GrainLoad>();
        load.Heap = heap;
        return root;
    }

    public static SceneObject Trolley<T>(string name, Color paint) where T : IJointAble, new()
    {
        var design = TrolleyDesign();
        var root = SceneObject.Template(name);
        var machine = VehicleRigs.BuildTrailerPhysics<T>(root, design);
        Hook(root, machine, design);

        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1.0f, 0f), new Vector3(1.9f, 0.12f, 3.8f), MachineArt.Plank);   // bed
        b.AddBox(new Vector3(0f, 0.85f, 0f), new Vector3(0.9f, 0.18f, 3.6f), MachineArt.DarkSteel); // chassis
        b.AddBox(new Vector3(-0.93f, 1.35f, 0f), new Vector3(0.06f, 0.6f, 3.8f), paint);          // sides
        b.AddBox(new Vector3(0.93f, 1.35f, 0f), new Vector3(0.06f, 0.6f, 3.8f), paint);
        b.AddBox(new Vector3(0f, 1.35f, 1.88f), new Vector3(1.9f, 0.6f, 0.06f), paint);
        b.AddBox(new Vector3(0f, 1.35f, -1.88f), new Vector3(1.9f, 0.6f, 0.06f), paint);
        MachineArt.AddDrawbar(b, new Vector3(0f, 0.8f, 1.8f), design.HitchPoint, MachineArt.DarkSteel);
        MachineArt.AddMesh(root, "Body", b.Build(name + "Mesh"), MachineArt.Painted(name + "Paint"));
        MachineArt.DressWheels(machine, design.WheelRadius, 0.3f);

        // What the harvester's unloading side recognises by name.
        var contact = root.CreateChild(Vehicles.GrainTrolley.ContactName);
        var contactBox = contact.AddComponent<BoxCollider>();
        contactBox.IsTrigger = true;
        contactBox.Center = new Vector3(0f, 1.3f, 0f);
        contactBox.Size = new Vector3(2.0f, 1.0f, 3.8f);
        return root;
    }

    public static SceneObject TippingTrailer(string name = "TippingTrailer") => TippingTrailer<IJointAble>(name);

    /// <summary>
    /// The tipping trailer's chassis and hitch. Its "Bed" (tagged "matCarrier") tips about the rear
    /// axle; the load kinds hang their looks under "Bed/Load".
    /// </summary>
    public static SceneObject TippingTrailer<T>(string name = "TippingTrailer") where T : IJointAble, new()
    {
        var design = TippingTrailerDesign();
        var root = SceneObject.Template(name);
        var machine = VehicleRigs.BuildTrailerPhysics<T>(root, design);
        Hook(root, machine, design);

        var chassis = new MeshBuilder();
        chassis.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.0f, 0.2f, 4.2f), MachineArt.DarkSteel);
        chassis.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(2.0f, 0.12f, 0.2f), MachineArt.DarkSteel);
        MachineArt.AddDrawbar(chassis, new Vector3(0f, 0.8f, 2.1f), design.HitchPoint, MachineArt.DarkSteel);
        MachineArt.AddMesh(root, "Chassis", chassis.Build(name + "Chassis"), MachineArt.Painted(name + "ChassisPaint"));
        MachineArt.DressWheels(machine, design.WheelRadius, 0.35f);

        // The bed's pivot is at the rear, so tipping turns it about the back edge.
        var bed = root.CreateChild(BedName, new Vector3(0f, 0.95f, -2.2f));
        bed.Tag = BedTag;
        var box = new MeshBuilder();
        var red = new Color(0.75f, 0.15f, 0.12f);
        box.AddBox(new Vector3(0f, 0.05f, 2.2f), new Vector3(2.1f, 0.1f, 4.4f), MachineArt.Steel);   // floor
        box.AddBox(new Vector3(-1.03f, 0.5f, 2.2f), new Vector3(0.06f, 0.9f, 4.4f), red);
        box.AddBox(new Vector3(1.03f, 0.5f, 2.2f), new Vector3(0.06f, 0.9f, 4.4f), red);
        box.AddBox(new Vector3(0f, 0.6f, 4.37f), new Vector3(2.1f, 1.1f, 0.06f), red);              // headboard
        box.AddBox(new Vector3(0f, 0.5f, 0.03f), new Vector3(2.1f, 0.9f, 0.06f), red);              // tailgate
        MachineArt.AddMesh(bed, "BedMesh", box.Build(name + "Bed"), MachineArt.Painted(name + "BedPaint"));
        bed.CreateChild(LoadRootName, new Vector3(0f, 0.1f, 2.2f));
        return root;
    }

    /// <summary>The hook volume around the coupling, relayed to the hitch base and off until its set-up turns it on.</summary>
    static void Hook(SceneObject root, IJointAble machine, TrailerDesign design)
    {
        var hook = root.CreateChild(HookVolumeName);
        var box = hook.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = design.HitchPoint;
        box.Size = new Vector3(0.9f, 0.9f, 0.9f);
        box.Enabled = false;
        var relay = hook.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(machine.Receiver);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(machine.FixedDetach);
        machine.hookCollider = box;
    }

    /// <summary>A jack under the drawbar that holds a single-axle machine level while it is parked.</summary>
    static void Stand(SceneObject root, IJointAble machine, TrailerDesign design)
    {
        var at = new Vector3(0f, 0f, design.HitchPoint.Z - 0.5f);
        var stand = root.CreateChild("Stand", at);
        var leg = stand.AddComponent<BoxCollider>();
        leg.Center = new Vector3(0f, 0.33f, 0f);
        leg.Size = new Vector3(0.2f, 0.6f, 0.2f);
        MachineArt.AddMesh(stand, "StandMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.1f, 0.6f, 0.1f), MachineArt.DarkSteel)
            .AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.3f), MachineArt.DarkSteel)
            .Build("Stand"), MachineArt.Painted("Stand"));
        machine.Stand = stand;
    }
}
