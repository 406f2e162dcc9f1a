using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Goals;

/// <summary>Which event finishes which kind of goal step, and which do not.</summary>
[Collection("Engine")]
public class GoalStepTests : GoalTest
{
    public enum Kind { Hitch, Unhitch, FieldWork, TrailerAtMarker }

    public enum Happening { Hitch, Unhitch, HalfTheField, MoreThanHalfTheField, TrailerEntersMarker, TractorEntersMarker, TrailerPassesThroughMarker }

    static readonly Vector3 MarkerAt = new(-30f, 0.05f, -10f);

    static CheckPoint StepOf(Kind kind) => kind switch
    {
        Kind.Hitch => Step(At(MarkerAt.X, MarkerAt.Z), pick: true),
        Kind.Unhitch => Step(At(MarkerAt.X, MarkerAt.Z), active: true, drop: true),
        Kind.FieldWork => Step(At(MarkerAt.X, MarkerAt.Z)),
        _ => Step(At(MarkerAt.X, MarkerAt.Z), active: true),
    };

    [Theory]
    [InlineData(Kind.Hitch, Happening.Hitch, true)]
    [InlineData(Kind.Hitch, Happening.Unhitch, false)]
    [InlineData(Kind.Hitch, Happening.TrailerEntersMarker, false)]
    [InlineData(Kind.Unhitch, Happening.Unhitch, true)]
    [InlineData(Kind.Unhitch, Happening.Hitch, false)]
    [InlineData(Kind.Unhitch, Happening.TrailerEntersMarker, true)] // an active marker takes a trailer whatever the step
    [InlineData(Kind.FieldWork, Happening.MoreThanHalfTheField, true)]
    [InlineData(Kind.FieldWork, Happening.HalfTheField, false)]
    [InlineData(Kind.FieldWork, Happening.Hitch, false)]
    [InlineData(Kind.FieldWork, Happening.TrailerEntersMarker, false)] // the marker is hidden during field work
    [InlineData(Kind.TrailerAtMarker, Happening.TrailerEntersMarker, true)]
    [InlineData(Kind.TrailerAtMarker, Happening.TractorEntersMarker, false)]
    [InlineData(Kind.TrailerAtMarker, Happening.TrailerPassesThroughMarker, false)]
    [InlineData(Kind.TrailerAtMarker, Happening.Hitch, false)]
    [InlineData(Kind.TrailerAtMarker, Happening.Unhitch, false)]
    public void A_step_is_finished_only_by_its_own_kind_of_event(Kind kind, Happening happening, bool finishes)
    {
        // The step under test, then a quiet one so that finishing it does not complete the level.
        var gm = StartWith(1, new[] { StepOf(kind), Step(At(60f, -80f)) });
        RunSeconds(0.2f);
        Assert.Equal(1, gm.incr);
        Assert.Equal(StepOf(kind).isfinishPointActive, Shown(gm.finishPoint));

        Make(gm, happening);
        RunSeconds(0.2f);

        Assert.Equal(finishes ? 2 : 1, gm.incr);
        Assert.False(gm.isLevelComplete);
    }

    void Make(GameManager gm, Happening happening)
    {
        switch (happening)
        {
            case Happening.Hitch: gm.OnAttachment(); break;
            case Happening.Unhitch: gm.OnDetach(); break;
            case Happening.HalfTheField: Plough(gm, half: true); break;
            case Happening.MoreThanHalfTheField: Plough(gm, half: false); break;
            case Happening.TrailerEntersMarker:
            {
                var tipper = SpawnTippingTrailer(gm, MarkerAt + new Vector3(0f, 0f, -20f));
                RunSeconds(0.1f);
                Teleport(tipper.SceneObject, MarkerAt);
                break;
            }
            case Happening.TrailerPassesThroughMarker:
            {
                // In and out again before the next frame: it must still be inside a frame after it entered.
                var tipper = SpawnTippingTrailer(gm, MarkerAt + new Vector3(0f, 0f, -20f));
                RunSeconds(0.1f);
                gm.FinishPointTriggerEnter(tipper.GetComponent<BoxCollider>()!);
                gm.FinishPointTriggerExit(tipper.GetComponent<BoxCollider>()!);
                break;
            }
            case Happening.TractorEntersMarker:
                Teleport(gm.Player!, MarkerAt);
                break;
        }
    }

    /// <summary>Ploughs the small third field: exactly half of its tiles, or one more.</summary>
    static void Plough(GameManager gm, bool half)
    {
        var field = gm.fieldManager!.ActiveFields[2]!.GetComponent<CreateField>()!;
        int tiles = field.allTiles.Count;
        int count = half ? (tiles - 1) / 2 : (tiles - 1) / 2 + 1;
        for (int i = 0; i < count; i++) field.allTiles[i]!.GetComponent<MainTile>()!.Ploughing();
    }

    [Fact]
    public void A_mounted_cultivator_driven_into_the_marker_of_a_drop_step_is_left_there_and_the_next_step_begins()
    {
        var gm = StartWith(1, new[]
        {
            Step(LevelPose.Named("ImplementPoint1"), pick: true, vehicle: FarmVehicles.Cultivator),
            Step(At(MarkerAt.X, MarkerAt.Z), active: true, drop: true),
            Step(At(60f, -80f)),
        });
        var cultivator = gm.extraVehicle!.GetComponent<FixedAttach>()!;
        Tap("BriefingOkButton");
        RunSeconds(3f); // the implement's hook volume comes on a moment after it appears
        // Put the tractor just ahead of the cultivator and back onto it.
        var tractor = gm.Player!;
        var coupling = cultivator.Transform.Position;
        Teleport(tractor, coupling + new Vector3(0f, 0f, 4.5f));
        RunSeconds(0.5f);
        Press("BrakeButton");
        Assert.True(Host.RunUntil(() => cultivator.IsMounted, 900, Frame), "the tractor backs onto the cultivator");
        Release();
        Assert.Equal(2, gm.incr);
        RunSeconds(3f);

        // Drive it into the marker with the implement in front of the tractor's rear: reverse in.
        Teleport(tractor, MarkerAt + new Vector3(0f, 0f, 9f));
        RunSeconds(0.5f);
        Press("BrakeButton");
        Assert.True(Host.RunUntil(() => gm.incr == 3, 900, Frame), "the drop step ends in the marker");
        Release();
        Assert.False(cultivator.IsMounted);
        Assert.Empty(gm.HitchedToPlayer());
    }
}
