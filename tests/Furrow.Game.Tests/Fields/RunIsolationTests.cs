using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Fields;

/// <summary>A run's managers stay with the engine host they were made in.</summary>
[Collection("Engine")]
public class RunIsolationTests : EngineTest
{
    [Fact]
    public void The_managers_of_an_ended_run_are_not_the_next_runs_and_its_field_work_reaches_only_its_own()
    {
        var oldFields = FieldBuilder.BuildFields(new[] { new FieldLayout("Old", Vector3.Zero, 2, 2) });
        var oldGame = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Same(oldFields, FieldsManager.Instance);
        Assert.Same(oldGame, GameManager.instance);
        int oldSteps = oldGame.incr;

        // The run ends without its objects being destroyed one by one, as a host does when it shuts down.
        Host.Dispose();
        using var next = new EngineHost();
        Assert.Null(FieldsManager.Instance);
        Assert.Null(GameManager.instance);

        // Working more than half of a field of the new run, which has no game manager, advances nothing of the old run.
        var fields = FieldBuilder.BuildFields(new[] { new FieldLayout("New", Vector3.Zero, 2, 2) });
        Assert.Same(fields, FieldsManager.Instance);
        var tiles = fields.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();
        Assert.False(tiles[0].Ploughing());
        Assert.True(tiles[1].Ploughing(), "the second of four tiles completes the stage");
        Assert.Equal(oldSteps, oldGame.incr);
        Assert.Equal(1f, next.TimeScale);
    }
}
