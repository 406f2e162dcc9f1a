using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

/// <summary>
/// A short soak: random presses, holds and taps on every widget a level shows for a few hundred
/// frames, then a restart through the pause panel. Nothing may log an error, no object may get a
/// NaN pose, and the restarted level must hold as many objects as the first one did (with each
/// service that outlives the scene there once).
/// </summary>
[Collection("Engine")]
public class SoakTests : GameplayTest
{
    /// <summary>Widgets that leave the level (they are the restart's job, or end the run).</summary>
    static bool LeavesTheLevel(string name)
        => name.Contains("Home", StringComparison.Ordinal) || name.Contains("Restart", StringComparison.Ordinal) || name == "NextButton";

    [Theory]
    [InlineData(1, 11)]
    [InlineData(11, 5)]
    [InlineData(13, 23)]
    public void Random_presses_on_every_widget_then_a_restart_leave_no_error_no_nan_and_the_same_objects(int level, int seed)
    {
        const int SettleFrames = 120, SoakFrames = 420;
        var first = Start(level);
        Host.RunFrames(SettleFrames, Frame);
        int objectsAtStart = SceneObjects();

        var rng = new Random(seed);
        var pressed = new HashSet<string>();
        var held = new List<(int Pointer, int Until)>();
        int nextAction = 0;
        for (int frame = 0; frame < SoakFrames; frame++)
        {
            for (int i = held.Count - 1; i >= 0; i--)
                if (held[i].Until <= frame)
                {
                    Ui.ReleasePointer(held[i].Pointer);
                    held.RemoveAt(i);
                }
            if (frame >= nextAction)
            {
                var widgets = Ui.ListInteractables().Where(w => w.Interactable && !LeavesTheLevel(w.Name)).ToList();
                if (widgets.Count > 0)
                {
                    var w = widgets[rng.Next(widgets.Count)];
                    pressed.Add(w.Name);
                    if (rng.Next(2) == 0) Ui.ClickWidget(w.Path);
                    else if (held.Count < 3)
                    {
                        int pointer = UiEventSystem.VirtualPointerBase + 1 + frame;
                        if (Ui.PressWidget(w.Path, pointer)) held.Add((pointer, frame + rng.Next(5, 90)));
                    }
                }
                nextAction = frame + rng.Next(2, 12);
            }
            Host.Frame(Frame);
            if (frame % 30 == 0) AssertNoNaN();
        }
        foreach (var (pointer, _) in held) Ui.ReleasePointer(pointer);
        Host.RunFrames(2, Frame);
        Assert.True(pressed.Count >= 8, $"only {pressed.Count} widgets were pressed: {string.Join(", ", pressed)}");
        AssertNoNaN();
        Assert.Empty(LogLines(LogLevel.Error));

        // Restart through the pause panel; the farm map, if a press opened it, closes first.
        if (Shown(SceneObject.Find("MapCloseButton"))) Tap("MapCloseButton");
        if (!Shown(first.PausePanel)) Tap("PauseButton");
        Assert.True(Shown(first.PausePanel), "the pause panel is up");
        Tap("PauseRestartButton");
        Assert.True(Host.RunUntil(() => GameManager.instance != null && !ReferenceEquals(GameManager.instance, first), 240, Frame), "the level restarted");
        Host.RunFrames(SettleFrames, Frame);
        Assert.Equal(objectsAtStart, SceneObjects());
        // Services that outlive the scene are made on first use (the adverts on the first restart), once each.
        var persistent = Host.World.Roots.Where(r => r.IsPersistent).Select(r => r.Name).ToList();
        Assert.Equal(persistent.Distinct().Count(), persistent.Count);
        Assert.Equal(1f, Time.TimeScale);
        AssertNoNaN();
        Assert.Empty(LogLines(LogLevel.Error));
    }

    /// <summary>The objects of the level scene itself (the persistent services are counted apart).</summary>
    int SceneObjects() => Host.World.AllObjects().Count(o => !o.IsPersistent);

    void AssertNoNaN()
    {
        foreach (var o in Host.World.AllObjects())
        {
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W), $"{o.Name} has the pose {p} {q}");
        }
        foreach (var body in SceneObject.FindObjectsOfType<Rigidbody>())
            Assert.True(float.IsFinite(body.Velocity.LengthSquared()), $"{body.SceneObject.Name} moves at {body.Velocity}");
    }
}
