using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game;
using Furrow.Game.AI;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// What the living world costs: level 11's real scene, headless, with the combine cutting the ripe
/// field in circles (accelerate and steer right held through the UI, the header working so its
/// brushes lay tracks). One operation is one game second (60 frames of 1/60 s). With
/// <see cref="LivingWorld"/> off, the animals, the train, the windmill, flags and swaying trees,
/// the driver's animator and IK, and the track creators and ring are switched off before measuring;
/// everything else is the same. The target: "on" within 5 % of "off", with nothing allocated.
/// The level's countdown is given a day so it never runs out (and stops time) while measuring; every
/// operation checks that the level is still being played. On a shared machine compare the Min and
/// Median columns: bursts of other work land on whichever case is running and inflate its mean.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class LivingWorldBenchmarks
{
    const float Frame = 1f / 60f;

    /// <summary>What is left on: "none", "movers", "driver", "tracks" or "all".</summary>
    [Params("none", "all")]
    public string LivingWorld = "all";

    EngineHost host = null!;
    Furrow.Game.Flow.GameManager game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        GameScenes.Register(host.Scenes);
        host.Prefs.SetInt(PrefsKeys.CurrentLevel, 11);
        host.Scenes.Load(GameScenes.Gameplay);
        host.RunFrames(100, Frame);   // the ripe-field preset is applied
        game = Furrow.Game.Flow.GameManager.instance ?? throw new InvalidOperationException("no game manager");
        game.levelTime = 24 * 3600f;
        var ui = UiEventSystem.Current;
        if (!ui.ClickWidget("BriefingOkButton")) throw new InvalidOperationException("no briefing OK button");
        host.RunFrames(2, Frame);
        var gm = game;
        var combine = gm.Player ?? throw new InvalidOperationException("no combine");
        var centre = Furrow.Game.Content.FarmLayout.FieldCenter + new Vector3(-8f, 0.1f, -8f);
        combine.Transform.SetPositionAndRotation(centre, Quaternion.Identity);
        var body = combine.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        host.RunFrames(60, Frame);
        var harvester = combine.GetComponent<HarvesterController>() ?? throw new InvalidOperationException("no harvester");
        if (!harvester.isCultivating && !ui.ClickWidget("taskButton")) throw new InvalidOperationException("no task button");
        host.RunFrames(2, Frame);
        if (!harvester.isCultivating) throw new InvalidOperationException("the header is not cutting");
        if (!ui.PressWidget("AccelerateButton", UiEventSystem.VirtualPointerBase)) throw new InvalidOperationException("no accelerate button");
        if (!ui.PressWidget("SteerRightButton", UiEventSystem.VirtualPointerBase + 1)) throw new InvalidOperationException("no steering button");
        host.RunFrames(600, Frame);

        var marks = SceneObject.FindObjectOfType<Skidmarks>() ?? throw new InvalidOperationException("no skid-mark ring");
        if (marks.MarksLaid == 0) throw new InvalidOperationException("the working combine laid no tracks");
        SwitchOff(gm.env!, combine, marks, LivingWorld);
        // Past the first train's start, into steady running.
        host.RunFrames(300, Frame);
        RequirePlaying();
    }

    void RequirePlaying()
    {
        if (Time.TimeScale == 0f || game.isLevelComplete || game.islevelFailed)
            throw new InvalidOperationException($"level 11 is no longer being played (time scale {Time.TimeScale}); the measurement would not be a played level");
    }

    static void SwitchOff(SceneObject env, SceneObject combine, Skidmarks marks, string keep)
    {
        bool all = keep == "all";
        if (!all && keep != "movers")
        {
            env.Transform.Find(Furrow.Game.Content.AmbientScenery.RootName)!.SceneObject.SetActive(false);
            var train = SceneObject.FindObjectOfType<TrainMovement>();
            if (train != null) train.SceneObject.SetActive(false);
        }
        if (!all && keep != "driver")
            foreach (var driver in combine.GetComponentsInChildren<DriverController>())
            {
                driver.Enabled = false;
                var animator = driver.GetComponent<Animator>();
                if (animator != null) animator.Enabled = false;
            }
        if (!all && keep != "tracks")
        {
            foreach (var creator in SceneObject.FindObjectsOfType<SkidCreator>(includeInactive: true)) creator.Enabled = false;
            marks.SceneObject.SetActive(false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneGameSecond()
    {
        for (int i = 0; i < 60; i++) host.Frame(Frame);
        if (Time.TimeScale == 0f) RequirePlaying();
    }
}
