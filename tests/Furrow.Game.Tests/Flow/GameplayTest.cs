using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

/// <summary>Loads the real level scene and works it through its on-screen widgets, as a player would.</summary>
public abstract class GameplayTest : EngineTest
{
    protected const float Frame = 1f / 60f;

    protected GameplayTest()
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

    /// <summary>How far <paramref name="vehicle"/> has come along <paramref name="heading"/> from <paramref name="from"/>.</summary>
    protected static float Along(SceneObject vehicle, Vector3 from, Vector3 heading)
        => Vector3.Dot(vehicle.Transform.Position - from, heading);
}
