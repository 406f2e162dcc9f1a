using System.Numerics;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Feeds the window's devices into the engine: the mouse is pointer 0 (only while a button is down,
/// and on the frame it lifts), further touch points are pointers 1 and up, the wheel is the scroll,
/// and keyboard and gamepad controls press widgets through the binding table. A click or key tap
/// begun and ended between two frames still presses, for one frame (<see cref="PressFold"/>). While a
/// text field has the keyboard (<see cref="InputState.TextFocus"/>) the keys type into it instead,
/// and neither keys nor pad buttons press widgets.
/// </summary>
public sealed class DesktopInput
{
    static readonly (string Name, KeyboardKey Key)[] Keys =
    {
        ("W", KeyboardKey.W), ("Up", KeyboardKey.Up), ("S", KeyboardKey.S), ("Down", KeyboardKey.Down),
        ("A", KeyboardKey.A), ("Left", KeyboardKey.Left), ("D", KeyboardKey.D), ("Right", KeyboardKey.Right),
        ("Space", KeyboardKey.Space), ("E", KeyboardKey.E), ("Q", KeyboardKey.Q), ("Escape", KeyboardKey.Escape),
        ("C", KeyboardKey.C), ("Tab", KeyboardKey.Tab), ("F", KeyboardKey.F), ("H", KeyboardKey.H), ("L", KeyboardKey.L),
        ("Enter", KeyboardKey.Enter), ("M", KeyboardKey.M), ("V", KeyboardKey.V),
    };

    /// <summary>The keyboard keys read every frame, by their binding names.</summary>
    public static IEnumerable<string> PolledKeys => Keys.Select(k => k.Name);

    /// <summary>The gamepad buttons read every frame, by their binding names (sticks and triggers are read as axes).</summary>
    public static IEnumerable<string> PolledPadButtons => PadButtons.Select(b => b.Name);

    /// <summary>Controls held while any key, or any pad button, goes down (the splash's skip).</summary>
    public static readonly IReadOnlyList<string> PolledAnyControls = new[] { "AnyKey", "PadAny" };

    static readonly (string Name, GamepadButton Button)[] PadButtons =
    {
        ("PadA", GamepadButton.RightFaceDown), ("PadX", GamepadButton.RightFaceLeft), ("PadY", GamepadButton.RightFaceUp),
        ("PadLeftBumper", GamepadButton.LeftTrigger1), ("PadRightBumper", GamepadButton.RightTrigger1),
        ("PadStart", GamepadButton.MiddleRight), ("PadDpadLeft", GamepadButton.LeftFaceLeft), ("PadDpadRight", GamepadButton.LeftFaceRight),
        ("PadDpadUp", GamepadButton.LeftFaceUp), ("PadLeftThumb", GamepadButton.LeftThumb),
        ("PadB", GamepadButton.RightFaceRight), ("PadDpadDown", GamepadButton.LeftFaceDown),
    };

    readonly InputState input;
    readonly WidgetPresser presser;
    readonly IInputDevices devices;
    readonly HashSet<string> down = new(StringComparer.Ordinal);
    readonly HashSet<int> touches = new();
    readonly List<int> touchGone = new();
    readonly PressFold[] keyFolds = new PressFold[Keys.Length];
    readonly HashSet<string> swallowed = new(StringComparer.Ordinal);
    readonly HashSet<string> padSwallowed = new(StringComparer.Ordinal);
    PressFold mouseFold, anyKeyFold;
    bool mouseWasDown;
    bool anyKeyHeld;

    /// <summary>Reads the window's devices through raylib (a window must be open).</summary>
    public DesktopInput(InputState input, WidgetPresser presser) : this(input, presser, new RaylibDevices()) { }

    public DesktopInput(InputState input, WidgetPresser presser, IInputDevices devices)
    {
        this.input = input;
        this.presser = presser;
        this.devices = devices;
    }

    public void Poll()
    {
        devices.BeginFrame();
        var mouse = devices.MousePosition;
        var (clicked, lifted) = devices.MouseEvents;
        // A click begun and ended since the last frame is down for this one frame, up in the next.
        bool mouseDown = mouseFold.Next(devices.MouseHeld, clicked, lifted);
        if (mouseDown || mouseWasDown) input.SetPointer(0, mouse, mouseDown);
        mouseWasDown = mouseDown;
        input.Scroll = devices.Wheel;

        // Touch point 0 is the mouse on the desktop; the rest are extra fingers.
        int count = devices.TouchCount;
        touchGone.Clear();
        touchGone.AddRange(touches);
        for (int i = 1; i < count; i++)
        {
            int id = devices.TouchId(i) + 1;
            input.SetPointer(id, devices.TouchPosition(i), true);
            touches.Add(id);
            touchGone.Remove(id);
        }
        foreach (var id in touchGone)
        {
            if (input.Pointers.TryGetValue(id, out var s)) input.SetPointer(id, new Vector2(s.Position.X, s.Position.Y), false);
            touches.Remove(id);
        }

        var pressed = devices.KeysPressed;
        bool altHeld = devices.IsKeyDown(KeyboardKey.LeftAlt) || devices.IsKeyDown(KeyboardKey.RightAlt);
        // A quick Alt+Enter can be over, Alt and all, before the frame reads the keys.
        bool alt = altHeld || pressed.Contains(KeyboardKey.LeftAlt) || pressed.Contains(KeyboardKey.RightAlt);
        CatchFullScreenTap(pressed, alt, altHeld);
        bool typing = input.TextFocus is not null;
        if (typing)
        {
            // A text field has the keyboard: keys type and edit, and press no widget. A key still down
            // when the edit ends (the Enter or Escape that ended it) presses nothing until it is let go.
            for (int i = 0; i < Keys.Length; i++)
            {
                var (name, key) = Keys[i];
                if (devices.IsKeyDown(key)) swallowed.Add(name);
                keyFolds[i].Reset();
                Set(name, false);
            }
            anyKeyFold.Reset();
            anyKeyHeld = false;
            Set("AnyKey", false);
            PollTyping(pressed, alt);
        }
        else
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                var (name, key) = Keys[i];
                bool held = devices.IsKeyDown(key);
                // Presses come from the key queue too, so a tap shorter than a frame acts once.
                bool tapped = pressed.Contains(key);
                if (swallowed.Contains(name))
                {
                    if (!held || tapped) swallowed.Remove(name);
                    else held = false;
                }
                Set(name, keyFolds[i].Next(!alt && held, !alt && tapped, false));
            }

            // Held from any key's press until every bound key is up (one press is one click of its widget).
            bool anyTapped = pressed.Count > 0;
            if (anyTapped) anyKeyHeld = true;
            else if (anyKeyHeld) anyKeyHeld = AnyBoundKeyHeld();
            bool anyAllowed = swallowed.Count == 0;
            Set("AnyKey", anyKeyFold.Next(anyAllowed && anyKeyHeld, anyAllowed && anyTapped, false));
        }

        // Pad buttons, like keys, press nothing while a text field has the keyboard, nor afterwards until let go.
        bool pad = devices.PadAvailable;
        SetPad("PadAny", pad && devices.PadButtonPressed, typing);
        foreach (var (name, button) in PadButtons) SetPad(name, pad && devices.IsPadButtonDown(button), typing);
        SetPad("PadRightTrigger", pad && devices.PadAxis(GamepadAxis.RightTrigger) > 0.3f, typing);
        SetPad("PadLeftTrigger", pad && devices.PadAxis(GamepadAxis.LeftTrigger) > 0.3f, typing);
        float stick = pad ? devices.PadAxis(GamepadAxis.LeftX) : 0f;
        SetPad("PadStickLeft", stick < -0.5f, typing);
        SetPad("PadStickRight", stick > 0.5f, typing);
    }

    /// <summary>
    /// F11 and Alt+Enter switch full screen. The window reads them by their state each frame, which
    /// misses a tap that begins and ends between two frames; such a tap, seen in the key queue, sets
    /// the wish here instead (and only then, so a press the window saw does not switch twice).
    /// </summary>
    void CatchFullScreenTap(IReadOnlyList<KeyboardKey> pressed, bool alt, bool altHeld)
    {
        bool asked = pressed.Contains(KeyboardKey.F11) || (alt && pressed.Contains(KeyboardKey.Enter));
        if (!asked) return;
        bool windowSaw = devices.IsKeyPressedByState(KeyboardKey.F11) || (altHeld && devices.IsKeyPressedByState(KeyboardKey.Enter));
        if (!windowSaw) Application.FullScreen = !Application.FullScreen;
    }

    bool AnyBoundKeyHeld()
    {
        foreach (var (_, key) in Keys)
            if (devices.IsKeyDown(key)) return true;
        return false;
    }

    void SetPad(string control, bool isDown, bool typing)
    {
        if (typing)
        {
            if (isDown) padSwallowed.Add(control);
            isDown = false;
        }
        else if (padSwallowed.Contains(control))
        {
            if (!isDown) padSwallowed.Remove(control);
            isDown = false;
        }
        Set(control, isDown);
    }

    static readonly (KeyboardKey Key, TextEditKey Edit)[] EditKeys =
    {
        (KeyboardKey.Backspace, TextEditKey.Backspace), (KeyboardKey.Delete, TextEditKey.Delete),
        (KeyboardKey.Left, TextEditKey.Left), (KeyboardKey.Right, TextEditKey.Right),
        (KeyboardKey.Home, TextEditKey.Home), (KeyboardKey.End, TextEditKey.End),
        (KeyboardKey.Enter, TextEditKey.Enter), (KeyboardKey.KpEnter, TextEditKey.Enter),
        (KeyboardKey.Escape, TextEditKey.Escape),
    };

    /// <summary>
    /// The characters typed this frame (as the keyboard layout makes them), the editing keys (held ones
    /// repeat) and a paste (Ctrl+V, Shift+Insert). Alt+Enter is the window's full-screen switch: it
    /// does not also end the edit.
    /// </summary>
    void PollTyping(IReadOnlyList<KeyboardKey> pressed, bool alt)
    {
        foreach (int c in devices.CharsTyped)
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        bool ctrl = devices.IsKeyDown(KeyboardKey.LeftControl) || devices.IsKeyDown(KeyboardKey.RightControl);
        bool shift = devices.IsKeyDown(KeyboardKey.LeftShift) || devices.IsKeyDown(KeyboardKey.RightShift);
        // Presses come from the key queue, so a tap shorter than a frame still counts; held keys repeat.
        foreach (var key in pressed)
        {
            if ((ctrl && key == KeyboardKey.V) || (shift && key == KeyboardKey.Insert)) input.TypeText(devices.ClipboardText() ?? "");
            foreach (var (k, edit) in EditKeys)
                if (k == key && !(alt && edit == TextEditKey.Enter)) input.PressEditKey(edit);
        }
        foreach (var (key, edit) in EditKeys)
            if (!(alt && edit == TextEditKey.Enter) && devices.IsKeyRepeated(key)) input.PressEditKey(edit);
    }

    void Set(string control, bool isDown)
    {
        if (isDown == down.Contains(control)) return;
        if (isDown) down.Add(control);
        else down.Remove(control);
        presser.SetControl(control, isDown);
    }

    /// <summary>Forgets held controls (focus lost): the fingers lift and nothing is pressed again until a key goes down anew.</summary>
    public void ReleaseAll()
    {
        foreach (var c in down.ToArray()) presser.SetControl(c, false);
        down.Clear();
        presser.ReleaseAll();
        mouseFold.Reset();
        anyKeyFold.Reset();
        anyKeyHeld = false;
        for (int i = 0; i < keyFolds.Length; i++) keyFolds[i].Reset();
        if (mouseWasDown && input.Pointers.TryGetValue(0, out var s)) input.SetPointer(0, new Vector2(s.Position.X, s.Position.Y), false);
        mouseWasDown = false;
    }
}
