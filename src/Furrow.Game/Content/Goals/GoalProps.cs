using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// What the goals need on the farm besides the named poses: the pond that drowns a vehicle driven into
/// it, the load and drop stations for tipping trailers, and an entry volume on each field that switches
/// a hitched machine on.
/// </summary>
public static class GoalProps
{
    public const string PondName = "Pond";
    public const string FieldEntryName = "FieldEntry";

    /// <summary>The pond west of the main road (centre and size on the ground).</summary>
    public static readonly Vector3 PondCenter = new(-30f, 0f, 30f);
    public static readonly Vector3 PondSize = new(18f, 0f, 24f);

    /// <summary>Where the trailers are loaded and unloaded: name, tag, centre.</summary>
    public static IReadOnlyList<(string Name, string Tag, Vector3 Center)> Stations { get; } = new[]
    {
        ("LoadStation", TippingTrailer.LoadStationTag, new Vector3(-14f, 0f, 0f)),
        ("DropStation", TippingTrailer.DropStationTag, new Vector3(0f, 0f, 110f)),
        ("FieldDropStation", TippingTrailer.DropStationTag, new Vector3(45f, 0f, 70f)),
    };

    public static readonly Vector3 StationSize = new(8f, 3f, 8f);

    /// <summary>The second field: west of the road, north of the pond (30 m, 15 × 15 tiles).</summary>
    public static readonly FieldLayout NorthWestField = FieldLayout.Centered("Field2", new Vector3(-35f, 0f, 80f), 30f, 15);

    /// <summary>The third field: a small plot east of the road, north of the first (24 m, 12 × 12 tiles).</summary>
    public static readonly FieldLayout NorthEastField = FieldLayout.Centered("Field3", new Vector3(40f, 0f, 100f), 24f, 12);

    static readonly Color Water = new(0.15f, 0.35f, 0.6f, 0.9f);
    static readonly Color LoadPad = new(0.35f, 0.55f, 0.85f, 0.7f);
    static readonly Color DropPad = new(0.9f, 0.55f, 0.2f, 0.7f);

    /// <summary>Builds the pond (wired to <paramref name="gm"/>), the stations and the field entries under <paramref name="env"/>.</summary>
    public static void Build(SceneObject env, GameManager gm, FieldsManager fields)
    {
        BuildPond(env, gm);
        foreach (var (name, tag, center) in Stations) BuildStation(env, name, tag, center);
        foreach (var field in fields.ActiveFields)
            if (field != null) AddFieldEntry(field);
    }

    static void BuildPond(SceneObject env, GameManager gm)
    {
        var pond = env.CreateChild(PondName, PondCenter);
        var volume = pond.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(PondSize.X, 2f, PondSize.Z);
        volume.Center = new Vector3(0f, 0.5f, 0f);
        var relay = pond.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(gm.WaterTriggerEnter);
        var surface = pond.CreateChild("Water");
        surface.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(PondSize.X, 0.04f, PondSize.Z), Water, "Water");
        surface.AddComponent<MeshRenderer>().Material = new Material("Water", Color.White) { VertexColors = VertexColorMode.Multiply, Transparent = true };
        surface.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
    }

    static void BuildStation(SceneObject env, string name, string tag, Vector3 center)
    {
        var station = env.CreateChild(name, center);
        station.Tag = tag;
        var volume = station.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = StationSize;
        volume.Center = new Vector3(0f, StationSize.Y / 2, 0f);
        var pad = station.CreateChild("Pad");
        pad.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(StationSize.X, 0.03f, StationSize.Z), tag == TippingTrailer.LoadStationTag ? LoadPad : DropPad, name + "Pad");
        pad.AddComponent<MeshRenderer>().Material = new Material(name + "Pad", Color.White) { VertexColors = VertexColorMode.Multiply, Transparent = true, Lit = false };
        pad.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
    }

    /// <summary>A volume over the whole field that switches a hitched machine on the first time a hitch enters.</summary>
    public static FieldTrigger AddFieldEntry(SceneObject field)
    {
        var fieldBox = field.GetComponent<BoxCollider>();
        var entry = field.CreateChild(FieldEntryName);
        var box = entry.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = fieldBox != null ? fieldBox.Size : new Vector3(10f, 3f, 10f);
        box.Center = fieldBox != null ? fieldBox.Center : Vector3.Zero;
        var trigger = entry.AddComponent<FieldTrigger>();
        trigger.box = box;
        return trigger;
    }
}

/// <summary>The guidance arrow's drawing: a flat yellow arrow pointing along +Z.</summary>
public static class GuidanceArrowArt
{
    static readonly Color Yellow = new(1f, 0.85f, 0.1f);

    public static SceneObject Build(SceneObject arrowNode)
    {
        var visual = arrowNode.CreateChild("ArrowMesh");
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.2f), new Vector3(0.35f, 0.12f, 1.0f), Yellow);
        b.AddBox(new Vector3(0f, 0f, 0.45f), new Vector3(0.5f, 0.12f, 0.5f), Yellow, Mathx.Euler(0f, 45f, 0f));
        visual.AddComponent<MeshFilter>().Mesh = b.Build("GuidanceArrow");
        visual.AddComponent<MeshRenderer>().Material = new Material("GuidanceArrow", Color.White) { VertexColors = VertexColorMode.Multiply, Lit = false };
        return visual;
    }
}

/// <summary>The floating arrow over the finish marker: a large yellow arrow that bobs while it points down at the marker.</summary>
public static class DirectionalArrowArt
{
    public static DirectionalArrow Build()
    {
        var node = new SceneObject(DirectionalArrow.NodeName);
        var arrow = node.AddComponent<DirectionalArrow>();
        var bob = node.CreateChild("Bob");
        var visual = GuidanceArrowArt.Build(bob);
        visual.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
        // The drawing's tip ends 0.7 m ahead of its centre: keep the tip clear of the marker.
        visual.Transform.LocalPosition = new Vector3(0f, 0f, -1.6f);
        arrow.animator = bob.AddComponent<ArrowBob>();
        arrow.visual = bob;
        bob.SetActive(false);
        return arrow;
    }
}
