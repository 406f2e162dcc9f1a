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
/// </summary>
[MemoryDiagnoser]
public class LivingWorldBenchmarks
{
    const float Frame = 1f / 60f;

    [Params(false, true)]
    public bool LivingWorld;

    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        GameScenes.Register(host.Scenes);
        host.Prefs.SetInt(PrefsKeys.CurrentLevel, 11);
        host.Scenes.Load(GameScenes.Gameplay);
        host.RunFrames(100, Frame);   // the ripe-field preset is applied
        var ui = UiEventSystem.Current;
        if (!ui.ClickWidget("BriefingOkButton")) throw new InvalidOperationException("no briefing OK button");
        host.RunFrames(2, Frame);
        var gm = Furrow.Game.Flow.GameManager.instance ?? throw new InvalidOperationException("no game manager");
        var combine = gm.Player ?? throw new InvalidOperationException("no combine");
        var centre = Furrow.Game.Content.FarmLayout.FieldCenter + new Vector3(-8f, 0.1f, -8f);
        combine.Transform.SetPositionAndRotation(centre, Quaternion.Identity);
        var body = combine.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        host.RunFrames(60, Frame);
        var harvester = combine.GetComponent<HarvesterController>() ?? throw new InvalidOperationException("no harvester");
        if (!harvester.isClutivating && !ui.ClickWidget("taskButton")) throw new InvalidOperationException("no task button");
        host.RunFrames(2, Frame);
        if (!harvester.isClutivating) throw new InvalidOperationException("the header is not cutting");
        if (!ui.PressWidget("AccelerateButton", UiEventSystem.VirtualPointerBase)) throw new InvalidOperationException("no accelerate button");
        if (!ui.PressWidget("SteerRightButton", UiEventSystem.VirtualPointerBase + 1)) throw new InvalidOperationException("no steering button");
        host.RunFrames(600, Frame);

        var marks = SceneObject.FindObjectOfType<Skidmarks>() ?? throw new InvalidOperationException("no skid-mark ring");
        if (marks.MarksLaid == 0) throw new InvalidOperationException("the working combine laid no tracks");
        if (!LivingWorld) SwitchOff(gm.env!, combine, marks);
        // Past the first train's start, into steady running.
        host.RunFrames(300, Frame);
    }

    static void SwitchOff(SceneObject env, SceneObject combine, Skidmarks marks)
    {
        env.Transform.Find(Furrow.Game.Content.AmbientScenery.RootName)!.SceneObject.SetActive(false);
        var train = SceneObject.FindObjectOfType<TrainMovement>();
        if (train != null) train.SceneObject.SetActive(false);
        foreach (var driver in combine.GetComponentsInChildren<DriverController>())
        {
            driver.Enabled = false;
            var animator = driver.GetComponent<Animator>();
            if (animator != null) animator.Enabled = false;
        }
        foreach (var creator in SceneObject.FindObjectsOfType<SkidCreator>(includeInactive: true)) creator.Enabled = false;
        marks.SceneObject.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneGameSecond()
    {
        for (int i = 0; i < 60; i++) host.Frame(Frame);
    }
}
