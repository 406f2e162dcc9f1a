using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// What the desktop input reads from the window's devices once a frame. The window reads raylib;
/// tests give their own devices to the same input code.
/// </summary>
public interface IInputDevices
{
    /// <summary>Called first in every frame: takes the key, character and mouse events queued since the last frame.</summary>
    void BeginFrame();

    Vector2 MousePosition { get; }

    /// <summary>Whether the left mouse button is held now.</summary>
    bool MouseHeld { get; }

    /// <summary>Whether the left button went down, and went up, since the last frame (both false where the device gives no events).</summary>
    (bool Pressed, bool Released) MouseEvents { get; }

    float Wheel { get; }

    /// <summary>Touch points; point 0 is the mouse on a desktop.</summary>
    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);

    bool IsKeyDown(KeyboardKey key);

    /// <summary>Whether the key is down now and was up at the last frame (a tap inside one frame is not).</summary>
    bool IsKeyPressedByState(KeyboardKey key);

    /// <summary>Keys that went down since the last frame, in order (held keys do not repeat here).</summary>
    IReadOnlyList<KeyboardKey> KeysPressed { get; }

    /// <summary>Characters typed since the last frame (code points, as the keyboard layout makes them).</summary>
    IReadOnlyList<int> CharsTyped { get; }

    /// <summary>Whether a held key repeated this frame.</summary>
    bool IsKeyRepeated(KeyboardKey key);

    string? ClipboardText();

    bool PadAvailable { get; }
    bool IsPadButtonDown(GamepadButton button);
    float PadAxis(GamepadAxis axis);

    /// <summary>Whether some pad button went down this frame.</summary>
    bool PadButtonPressed { get; }
}

/// <summary>The window's devices through raylib, with the left mouse button's events where GLFW's can be had.</summary>
public sealed class RaylibDevices : IInputDevices
{
    readonly List<KeyboardKey> keys = new();
    readonly List<int> chars = new();
    bool? mouseEvents;

    /// <summary>Reads the open window's devices; the mouse button's events are heard from a frame or two on.</summary>
    public RaylibDevices() => GlfwMouseButtons.LookUp();

    /// <summary>Whether the mouse button's press and release events are heard (otherwise only its state is read).</summary>
    public bool HearsMouseEvents => mouseEvents == true;

    /// <summary>Done once it is known whether the mouse button's events can be heard (the next frame then listens).</summary>
    public static Task MouseEventsKnown => GlfwMouseButtons.LookUp();

    public void BeginFrame()
    {
        if (mouseEvents is null)
        {
            mouseEvents = GlfwMouseButtons.TryListen(out var why);
            if (mouseEvents == false) Furrow.Engine.Log.Info($"input: {why}; a click shorter than a frame is missed");
        }
        keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) keys.Add((KeyboardKey)k);
        chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) chars.Add(c);
        MouseEvents = mouseEvents == true ? GlfwMouseButtons.TakeLeft() : (false, false);
    }

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool MouseHeld => Raylib.IsMouseButtonDown(MouseButton.Left);
    public (bool Pressed, bool Released) MouseEvents { get; private set; }
    public float Wheel => Raylib.GetMouseWheelMove();
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressedByState(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public IReadOnlyList<KeyboardKey> KeysPressed => keys;
    public IReadOnlyList<int> CharsTyped => chars;
    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public string? ClipboardText() => Raylib.GetClipboardText_();
    public bool PadAvailable => Raylib.IsGamepadAvailable(0);
    public bool IsPadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float PadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool PadButtonPressed => Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown;
}
