using System.Numerics;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Feeds the window's devices into the engine: the mouse is pointer 0 (only while a button is down,
/// and on the frame it lifts), further touch points are pointers 1 and up, the wheel is the scroll,
/// and keyboard and gamepad controls press widgets through the binding table. While a text field has
/// the keyboard (<see cref="InputState.TextFocus"/>) the keys type into it instead.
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
    readonly HashSet<string> down = new(StringComparer.Ordinal);
    readonly HashSet<int> touches = new();
    readonly List<int> touchGone = new();
    bool mouseWasDown;

    public DesktopInput(InputState input, WidgetPresser presser)
    {
        this.input = input;
        this.presser = presser;
    }

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseDown || mouseWasDown) input.SetPointer(0, mouse, mouseDown);
        mouseWasDown = mouseDown;
        input.Scroll = Raylib.GetMouseWheelMove();

        // Touch point 0 is the mouse on the desktop; the rest are extra fingers.
        int count = Raylib.GetTouchPointCount();
        touchGone.Clear();
        touchGone.AddRange(touches);
        for (int i = 1; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i) + 1;
            input.SetPointer(id, Raylib.GetTouchPosition(i), true);
            touches.Add(id);
            touchGone.Remove(id);
        }
        foreach (var id in touchGone)
        {
            if (input.Pointers.TryGetValue(id, out var s)) input.SetPointer(id, new Vector2(s.Position.X, s.Position.Y), false);
            touches.Remove(id);
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.TextFocus is not null)
        {
            // A text field has the keyboard: keys type and edit, and press no widget. A key still down
            // when the edit ends (the Enter or Escape that ended it) presses nothing until it is let go.
            foreach (var (name, key) in Keys)
            {
                if (Raylib.IsKeyDown(key)) swallowed.Add(name);
                Set(name, false);
            }
            Set("AnyKey", false);
            PollTyping();
        }
        else
        {
            foreach (var (name, key) in Keys)
            {
                bool isDown = !alt && Raylib.IsKeyDown(key);
                if (swallowed.Contains(name))
                {
                    if (!Raylib.IsKeyDown(key)) swallowed.Remove(name);
                    isDown = false;
                }
                Set(name, isDown);
            }

            // Held while any key is down (one press is one click of its widget).
            Set("AnyKey", swallowed.Count == 0 && AnyKeyDown());
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        Set("PadAny", pad && Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown);
        foreach (var (name, button) in PadButtons) Set(name, pad && Raylib.IsGamepadButtonDown(0, button));
        Set("PadRightTrigger", pad && Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f);
        Set("PadLeftTrigger", pad && Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f);
        float stick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        Set("PadStickLeft", stick < -0.5f);
        Set("PadStickRight", stick > 0.5f);
    }

    static readonly (KeyboardKey Key, TextEditKey Edit)[] EditKeys =
    {
        (KeyboardKey.Backspace, TextEditKey.Backspace), (KeyboardKey.Delete, TextEditKey.Delete),
        (KeyboardKey.Left, TextEditKey.Left), (KeyboardKey.Right, TextEditKey.Right),
        (KeyboardKey.Home, TextEditKey.Home), (KeyboardKey.End, TextEditKey.End),
        (KeyboardKey.Enter, TextEditKey.Enter), (KeyboardKey.KpEnter, TextEditKey.Enter),
        (KeyboardKey.Escape, TextEditKey.Escape),
    };

    readonly HashSet<string> swallowed = new(StringComparer.Ordinal);

    /// <summary>The characters typed this frame (as the keyboard layout makes them), the editing keys (held ones repeat) and a paste (Ctrl+V, Shift+Insert).</summary>
    void PollTyping()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // Presses come from the key queue, so a tap shorter than a frame still counts; held keys repeat.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if ((ctrl && key == KeyboardKey.V) || (shift && key == KeyboardKey.Insert)) input.TypeText(Raylib.GetClipboardText_() ?? "");
            foreach (var (k, edit) in EditKeys)
                if (k == key) input.PressEditKey(edit);
        }
        foreach (var (key, edit) in EditKeys)
            if (Raylib.IsKeyPressedRepeat(key)) input.PressEditKey(edit);
    }

    bool anyKeyHeld;

    /// <summary>True from a key's press until every key is up again.</summary>
    bool AnyKeyDown()
    {
        if (Raylib.GetKeyPressed() != 0) anyKeyHeld = true;
        else if (anyKeyHeld)
        {
            bool still = false;
            foreach (var (_, key) in Keys) still |= Raylib.IsKeyDown(key);
            anyKeyHeld = still;
        }
        return anyKeyHeld;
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
        if (mouseWasDown && input.Pointers.TryGetValue(0, out var s)) input.SetPointer(0, new Vector2(s.Position.X, s.Position.Y), false);
        mouseWasDown = false;
    }
}
