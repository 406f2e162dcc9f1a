using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The settings beside the music and sound switches: master, music and effects volume sliders,
/// the fullscreen switch and the list of key and pad bindings. Every change is stored and applied
/// at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Slider? MasterSlider;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Image? FullscreenImage;
    public Label? FullscreenCaption;
    public Label? BindingsText;

    /// <summary>The controls the platform binds, one line each ("W, Up, right trigger — drive forwards"); set by the desktop at start.</summary>
    public static IReadOnlyList<string> BindingLines { get; set; } = Array.Empty<string>();

    protected override void Awake()
    {
        Link(MasterSlider, v => GameSettings.MasterVolume = v);
        Link(MusicSlider, v => GameSettings.MusicVolume = v);
        Link(EffectsSlider, v => GameSettings.EffectsVolume = v);
    }

    protected override void Start() => Refresh();

    /// <summary>Shows the stored values on the widgets without storing them again.</summary>
    public void Refresh()
    {
        if (MasterSlider != null) MasterSlider.SetValueWithoutNotify(GameSettings.MasterVolume);
        if (MusicSlider != null) MusicSlider.SetValueWithoutNotify(GameSettings.MusicVolume);
        if (EffectsSlider != null) EffectsSlider.SetValueWithoutNotify(GameSettings.EffectsVolume);
        ShowFullscreen(Application.FullScreen);
        if (BindingsText != null)
            BindingsText.Text = BindingLines.Count == 0 ? "Every on-screen button can be clicked or touched." : string.Join("\n", BindingLines);
    }

    /// <summary>The fullscreen switch: flips the window mode, stores the choice for the next start.</summary>
    public void OnClickFullscreen()
    {
        bool on = !Application.FullScreen;
        Application.FullScreen = on;
        GameSettings.FullScreen = on;
        ShowFullscreen(on);
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    bool shownFullScreen;

    /// <summary>The window's own keys (F11, Alt+Enter) switch the mode too: the switch follows them while it is on screen.</summary>
    protected override void Update()
    {
        if (Application.FullScreen != shownFullScreen) ShowFullscreen(Application.FullScreen);
    }

    void ShowFullscreen(bool on)
    {
        shownFullScreen = on;
        if (FullscreenImage != null) FullscreenImage.Color = on ? AudioSwitches.OnColor : AudioSwitches.OffColor;
        if (FullscreenCaption != null) FullscreenCaption.Text = on ? "FULLSCREEN ON" : "FULLSCREEN OFF";
    }

    static void Link(Slider? slider, Action<float> store)
    {
        if (slider == null) return;
        slider.OnValueChanged.AddListener(v =>
        {
            store(v);
            AudioController.GetOrCreate().ApplyVolumes();
        });
    }
}
