using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The three-point implements that mount rigidly on the tractor: the cultivator, the seeder and the
/// sprayer. Each is a template whose origin sits on the ground under its mount, facing +Z, with:
/// a kinematic body, the hitch base on the root (<typeparamref name="T"/> in the generic builders, so
/// the working kinds can take its place), a "HitchPoint" coupling at the tractor's hitch height, a
/// "HookVolume" trigger relayed to the hitch base, a "WorkVolume" trigger on the ground across the
/// working width (relay unbound: the work component binds it), and two ground brushes "Brush1" and
/// "Brush2", switched off.
/// </summary>
public static class MountedImplementPrefabs
{
    public const string HookVolumeName = "HookVolume";
    public const string WorkVolumeName = "WorkVolume";
    public const string BrushName = "Brush";
    /// <summary>Height of the coupling above the ground, matching the tractor's hitch.</summary>
    public const float CouplingHeight = 0.6f;

    public static SceneObject Cultivator(string name = "Cultivator") => Cultivator<FixedAttach>(name);

    public static SceneObject Cultivator<T>(string name = "Cultivator") where T : FixedAttach, new()
    {
        var root = Base<T>(name, width: 2.8f, depth: 1.6f);
        var b = new MeshBuilder();
        Mast(b, MachineArt.ImplementOrange);
        b.AddBox(new Vector3(0f, 0.7f, -0.5f), new Vector3(2.8f, 0.14f, 0.14f), MachineArt.ImplementOrange);  // front bar
        b.AddBox(new Vector3(0f, 0.7f, -1.3f), new Vector3(2.8f, 0.14f, 0.14f), MachineArt.ImplementOrange);  // rear bar
        b.AddBox(new Vector3(-1.3f, 0.7f, -0.9f), new Vector3(0.12f, 0.12f, 0.9f), MachineArt.ImplementOrange);
        b.AddBox(new Vector3(1.3f, 0.7f, -0.9f), new Vector3(0.12f, 0.12f, 0.9f), MachineArt.ImplementOrange);
        for (int i = 0; i < 7; i++)
        {
            float x = -1.2f + i * 0.4f;
            float z = i % 2 == 0 ? -0.5f : -1.3f;
            b.AddBox(new Vector3(x, 0.38f, z), new Vector3(0.06f, 0.6f, 0.08f), MachineArt.Steel);          // tine
            b.AddBox(new Vector3(x, 0.08f, z + 0.12f), new Vector3(0.1f, 0.05f, 0.3f), MachineArt.DarkSteel); // share
        }
        MachineArt.AddMesh(root, "Body", b.Build(name + "Mesh"), MachineArt.Painted(name + "Paint"));
        return root;
    }

    public static SceneObject Seeder(string name = "Seeder") => Seeder<FixedAttach>(name);

    public static SceneObject Seeder<T>(string name = "Seeder") where T : FixedAttach, new()
    {
        var root = Base<T>(name, width: 3.0f, depth: 1.5f);
        var b = new MeshBuilder();
        Mast(b, MachineArt.ImplementBlue);
        b.AddBox(new Vector3(0f, 1.25f, -0.9f), new Vector3(2.9f, 0.9f, 0.9f), MachineArt.ImplementBlue);    // seed hopper
        b.AddBox(new Vector3(0f, 1.74f, -0.9f), new Vector3(3.0f, 0.08f, 1.0f), MachineArt.DarkSteel);       // lid
        b.AddBox(new Vector3(0f, 0.65f, -0.9f), new Vector3(3.0f, 0.14f, 0.14f), MachineArt.DarkSteel);      // tool bar
        for (int i = 0; i < 10; i++)
        {
            float x = -1.35f + i * 0.3f;
            b.AddBox(new Vector3(x, 0.35f, -0.95f), new Vector3(0.05f, 0.55f, 0.05f), MachineArt.Steel);      // drill pipe
            b.AddCylinder(new Vector3(x, 0.12f, -1.05f), 0.12f, 0.04f, 8, MachineArt.DarkSteel, Mathx.Euler(0f, 0f, 90f)); // coulter
        }
        b.AddBox(new Vector3(0f, 0.15f, -1.45f), new Vector3(2.9f, 0.08f, 0.08f), MachineArt.Steel);         // harrow
        MachineArt.AddMesh(root, "Body", b.Build(name + "Mesh"), MachineArt.Painted(name + "Paint"));
        return root;
    }

    public static SceneObject Sprayer(string name = "Sprayer") => Sprayer<FixedAttach>(name);

    public static SceneObject Sprayer<T>(string name = "Sprayer") where T : FixedAttach, new()
    {
        var root = Base<T>(name, width: 8f, depth: 1.2f);
        var b = new MeshBuilder();
        Mast(b, MachineArt.Steel);
        b.AddCylinder(new Vector3(0f, 1.15f, -0.85f), 0.55f, 1.5f, 12, new Color(0.9f, 0.9f, 0.88f), Mathx.Euler(0f, 0f, 90f)); // tank
        b.AddBox(new Vector3(0f, 0.6f, -0.85f), new Vector3(1.6f, 0.12f, 1.0f), MachineArt.DarkSteel);      // cradle
        b.AddBox(new Vector3(0f, 0.75f, -1.45f), new Vector3(8f, 0.1f, 0.1f), MachineArt.ImplementOrange);  // boom
        b.AddBox(new Vector3(0f, 0.95f, -1.45f), new Vector3(6f, 0.06f, 0.06f), MachineArt.ImplementOrange); // boom truss
        for (int i = 0; i < 17; i++)
            b.AddBox(new Vector3(-4f + i * 0.5f, 0.62f, -1.45f), new Vector3(0.05f, 0.16f, 0.05f), MachineArt.DarkSteel); // nozzle
        MachineArt.AddMesh(root, "Body", b.Build(name + "Mesh"), MachineArt.Painted(name + "Paint"));
        return root;
    }

    /// <summary>The parts every mounted implement has; <paramref name="width"/> across, <paramref name="depth"/> behind the mount.</summary>
    static SceneObject Base<T>(string name, float width, float depth) where T : FixedAttach, new()
    {
        var root = SceneObject.Template(name);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = FixedAttach.DroppedMass;
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var attach = root.AddComponent<T>();

        root.CreateChild(HitchLevel.CouplingName, new Vector3(0f, CouplingHeight, 0f));

        // The frame is solid above knee height, so a mounted implement never drags on the ground.
        var frame = root.CreateChild("Frame");
        var frameBox = frame.AddComponent<BoxCollider>();
        frameBox.Center = new Vector3(0f, 0.95f, -0.4f - depth * 0.5f);
        frameBox.Size = new Vector3(MathF.Min(width, 3f), 0.5f, depth);

        var hook = root.CreateChild(HookVolumeName);
        var hookBox = hook.AddComponent<BoxCollider>();
        hookBox.IsTrigger = true;
        hookBox.Center = new Vector3(0f, CouplingHeight, 0f);
        hookBox.Size = new Vector3(1.2f, 1.0f, 0.9f);
        var relay = hook.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(attach.FixedReceiver);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(attach.FixedDetach);
        attach._collider = hookBox;

        var work = root.CreateChild(WorkVolumeName);
        var workBox = work.AddComponent<BoxCollider>();
        workBox.IsTrigger = true;
        workBox.Center = new Vector3(0f, 0.25f, -0.4f - depth * 0.5f);
        workBox.Size = new Vector3(width, 0.5f, depth);
        work.AddComponent<TriggerDetector>();

        for (int i = 1; i <= 2; i++)
        {
            float x = (i == 1 ? -0.25f : 0.25f) * width;
            var brush = root.CreateChild(BrushName + i, new Vector3(x, 0.05f, -0.4f - depth * 0.5f));
            brush.SetActive(false);
        }
        return root;
    }

    /// <summary>The A-frame mast that meets the tractor's three-point linkage.</summary>
    static void Mast(MeshBuilder b, Color color)
    {
        b.AddBox(new Vector3(0f, CouplingHeight, -0.1f), new Vector3(0.9f, 0.12f, 0.2f), MachineArt.DarkSteel);
        b.AddBox(new Vector3(-0.3f, 0.95f, -0.25f), new Vector3(0.1f, 0.8f, 0.1f), color, Mathx.Euler(-15f, 0f, -20f));
        b.AddBox(new Vector3(0.3f, 0.95f, -0.25f), new Vector3(0.1f, 0.8f, 0.1f), color, Mathx.Euler(-15f, 0f, 20f));
    }
}
