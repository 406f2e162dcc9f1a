/*
 * Checks how FieldBuilder turns FieldLayout values into a FieldsManager with its fields, tiles and
 * painted ground, and how CreateMesh hands a saved mesh to its renderer. The building tests reach
 * tiles through ActiveFields and each field's CreateField, and the ground through
 * ActiveFieldsPlanes. The mesh test uses no builder and needs one frame from Host to take effect.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

[Collection("Engine")]
public sealed class FieldBuilderTests : FieldTest
{
    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain "zero or
    /// less" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 2f, "at least one tile")]
    [InlineData(4, -1, 2f, "at least one tile")]
    [InlineData(4, 4, 0f, "positive tile size")]
    [InlineData(4, 4, float.NaN, "positive tile size")]
    public void A_bad_layout_is_refused_naming_the_field(int columns, int rows, float tileSize, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => FieldBuilder.BuildFields(new[] { new FieldLayout("North field", Vector3.Zero, columns, rows, tileSize) }));
        Assert.Contains("North field", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_centred_layout_covers_its_square_with_the_tiles_asked_for()
    {
        var layout = FieldLayout.Centered("Field1", new Vector3(45, 0, 40), 50f, 32);
        Assert.Equal(1024, layout.TileCount);
        // The corner is the centre less half the width: 45 - 25 = 20 and 40 - 25 = 15.
        Assert.Equal(new Vector3(20, 0, 15), layout.Corner);
        Assert.Equal(50f, layout.Width, 4);
        var manager = FieldBuilder.BuildFields(new[] { layout });
        var tiles = manager.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles;
        // A tile is 50 / 32 m wide and sits at its centre, so the first lies 25 / 32 m in from the
        // corner on both axes.
        Assert.Equal(new Vector3(20 + 25f / 32f, FieldBuilder.GroundLift, 15 + 25f / 32f), tiles[0]!.Transform.Position);
        Assert.All(manager.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>(), p => Assert.Equal(FieldBuilder.GroundName, p.Name));
    }

    [Fact]
    public void Tiles_point_at_their_own_field_and_share_the_crop_templates()
    {
        var manager = FieldBuilder.BuildFields(new[]
        {
            new FieldLayout("A", Vector3.Zero, 2, 2),
            new FieldLayout("B", new Vector3(10, 0, 0), 3, 1),
        });
        for (int f = 0; f < 2; f++)
            foreach (var t in manager.ActiveFields[f]!.GetComponent<CreateField>()!.allTiles)
            {
                var tile = t!.GetComponent<MainTile>()!;
                // ParentID is the layout's position in the array passed in, which is also the
                // field's index in ActiveFields.
                Assert.Equal(f, tile.ParentID);
                Assert.Same(manager, tile.Manager);
                Assert.Equal(3, tile.PlantsType.Length);
                Assert.Equal(3, tile.thrashObjects.Length);
                Assert.True(tile.PlantsType[0]!.IsTemplate);
            }
    }

    [Fact]
    public void Pre_painted_vertex_colours_are_attached_to_the_renderer_when_the_scene_starts()
    {
        var o = new SceneObject("Ground");
        // Kept inactive until SavedMesh is set, so the loader starts with its mesh already in
        // place.
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        var loader = o.AddComponent<CreateMesh>();
        var painted = GroundMesh.Grid(2, 2, 1f);
        loader.SavedMesh = new MeshSaved { additionalVertexStreams = painted };
        o.SetActive(true);
        Host.Frame(1f / 60f);
        Assert.Same(painted, renderer.AdditionalVertexStreams);
        Assert.Same(painted, loader.m_AdditionalVertexStreamMesh);
    }
}
