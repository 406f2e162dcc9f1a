using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The grain hopper west of the road, between the yard and the pond, away from the level routes: a
/// concrete apron whose texture takes the tyre marks of the vehicles that cross it (and is washed
/// clean when the level ends), and the storage hopper whose grain runs into a trolley drawn up under
/// its spout.
/// </summary>
public static class GrainYard
{
    public const string Name = "GrainYard";
    public const string ApronName = "HopperApron";
    public const string HopperName = "StorageHopper";
    public const string SpoutVolumeName = "SpoutVolume";

    /// <summary>Centre of the apron on the ground.</summary>
    public static readonly Vector3 ApronCenter = new(-38f, 0f, 2f);
    /// <summary>Side of the square apron, metres.</summary>
    public const float ApronSize = 14f;
    /// <summary>Height of the apron's top over the farm ground.</summary>
    public const float ApronLift = 0.03f;
    /// <summary>Pixels along each side of the apron's texture.</summary>
    public const int TexturePixels = 128;

    static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    static readonly Color Joint = new(0.55f, 0.54f, 0.52f);
    static readonly Color Bin = new(0.75f, 0.76f, 0.78f);
    static readonly Color Legs = new(0.35f, 0.36f, 0.38f);

    static Texture2D? apronTexture;

    /// <summary>
    /// The apron's texture. It is one asset for every level scene, as a texture file would be: the
    /// painter on the apron puts the clean pixels back when its scene ends, so marks never carry over.
    /// </summary>
    public static Texture2D ApronTexture => apronTexture ??= BuildApronTexture();

    static Texture2D BuildApronTexture()
    {
        var t = new Texture2D(TexturePixels, TexturePixels, "HopperApron");
        int slab = TexturePixels / 4;
        for (int y = 0; y < TexturePixels; y++)
            for (int x = 0; x < TexturePixels; x++)
            {
                bool joint = x % slab == 0 || y % slab == 0;
                // A little fixed speckle so the concrete does not look flat.
                float speckle = ((x * 73 + y * 151) % 17) / 17f * 0.06f - 0.03f;
                var c = joint ? Joint : Concrete;
                t.SetPixel(x, y, new Color(c.R + speckle, c.G + speckle, c.B + speckle, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Builds the apron and the hopper under <paramref name="env"/> and returns the hopper.</summary>
    public static StorageHopper Build(SceneObject env)
    {
        var yard = env.CreateChild(Name, ApronCenter);

        var apron = yard.CreateChild(ApronName, new Vector3(-ApronSize / 2, ApronLift, -ApronSize / 2));
        var mesh = GroundMesh.Grid(2, 2, ApronSize, ApronName);
        apron.AddComponent<MeshFilter>().Mesh = mesh;
        apron.AddComponent<MeshRenderer>().Material = new Material("HopperApron", Color.White) { MainTexture = ApronTexture };
        var surface = apron.AddComponent<MeshCollider>();
        surface.SetMesh(mesh.Positions, mesh.Indices, mesh.UV);
        surface.Friction = 0.9f;
        apron.AddComponent<TexturePainter>();

        // The bin stands on four legs at the west edge of the apron; a trolley draws up under its spout
        // on the east side of the bin.
        var hopperObj = yard.CreateChild(HopperName, new Vector3(-ApronSize / 2 + 2.5f, 0f, 0f));
        var art = new MeshBuilder();
        art.AddBox(new Vector3(0f, 5.2f, 0f), new Vector3(3.2f, 3.2f, 3.2f), Bin);
        art.AddBox(new Vector3(2.1f, 3.9f, 0f), new Vector3(1.2f, 0.4f, 0.5f), Legs);        // chute
        art.AddCylinder(new Vector3(2.6f, 3.5f, 0f), 0.22f, 0.8f, 8, Legs);                   // spout
        foreach (var (x, z) in new[] { (-1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, -1.4f), (1.4f, 1.4f) })
            art.AddBox(new Vector3(x, 1.8f, z), new Vector3(0.25f, 3.6f, 0.25f), Legs);
        var artObj = hopperObj.CreateChild("HopperMesh");
        artObj.AddComponent<MeshFilter>().Mesh = art.Build("Hopper");
        artObj.AddComponent<MeshRenderer>().Material = new Material("Hopper", Color.White) { VertexColors = VertexColorMode.Multiply };
        foreach (var (x, z) in new[] { (-1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, -1.4f), (1.4f, 1.4f) })
        {
            var leg = hopperObj.CreateChild("Leg", new Vector3(x, 0f, z)).AddComponent<BoxCollider>();
            leg.Size = new Vector3(0.25f, 3.6f, 0.25f);
            leg.Center = new Vector3(0f, 1.8f, 0f);
        }

        var hopper = hopperObj.AddComponent<StorageHopper>();
        var spout = hopperObj.CreateChild("Spout", new Vector3(2.6f, 3.0f, 0f));
        spout.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        hopper.GrainEffect = GrainStream.Add(spout, rate: 90f, lifetime: 0.9f, speed: 1.2f, spread: 10f, startSize: 0.2f, endSize: 0.32f);

        // The volume under the spout, beside the bin: a trolley's contact volume entering it starts the grain.
        var volume = hopperObj.CreateChild(SpoutVolumeName, new Vector3(2.9f, 0f, 0f));
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.5f, 3f, 6f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        hopper.spoutArea = volume.Transform;
        hopper.spoutHalfSize = new Vector2(box.Size.X / 2f, box.Size.Z / 2f);
        var relay = volume.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(hopper.ReceiverEnter);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(hopper.ReceiverExit);
        return hopper;
    }
}
