using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// Puts the harvesting machinery on a combine template: the <see cref="HarvesterController"/>, the
/// header's cutting volume and its reel, the two ground brushes behind the cutter bar, the unloading
/// pipe with its grain stream and the side volume where a trolley draws up, tyre-mark brushes, the horn, and the
/// animator that turns the reel while cutting and swings the pipe out while unloading.
/// </summary>
public static class HarvesterSetup
{
    public const string HeaderName = "Header";
    public const string HeaderVolumeName = "HeaderVolume";
    public const string ReelName = "Reel";
    public const string UnloadSideName = "UnloadSide";
    public const string PipeName = "UnloadingPipe";
    public const string BrushName = "Brush";
    public const string TyreMarkName = "TyreMark";

    /// <summary>Distance between the front tyres' marks, metres.</summary>
    public const float TyreTrack = 2.6f;

    /// <summary>Cutting width of the header, metres.</summary>
    public const float HeaderWidth = 5.2f;
    /// <summary>Degrees the pipe swings out from the folded position.</summary>
    public const float PipeOutAngle = 85f;

    static readonly Color Reel = new(0.85f, 0.2f, 0.12f);
    static readonly Color Pipe = new(0.2f, 0.55f, 0.2f);
    static readonly Color Steel = new(0.4f, 0.4f, 0.42f);
    static readonly Color TyreMark = new(0.22f, 0.2f, 0.18f, 1f);

    /// <summary>
    /// Adds the harvesting side to <paramref name="root"/> (a combine rig with its vehicle controller)
    /// under its "Header" node, which is made at the front when the template has none. Returns the controller.
    /// </summary>
    public static HarvesterController AddHarvesting(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<HarvesterController>() != null)
            throw new ArgumentException($"'{root.Name}' already has its harvesting machinery.", nameof(root));
        var headerNode = root.Transform.Find(HeaderName);
        var header = headerNode != null ? headerNode!.SceneObject : root.CreateChild(HeaderName, new Vector3(0f, 0.8f, 3.4f));
        var headerAt = header.Transform.LocalPosition;

        var harvester = root.AddComponent<HarvesterController>();
        var animator = root.GetComponent<Animator>();
        if (animator == null) animator = root.AddComponent<Animator>();

        // The cutting volume reaches from the stubble to the top of the crop, across the cutter bar.
        var volume = root.CreateChild(HeaderVolumeName, new Vector3(0f, 0f, headerAt.Z));
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(HeaderWidth, 1.2f, 1.4f);
        var relay = volume.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(harvester.Receiver);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(harvester.ReceiverExit);

        var reel = header.CreateChild(ReelName, new Vector3(0f, 0.8f, 0.3f));
        AddMesh(reel, "ReelMesh", ReelMesh(HeaderWidth - 0.4f), new Material("Reel", Color.White) { VertexColors = VertexColorMode.Multiply });
        animator!.Motions.Add(new SpinWhile { Target = reel.Transform, Parameter = HarvesterController.StartFlag, Axis = Mathx.Right, DegreesPerSecond = 200f });

        // Cut ground behind the bar shows as harvested (the alpha layer).
        for (int i = 1; i <= 2; i++)
        {
            float x = (i == 1 ? -0.25f : 0.25f) * HeaderWidth;
            var brush = root.CreateChild(BrushName + i, new Vector3(x, ImplementSetup.BrushHeight, headerAt.Z - 0.2f));
            brush.SetActive(false);
            var painter = brush.AddComponent<SurfaceBrush>();
            painter.color = SurfaceBrush.ColorSelection.Alpha;
            painter.Radius = HeaderWidth * 0.25f + ImplementSetup.BrushOverlap;
            brush.AddComponent<SkidCreator>();
            if (i == 1) harvester.skider = brush;
            else harvester.skider2 = brush;
        }

        // The pipe folds back along the left of the tank and swings out sideways to unload.
        var pivot = root.CreateChild(PipeName, new Vector3(-1.05f, 3.55f, 1.2f));
        AddMesh(pivot, "PipeMesh", new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0f, -1.9f), 0.17f, 3.8f, 8, Pipe, Mathx.Euler(90f, 0f, 0f))
            .AddBox(new Vector3(0f, -0.25f, -3.75f), new Vector3(0.3f, 0.5f, 0.3f), Steel)
            .Build("UnloadingPipe"), new Material("UnloadingPipe", Color.White) { VertexColors = VertexColorMode.Multiply });
        var spout = pivot.CreateChild("Spout", new Vector3(0f, -0.5f, -3.75f));
        spout.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var grain = GrainStream.Add(spout, rate: 80f, lifetime: 1.0f, speed: 1.5f, spread: 8f, startSize: 0.18f, endSize: 0.3f);
        animator.Motions.Add(new SwingWhile { Target = pivot.Transform, Parameter = HarvesterController.DropFlag, Axis = Mathx.Up, OutAngle = PipeOutAngle, DegreesPerSecond = 40f });
        animator.Motions.Add(new EmitWhile { Effect = grain, Parameter = HarvesterController.FlowFlag });

        // A trolley alongside, under the swung-out pipe.
        var side = root.CreateChild(UnloadSideName, new Vector3(-4.6f, 0f, 0f));
        var sideBox = side.AddComponent<BoxCollider>();
        sideBox.IsTrigger = true;
        sideBox.Center = new Vector3(0f, 1.3f, 0f);
        sideBox.Size = new Vector3(3.0f, 2.6f, 6.0f);
        var sideRelay = side.AddComponent<TriggerDetector>();
        sideRelay.Enter = new TriggerDetector.TrigEvent();
        sideRelay.Enter.AddListener(harvester.ReceiverEnterSide);
        sideRelay.Exit = new TriggerDetector.TrigEvent();
        sideRelay.Exit.AddListener(harvester.ReceiverExitSide);

        // Behind each front wheel a texture brush leaves tyre marks on painted ground such as the hopper apron.
        foreach (float x in new[] { -TyreTrack / 2f, TyreTrack / 2f })
        {
            var mark = root.CreateChild(TyreMarkName, new Vector3(x, 0.5f, 0.2f));
            mark.SetActive(false);
            var brush = mark.AddComponent<TextureBrush>();
            brush.PaintsAnyPainter = true;
            brush.width = 3;
            brush.color = TyreMark;
            mark.SetActive(true);
        }

        var horn = root.CreateChild("Horn", new Vector3(0f, 3.0f, 2.0f)).AddComponent<AudioSource>();
        horn.Clip = GameSounds.Horn();
        horn.SpatialBlend = 1f;
        horn.MinDistance = 6f;
        harvester.Horn = horn;
        return harvester;
    }

    /// <summary>A reel: a shaft with six bats, turning about its X axis.</summary>
    static Mesh ReelMesh(float length)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.06f, length, 6, Steel, Mathx.Euler(0f, 0f, 90f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * Mathx.Deg2Rad;
            var at = new Vector3(0f, MathF.Sin(a) * 0.38f, MathF.Cos(a) * 0.38f);
            b.AddBox(at, new Vector3(length, 0.05f, 0.05f), Reel);
            b.AddBox(at * 0.5f, new Vector3(0.04f, 0.04f, 0.38f), Steel, Mathx.Euler(-i * 60f, 0f, 0f));
        }
        return b.Build("Reel");
    }

    static void AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
