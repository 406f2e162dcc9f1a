using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>
/// The splash scene "Splash": the logo, then the loading lines, then the menu. A full-screen skip
/// widget takes a click; the desktop's keys and pad buttons press it too.
/// </summary>
public static class SplashScene
{
    public const string SkipButtonName = "SplashSkipButton";

    public static void Build(Scene scene)
    {
        Time.TimeScale = 1f;
        Services.AdsController.StartWhenAllowed();
        var canvas = UiKit.Canvas("SplashCanvas");
        var root = canvas.SceneObject;
        UiKit.FullPanel(root, "SplashBackground", new Color(0.13f, 0.2f, 0.1f, 1f));
        var splash = root.AddComponent<SplashScreen>();
        splash._SceneName = GameScenes.Menu;

        var logo = UiKit.Group(root, "SplashLogo");
        UiKit.Box(logo, "LogoSun", UiKit.Center, new Vector2(0, -120), new Vector2(120, 120), new Color(0.98f, 0.78f, 0.25f), false);
        UiKit.Box(logo, "LogoField", UiKit.Center, new Vector2(0, -40), new Vector2(420, 34), new Color(0.55f, 0.4f, 0.22f), false);
        for (int i = 0; i < 5; i++)
            UiKit.Box(logo, "LogoFurrow" + i, UiKit.Center, new Vector2(-168 + i * 84, -40), new Vector2(40, 8), new Color(0.38f, 0.26f, 0.14f), false);
        UiKit.Text(logo, "LogoTitle", GameInfo.Title.ToUpperInvariant(), 120f, UiKit.Center, new Vector2(0, 70), new Vector2(1000, 150), color: new Color(0.98f, 0.93f, 0.78f));
        splash._SplashScreen = logo;

        var loading = UiKit.Group(root, "Loading");
        UiKit.Text(loading, "LoadingTitle", GameInfo.Title.ToUpperInvariant(), 64f, UiKit.Center, new Vector2(0, -60), new Vector2(900, 90), color: new Color(0.98f, 0.93f, 0.78f));
        splash._LoadingText = UiKit.Text(loading, "LoadingText", "", 30f, UiKit.Center, new Vector2(0, 40), new Vector2(900, 50), color: new Color(0.95f, 0.78f, 0.3f));
        loading.SetActive(false);
        splash._Loading = loading;

        // Drawn last and clear: anywhere on the screen is the skip.
        var skip = UiKit.Box(root, SkipButtonName, UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), Color.Clear);
        var button = skip.AddComponent<Button>();
        button.OnClick.AddListener(splash.Skip);
        UiKit.Text(root, "SkipHint", "Click or press any key to skip", 20f, UiKit.BottomCenter, new Vector2(0, -24), new Vector2(800, 30), color: new Color(1f, 1f, 1f, 0.6f))
            .RaycastTarget = false;

        // The sound owner starts here, with the stored switches and volumes applied, and lives on.
        _ = AudioController.GetOrCreate();
    }
}
