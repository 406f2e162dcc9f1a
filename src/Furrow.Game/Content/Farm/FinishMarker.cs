/*
 * Builds the finish point as one template, with the trigger box on the root and the visible mark
 * on a child, so both move together.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The finish-point marker: a glowing ring with a trigger volume, placed by each goal step.</summary>
public static class FinishMarker
{
    public const string Name = "FinishPoint";

    public static SceneObject Build()
    {
        var root = SceneObject.Template(Name);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 6f);
        // Raised by half the height of 3, so the box spans 0 to 3 above the root.
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var ring = root.CreateChild("Ring");
        // Radius 3 is half the trigger's width of 6, so the disc meets the box's sides while its
        // corners reach about 4.2 from the centre.
        ring.AddComponent<MeshFilter>().Mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.05f, 0f), 3f, 0.1f, 16, new Color(0.2f, 0.9f, 0.3f, 0.6f))
            .Build("FinishRing");
        ring.AddComponent<MeshRenderer>().Material = new Material("FinishRing", Color.White) { VertexColors = VertexColorMode.Multiply, Transparent = true, Lit = false };
        return root;
    }
}
