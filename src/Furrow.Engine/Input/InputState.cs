using System.Numerics;

namespace Furrow.Engine;

/// <summary>One pointer (the mouse is pointer 0, touches are 1 and up) as the platform reports it this frame.</summary>
public struct PointerState
{
    public int Id;
    /// <summary>Screen pixels, origin top-left, Y down.</summary>
    public Vector3 Position;
    public bool Down;
}

/// <summary>The keys that edit text in a focused text field.</summary>
public enum TextEditKey { Backspace, Delete, Left, Right, Home, End, Enter, Escape }

/// <summary>
/// What the platform layer feeds the engine before each frame: pointers in screen pixels, keys by
/// name, the screen size, and typing for a focused text field. The UI event system reads it in the
/// input phase. Game code does not read keys directly: the desktop layer maps keys to on-screen
/// widgets, and sends typing to the text field that has <see cref="TextFocus"/>.
/// </summary>
public sealed class InputState : EngineModule
{
    readonly Dictionary<int, PointerState> pointers = new();
    readonly List<int> released = new();
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);

    public override int Order => -1000;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Pointers currently down or reported this frame.</summary>
    public IReadOnlyDictionary<int, PointerState> Pointers => pointers;

    /// <summary>Sets a pointer's position and button state; a pointer set up (false) is removed after the next frame.</summary>
    public void SetPointer(int id, Vector2 screenPosition, bool down)
    {
        pointers[id] = new PointerState { Id = id, Position = new Vector3(screenPosition, 0), Down = down };
        if (!down) released.Add(id);
        else released.Remove(id);
    }

    public void RemovePointer(int id) => pointers.Remove(id);

    /// <summary>Scroll wheel this frame (positive up).</summary>
    public float Scroll { get; set; }

    /// <summary>Named virtual axes ("Mouse X", "Mouse Y", ...) written by platform code or widgets.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => axes[name] = value;

    // ---- typing ------------------------------------------------------------------------------

    readonly System.Text.StringBuilder typed = new();
    readonly List<TextEditKey> editKeys = new();

    /// <summary>
    /// The widget that has the keyboard for typing (a focused text field), or null. While one has it the
    /// platform sends typed characters and editing keys here and presses no widgets by keys.
    /// </summary>
    public object? TextFocus { get; set; }

    /// <summary>Characters typed this frame, as the keyboard layout makes them (pasted text too).</summary>
    public string TypedText => typed.ToString();

    /// <summary>Editing keys pressed this frame, in order (a held key repeats).</summary>
    public IReadOnlyList<TextEditKey> EditKeys => editKeys;

    /// <summary>Adds typed (or pasted) text for this frame.</summary>
    public void TypeText(string text) => typed.Append(text);

    public void PressEditKey(TextEditKey key) => editKeys.Add(key);

    public override void OnEndOfFrame()
    {
        foreach (var id in released) pointers.Remove(id);
        released.Clear();
        Scroll = 0;
        typed.Clear();
        editKeys.Clear();
    }

    /// <summary>The current host's input, created on first use.</summary>
    public static InputState Current => EngineHost.Require().GetOrAddModule(() => new InputState());
}
