using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Services;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The desktop input on the real menu, fed by devices the test drives frame by frame: quick clicks and
/// key taps, and the keyboard and pad while the settings' address field has the keyboard.
/// </summary>
[Collection("Engine")]
public sealed class DesktopInputTests : ProgramTest
{
    const float Frame = 1f / 60f;

    /// <summary>Devices whose events and state the test sets before each frame.</summary>
    sealed class TestDevices : IInputDevices
    {
        public Vector2 Mouse;
        public bool MouseDown;
        public bool MousePressEvent, MouseReleaseEvent;
        public readonly HashSet<KeyboardKey> Held = new();
        public readonly List<KeyboardKey> QueuedKeys = new();
        public readonly List<int> QueuedChars = new();
        public readonly HashSet<GamepadButton> PadHeld = new();
        public bool Pad;

        readonly List<KeyboardKey> keys = new();
        readonly List<int> chars = new();

        public void BeginFrame()
        {
            keys.Clear();
            keys.AddRange(QueuedKeys);
            QueuedKeys.Clear();
            chars.Clear();
            chars.AddRange(QueuedChars);
            QueuedChars.Clear();
            MouseEvents = (MousePressEvent, MouseReleaseEvent);
            MousePressEvent = MouseReleaseEvent = false;
        }

        public Vector2 MousePosition => Mouse;
        public bool MouseHeld => MouseDown;
        public (bool Pressed, bool Released) MouseEvents { get; private set; }
        public float Wheel => 0;
        public int TouchCount => MouseDown ? 1 : 0;
        public int TouchId(int index) => index;
        public Vector2 TouchPosition(int index) => Mouse;
        public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);
        public bool IsKeyPressedByState(KeyboardKey key) => keys.Contains(key) && Held.Contains(key);
        public IReadOnlyList<KeyboardKey> KeysPressed => keys;
        public IReadOnlyList<int> CharsTyped => chars;
        public bool IsKeyRepeated(KeyboardKey key) => false;
        public string? ClipboardText() => null;
        public bool PadAvailable => Pad;
        public bool IsPadButtonDown(GamepadButton button) => PadHeld.Contains(button);
        public float PadAxis(GamepadAxis axis) => 0;
        public bool PadButtonPressed => false;
    }

    readonly TestDevices devices = new();
    DesktopSession? session;
    DesktopInput? input;

    public override void Dispose()
    {
        session?.Dispose();
        base.Dispose();
    }

    /// <summary>The menu, past the splash, with the privacy notice already accepted.</summary>
    DesktopSession Menu()
    {
        var data = dir.File("data");
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", data });
        session = new DesktopSession(options, PrefsStoreFactory.Open(data).Store);
        session.Host.Prefs.SetInt(PrefsKeys.Privacy, 1);
        session.Start();
        input = new DesktopInput(session.Input, session.Presser, devices);
        Until(() => Shown("SplashSkipButton"), "the splash's skip");
        session.Presser.Press("SplashSkipButton");
        Step();
        session.Presser.Release("SplashSkipButton");
        Until(() => Shown("SettingsButton"), "the menu");
        return session;
    }

    /// <summary>One frame as the window runs it: the devices are read, then the game steps.</summary>
    void Step()
    {
        input!.Poll();
        Assert.True(session!.Step(Frame), "the game goes on");
    }

    void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    void Until(Func<bool> done, string what)
    {
        for (int i = 0; i < 600 && !done(); i++) Step();
        Assert.True(done(), "never shown: " + what);
    }

    bool Shown(string widget) => session!.Presser.Locator.TryLocate(widget, out _);

    Vector2 At(string widget)
    {
        Assert.True(session!.Presser.Locator.TryLocate(widget, out var at), widget + " is not on screen");
        return at;
    }

    /// <summary>A touchpad tap: pressed and let go again between two frames.</summary>
    void Tap(string widget)
    {
        devices.Mouse = At(widget);
        devices.MousePressEvent = devices.MouseReleaseEvent = true;
        Steps(3);
    }

    /// <summary>A click held for <paramref name="frames"/> frames.</summary>
    void Click(string widget, int frames)
    {
        devices.Mouse = At(widget);
        devices.MouseDown = devices.MousePressEvent = true;
        Steps(frames);
        devices.MouseDown = false;
        devices.MouseReleaseEvent = true;
        Steps(2);
    }

    void TapKey(KeyboardKey key)
    {
        devices.QueuedKeys.Add(key);
        Steps(3);
    }

    string[] Panels() => MenuManager.instance!.ActivePanelNames();

    float Music() => session!.Host.Prefs.GetFloat(PrefsKeys.IsMusicAudio);

    [Fact]
    public void A_tap_shorter_than_a_frame_presses_a_button_once_and_so_does_a_long_click()
    {
        Menu();
        Tap("SettingsButton");
        Assert.Equal(new[] { "SettingPanel" }, Panels());
        float on = Music();
        Tap("Musicbtn");
        Assert.NotEqual(on, Music());
        Click("Musicbtn", frames: 5);
        Assert.Equal(on, Music());
        // Two taps in two frames in a row are two presses.
        devices.Mouse = At("Musicbtn");
        devices.MousePressEvent = devices.MouseReleaseEvent = true;
        Step();
        devices.MousePressEvent = devices.MouseReleaseEvent = true;
        Steps(4);
        Assert.Equal(on, Music());
    }

    [Fact]
    public void A_bound_key_tapped_inside_one_frame_acts_once_and_held_it_also_acts_once()
    {
        Menu();
        Tap("SettingsButton");
        Assert.Equal(new[] { "SettingPanel" }, Panels());
        // Escape presses BACK on the settings and QUIT on the menu: a second press would ask to quit.
        TapKey(KeyboardKey.Escape);
        Assert.Equal(new[] { "MenuPanel" }, Panels());

        Tap("SettingsButton");
        devices.QueuedKeys.Add(KeyboardKey.Escape);
        devices.Held.Add(KeyboardKey.Escape);
        Steps(10);
        devices.Held.Remove(KeyboardKey.Escape);
        Steps(3);
        Assert.Equal(new[] { "MenuPanel" }, Panels());
    }

    TextField Field() => SceneObject.Find("RemoteConfigField")!.GetComponent<TextField>()!;

    void Type(string text)
    {
        foreach (var c in text) devices.QueuedChars.Add(c);
        Step();
    }

    [Fact]
    public void Pad_buttons_press_nothing_while_the_address_field_has_the_keyboard_nor_until_let_go()
    {
        Menu();
        devices.Pad = true;
        Tap("SettingsButton");
        Tap("RemoteConfigField");
        Assert.True(Field().IsFocused);
        // Pad B is BACK on the settings.
        devices.PadHeld.Add(GamepadButton.RightFaceRight);
        Steps(3);
        Type("https://example.org/a.json");
        Assert.Equal(new[] { "SettingPanel" }, Panels());
        Assert.True(Field().IsFocused);
        Assert.Equal("https://example.org/a.json", Field().Text);

        TapKey(KeyboardKey.Enter);
        Assert.False(Field().IsFocused);
        Assert.Equal("https://example.org/a.json", session!.Host.Prefs.GetString(RemoteConfig.UrlKey, ""));
        Steps(3);
        Assert.Equal(new[] { "SettingPanel" }, Panels());   // still held from the edit: nothing

        devices.PadHeld.Clear();
        Steps(2);
        devices.PadHeld.Add(GamepadButton.RightFaceRight);
        Steps(2);
        devices.PadHeld.Clear();
        Steps(2);
        Assert.Equal(new[] { "MenuPanel" }, Panels());
    }

    [Fact]
    public void Alt_Enter_while_typing_leaves_the_edit_open_and_Enter_alone_submits()
    {
        Menu();
        Tap("SettingsButton");
        Tap("RemoteConfigField");
        Type("https://example.org/b.json");
        devices.Held.Add(KeyboardKey.LeftAlt);
        devices.Held.Add(KeyboardKey.Enter);
        devices.QueuedKeys.Add(KeyboardKey.Enter);
        Steps(3);
        devices.Held.Clear();
        Steps(2);
        Assert.True(Field().IsFocused);
        Assert.Equal("https://example.org/b.json", Field().Text);
        Assert.False(session!.Host.Prefs.HasKey(RemoteConfig.UrlKey));
        Assert.Equal(new[] { "SettingPanel" }, Panels());
        // A press the window sees by its state is the window's to switch: not switched twice.
        Assert.False(session.Host.FullScreen);

        // So quick that Alt and Enter are both up again when the frame reads the keys: it still
        // switches full screen (once), and still does not end the edit.
        devices.QueuedKeys.AddRange(new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter });
        Steps(3);
        Assert.True(session.Host.FullScreen);
        Assert.True(Field().IsFocused);
        Assert.False(session.Host.Prefs.HasKey(RemoteConfig.UrlKey));

        TapKey(KeyboardKey.Enter);
        Assert.False(Field().IsFocused);
        Assert.Equal("https://example.org/b.json", session.Host.Prefs.GetString(RemoteConfig.UrlKey, ""));
    }

    [Theory]
    [InlineData(false, true)]    // a tap inside one frame: switched here
    [InlineData(true, false)]    // held into the frame: the window switches it by its state
    public void F11_tapped_inside_one_frame_switches_full_screen_once(bool held, bool switchedHere)
    {
        Menu();
        devices.QueuedKeys.Add(KeyboardKey.F11);
        if (held) devices.Held.Add(KeyboardKey.F11);
        Step();
        devices.Held.Clear();
        Steps(2);
        Assert.Equal(switchedHere, session!.Host.FullScreen);
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        // A mode switched by a key is kept for the next start, as the settings' switch keeps it.
        Assert.Equal(switchedHere ? 1 : -1, session.Host.Prefs.GetInt(Furrow.Game.Core.PrefsKeys.Fullscreen, -1));
    }
}
