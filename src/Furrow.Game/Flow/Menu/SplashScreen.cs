using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>
/// The splash scene's script: the logo for 6 s, then the loading lines one every 3 s, 24 s of game
/// time in all, then the menu. A click, a key or a pad button (they press the skip widget) goes to
/// the menu at once.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const float LogoSeconds = 6f;
    public const float LineSeconds = 3f;
    public const string RoutineName = "Splash";

    /// <summary>The loading lines in the order shown; each ends with one space.</summary>
    public static readonly string[] LoadingLines =
    {
        "Initialize Game... ", "Loading Shaders... ", "Update Materials... ",
        "Loading Scene Setting... ", "Update Player Setting... ", "Scene Ready... ",
    };

    /// <summary>The whole splash in seconds of game time.</summary>
    public static float TotalSeconds => LogoSeconds + LoadingLines.Length * LineSeconds;

    // Waits hold no state, so one serves every line.
    static readonly WaitSeconds adRequestDelay = Wait.Seconds(LineSeconds);
    static readonly WaitSeconds logoWait = Wait.Seconds(LogoSeconds);

    /// <summary>The scene loaded at the end.</summary>
    public string _SceneName = "MainMenu";
    public SceneObject? _SplashScreen;
    public SceneObject? _Loading;
    public Label? _LoadingText;

    [NonSerialized] bool leaving;

    /// <summary>Whether the splash has handed over to its scene (it ran out, or was skipped).</summary>
    public bool IsLeaving => leaving;

    protected override void Start()
    {
        FirstStart.Splash();
        StartRoutine(Run(), RoutineName);
    }

    IEnumerator<object?> Run()
    {
        Show(_SplashScreen, true);
        Show(_Loading, false);
        yield return logoWait;
        Show(_SplashScreen, false);
        Show(_Loading, true);
        for (int i = 0; i < LoadingLines.Length; i++)
        {
            if (i == 2) RequestAdvert(a => a.ShowOpenApp());
            if (i == 5) RequestAdvert(a => a.ShowBanner());
            if (_LoadingText != null) _LoadingText.Text = LoadingLines[i];
            yield return adRequestDelay;
        }
        Leave();
    }

    /// <summary>Goes to the menu now (the skip widget's click).</summary>
    public void Skip() => Leave();

    void Leave()
    {
        if (leaving) return;
        leaving = true;
        StopRoutine(RoutineName);
        SceneManager.LoadScene(_SceneName);
    }

    /// <summary>Adverts are asked for only when the advertising controller already exists; its gates decide the rest.</summary>
    static void RequestAdvert(Action<AdsController> request)
    {
        var ads = SceneObject.FindObjectOfType<AdsController>(includeInactive: true);
        if (ads != null) request(ads);
    }

    static void Show(SceneObject? panel, bool visible)
    {
        if (panel != null) panel.SetActive(visible);
    }
}
