using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Menu;

/// <summary>The splash and menu scenes driven through their widgets, on the in-memory store of a fresh data folder.</summary>
public abstract class FrontDoorTest : GameplayTest
{
    protected MenuManager Menu
    {
        get
        {
            Assert.True(MenuManager.instance != null, "the menu scene is up");
            return MenuManager.instance!;
        }
    }

    protected LevelSelection Selection => Menu.LevelSelectionPanel!.GetComponent<LevelSelection>()!;

    /// <summary>Loads the menu and runs its first frame.</summary>
    protected MenuManager OpenMenu()
    {
        Host.Scenes.Load(GameScenes.Menu);
        Host.Frame(Frame);
        return Menu;
    }

    protected void AcceptPrivacy() => Tap("PrivacyAcceptButton");

    protected string[] Panels() => Menu.ActivePanelNames();

    protected bool Interactable(string widget) => Ui.FindInteractable(widget) is { Interactable: true };

    protected static void Wait(Func<bool> condition, string what, int frames = 600, EngineHost? host = null)
        => Assert.True((host ?? EngineHost.Current!).RunUntil(condition, frames, Frame), what);
}
