using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Flow;

/// <summary>Loads the real level scene and works it through its on-screen widgets, as a player would.</summary>
public abstract class GameplayTest : EngineTest
{
    protected const float Frame = 1f / 60f;

    protected GameplayTest() : this(null)
    {
    }

    /// <summary>A level scene over <paramref name="store"/> (an in-memory one when null).</summary>
    protected GameplayTest(IPrefsStore? store) : base(store)
    {
        Layers.ResetToDefaults();
        GameScenes.Register(Host.Scenes);
    }

    protected UiEventSystem Ui => UiEventSystem.Current;

    /// <summary>Stores <paramref name="level"/> and loads "Gameplay"; the scene starts on the first frame run after this.</summary>
    protected GameManager Load(int level)
    {
        Prefs.SetInt(PrefsKeys.CurrentLevel, level);
        Host.Scenes.Load(GameScenes.Gameplay);
        var gm = GameManager.instance;
        Assert.True(gm != null, "the level scene has a game manager");
        return gm!;
    }

    protected GameManager Start(int level)
    {
        var gm = Load(level);
        Host.Frame(Frame);
        return gm;
    }

    protected void RunSeconds(float seconds) => Host.RunSeconds(seconds, Frame);

    /// <summary>The scene's object named <paramref name="name"/>, shown or hidden.</summary>
    protected static SceneObject Node(string name)
    {
        foreach (var o in EngineHost.Current!.World.AllObjects())
            if (o.Name == name) return o;
        throw new InvalidOperationException(name + " is not in the scene");
    }

    /// <summary>From the menu's main panel: PLAY, the level's button, PLAY, and the level scene loads behind the loading bar.</summary>
    protected GameManager PlayFromMenu(int level)
    {
        Tap("PlayButton");
        Tap("StoreBuyButton"); // the store: SELECT the vehicle on show
        return PlayFromLevelSelection(level);
    }

    /// <summary>On the level selection: the level's button, PLAY, and the level scene loads.</summary>
    protected GameManager PlayFromLevelSelection(int level)
    {
        Tap(MenuScene.LevelButtonName(level));
        Tap("LevelPlayButton");
        Assert.True(Host.RunUntil(() => GameManager.instance != null && Host.Scenes.ActiveSceneName == GameScenes.Gameplay, 240, Frame), "the level scene loads");
        Host.Frame(Frame); // the scene starts
        return GameManager.instance!;
    }

    protected void Tap(string widget)
    {
        Assert.True(Ui.ClickWidget(widget), $"widget {widget} is on screen");
        Host.RunFrames(2, Frame);
    }

    protected void Press(string widget, int pointer = UiEventSystem.VirtualPointerBase)
    {
        Assert.True(Ui.PressWidget(widget, pointer), $"widget {widget} is on screen");
        Host.Frame(Frame);
    }

    protected void Release(int pointer = UiEventSystem.VirtualPointerBase)
    {
        Ui.ReleasePointer(pointer);
        Host.Frame(Frame);
    }

    protected static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Puts the tractor just ahead of the machine's coupling and holds the reverse pedal until <paramref name="done"/>.</summary>
    protected void BackOnto(SceneObject tractor, SceneObject machine, Func<bool> done)
    {
        var hitch = tractor.Transform.Find(HitchLevel.CouplingName)!.LocalPosition;
        var coupling = machine.Transform.Find(HitchLevel.CouplingName)!.Position;
        var rotation = Mathx.Euler(0f, machine.Transform.EulerAngles.Y, 0f);
        var at = coupling + Vector3.Transform(new Vector3(0f, 0f, 1.2f) - hitch, rotation);
        Teleport(tractor, at with { Y = machine.Transform.Position.Y }, rotation);
        RunSeconds(1f);
        Press("BrakeButton");
        bool reached = Host.RunUntil(done, 900, Frame);
        Release();
        Assert.True(reached, "the tractor backs onto the machine with the pedal");
    }

    /// <summary>Places a vehicle and stops it.</summary>
    protected static void Teleport(SceneObject vehicle, Vector3 position, Quaternion rotation)
    {
        vehicle.Transform.SetPositionAndRotation(position, rotation);
        var body = vehicle.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>How far <paramref name="vehicle"/> has come along <paramref name="heading"/> from <paramref name="from"/>.</summary>
    protected static float Along(SceneObject vehicle, Vector3 from, Vector3 heading)
        => Vector3.Dot(vehicle.Transform.Position - from, heading);
}
