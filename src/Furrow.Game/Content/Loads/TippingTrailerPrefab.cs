using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Economy;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The tipping trailer with its loads: the chassis and hitch of <see cref="TowedMachinePrefabs"/>, a
/// bed with solid floor and sides (all tagged "matCarrier") for the pieces to ride on, five piece
/// materials and one heap under "Bed/Load", and a station sensor relayed to the trailer.
/// </summary>
public static class TippingTrailerPrefab
{
    public const string SensorName = "StationSensor";

    /// <summary>One kind of piece load: its name, piece size, colour and whether the pieces are round (cans).</summary>
    public readonly record struct PieceKind(string Name, Vector3 Size, Color Color, bool Round);

    /// <summary>The piece materials in slot order; the level presets name them by slot.</summary>
    public static IReadOnlyList<PieceKind> PieceKinds { get; } = new PieceKind[]
    {
        new("Hay bales", new Vector3(0.85f, 0.5f, 0.95f), new Color(0.86f, 0.76f, 0.35f), false),
        new("Grain sacks", new Vector3(0.7f, 0.35f, 0.9f), new Color(0.85f, 0.8f, 0.65f), false),
        new("Corn crates", new Vector3(0.8f, 0.5f, 0.8f), new Color(0.6f, 0.42f, 0.22f), false),
        new("Meat boxes", new Vector3(0.75f, 0.45f, 0.75f), new Color(0.9f, 0.9f, 0.92f), false),
        new("Milk cans", new Vector3(0.5f, 0.8f, 0.5f), new Color(0.75f, 0.78f, 0.8f), true),
    };

    public const string HeapName = "Grain heap";

    /// <summary>Pieces per load: two across the bed, four along it.</summary>
    public const int Columns = 2, Rows = 4;

    public const float PieceMass = 20f;

    // Inside of the bed, in the bed's own frame (its pivot is at the rear edge of the floor).
    const float FloorTop = 0.1f, InnerWidth = 2.0f, InnerLength = 4.3f, BedCentreZ = 2.2f;

    public static SceneObject Build(string name = "TippingTrailer")
    {
        var root = TowedMachinePrefabs.TippingTrailer<TippingTrailer>(name);
        var tipper = root.GetComponent<TippingTrailer>()!;

        // The chassis box stays under the bed, so the load space is the bed's own.
        var body = root.GetComponent<BoxCollider>()!;
        body.Size = new Vector3(2.1f, 0.3f, 4.4f);
        body.Center = new Vector3(0f, 0.8f, 0f);

        var bed = root.Transform.Find(TowedMachinePrefabs.BedName)!.SceneObject;
        BedWall(bed, "Floor", new Vector3(0f, 0.05f, BedCentreZ), new Vector3(2.1f, 0.1f, 4.4f));
        BedWall(bed, "LeftSide", new Vector3(-1.03f, 0.5f, BedCentreZ), new Vector3(0.06f, 0.9f, 4.4f));
        BedWall(bed, "RightSide", new Vector3(1.03f, 0.5f, BedCentreZ), new Vector3(0.06f, 0.9f, 4.4f));
        BedWall(bed, "Headboard", new Vector3(0f, 0.6f, 4.37f), new Vector3(2.1f, 1.1f, 0.06f));
        BedWall(bed, "Tailgate", new Vector3(0f, 0.5f, 0.03f), new Vector3(2.1f, 0.9f, 0.06f));

        var load = bed.Transform.Find(TowedMachinePrefabs.LoadRootName)!.SceneObject;
        var counts = new TippingTrailer.CountMaterial[PieceKinds.Count];
        for (int i = 0; i < counts.Length; i++)
            counts[i] = new TippingTrailer.CountMaterial { name = PieceKinds[i].Name, parentTransform = Pieces(load, PieceKinds[i], tipper) };
        tipper.countMaterials = counts;
        tipper.scaleMaterials = new[] { new TippingTrailer.ScaleMaterial { name = HeapName, parentTransform = Heap(load) } };

        var sensor = root.CreateChild(SensorName);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.3f, 0f);
        box.Size = new Vector3(2.2f, 1.4f, 4.6f);
        var relay = sensor.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(tipper.TriggerEnter);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(tipper.TriggerExit);
        return root;
    }

    static void BedWall(SceneObject bed, string name, Vector3 center, Vector3 size)
    {
        var wall = bed.CreateChild(name);
        wall.Tag = MatTrigger.CarrierTag;
        var box = wall.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    /// <summary>A piece material: a hidden root with <see cref="Columns"/> × <see cref="Rows"/> hidden pieces resting on the floor.</summary>
    static SceneObject Pieces(SceneObject load, PieceKind kind, TippingTrailer tipper)
    {
        var parent = load.CreateChild(kind.Name);
        var mesh = kind.Round
            ? MeshBuilder.Cylinder(kind.Size.X * 0.5f, kind.Size.Y, 10, kind.Color, kind.Name)
            : MeshBuilder.Box(kind.Size, kind.Color, kind.Name);
        var material = MachineArt.Painted(kind.Name);
        float cellX = InnerWidth / Columns, cellZ = InnerLength / Rows;
        // Load's origin is the bed's centre at floor level (its local Z is BedCentreZ along the bed).
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var at = new Vector3(-InnerWidth / 2 + (col + 0.5f) * cellX, kind.Size.Y / 2 + 0.02f, -InnerLength / 2 + (row + 0.5f) * cellZ);
                var piece = parent.CreateChild($"{kind.Name} {row * Columns + col + 1}", at);
                piece.Tag = MatTrigger.MaterialTag;
                piece.AddComponent<MeshFilter>().Mesh = mesh;
                piece.AddComponent<MeshRenderer>().Material = material;
                var box = piece.AddComponent<BoxCollider>();
                box.Size = kind.Size;
                var rb = piece.AddComponent<Rigidbody>();
                rb.Mass = PieceMass;
                rb.IsKinematic = true;
                var trigger = piece.AddComponent<MatTrigger>();
                trigger.Lost!.AddListener(tipper.OnPieceLost);
                piece.SetActive(false);
            }
        parent.SetActive(false);
        return parent;
    }

    /// <summary>The heap: a mound whose pivot is on the floor, so its vertical scale is the fill level.</summary>
    static SceneObject Heap(SceneObject load)
    {
        var heap = load.CreateChild(HeapName);
        var colour = new Color(0.88f, 0.72f, 0.3f);
        MachineArt.AddMesh(heap, "HeapMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.95f, 0.6f, 4.2f), colour)
            .AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(1.4f, 0.3f, 3.4f), colour)
            .Build(HeapName), MachineArt.Painted(HeapName));
        heap.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        heap.SetActive(false);
        return heap;
    }
}
