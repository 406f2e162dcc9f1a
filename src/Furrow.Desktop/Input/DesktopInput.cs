using System.Numerics;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// Feeds the window's devices into the engine: the mouse is pointer 0 (only while a button is down,
/// and on the frame it lifts), further touch points are pointers 1 and up, the wheel is the scroll,
/// and keyboard and gamepad controls press widgets through the binding table.
/// </summary>
public sealed class DesktopInput
{
    static readonly (string Name, KeyboardKey Key)[] Keys =
    {
        ("W", KeyboardKey.W), ("Up", KeyboardKey.Up), ("S", KeyboardKey.S), ("Down", KeyboardKey.Down),
        ("A", KeyboardKey.A), ("Left", KeyboardKey.Left), ("D", KeyboardKey.D), ("Right", KeyboardKey.Right),
        ("Space", KeyboardKey.Space), ("E", KeyboardKey.E), ("Q", KeyboardKey.Q), ("Escape", KeyboardKey.Escape),
        ("C", KeyboardKey.C), ("Tab", KeyboardKey.Tab), ("F", KeyboardKey.F), ("H", KeyboardKey.H), ("L", KeyboardKey.L),
        ("Enter", KeyboardKey.Enter), ("M", KeyboardKey.M),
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
        ("PadB", GamepadButton.RightFaceRight),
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
        foreach (var (name, key) in Keys) Set(name, !alt && Raylib.IsKeyDown(key));

        // Held while any key is down (one press is one click of its widget).
        Set("AnyKey", AnyKeyDown());

        bool pad = Raylib.IsGamepadAvailable(0);
        Set("PadAny", pad && Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown);
        foreach (var (name, button) in PadButtons) Set(name, pad && Raylib.IsGamepadButtonDown(0, button));
        Set("PadRightTrigger", pad && Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f);
        Set("PadLeftTrigger", pad && Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f);
        float stick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        Set("PadStickLeft", stick < -0.5f);
        Set("PadStickRight", stick > 0.5f);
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
