namespace Furrow.Engine;

/// <summary>The running application as the game sees it: closing it and its window mode.</summary>
public static class Application
{
    static EngineHost H => EngineHost.Require();

    /// <summary>Asks the platform to close the game at the end of this frame; preferences are saved on the way out.</summary>
    public static void Quit() => H.RequestQuit();

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting => H.QuitRequested;

    /// <summary>Whether the window fills the screen; setting it asks the platform to switch.</summary>
    public static bool FullScreen
    {
        get => H.FullScreen;
        set => H.FullScreen = value;
    }
}
