namespace Furrow.Desktop;

/// <summary>The binding table as lines a player reads in the settings: what a control does, and its keys and pad controls.</summary>
public static class BindingHelp
{
    static readonly (string Widget, string Action)[] Actions =
    {
        ("AccelerateButton", "drive forwards"),
        ("BrakeButton", "brake, then reverse"),
        ("SteerLeftButton", "steer left"),
        ("SteerRightButton", "steer right"),
        ("HandBrakeButton", "handbrake"),
        ("taskButton", "WORK: machine on or off"),
        ("DetachingButton", "DETACH the implement or trailer"),
        ("AutoDriveButton", "auto-drive the combine"),
        ("HornButton", "horn"),
        ("LiftButton", "lift the implement"),
        ("CameraButton", "VIEW: next camera"),
        ("SwapVehicleButton", "SWAP: get into the other vehicle"),
        ("ControlSwitchButton", "buttons, levers or wheel"),
        ("PauseButton", "pause, back, close"),
    };

    static readonly Dictionary<string, string> ControlNames = new(StringComparer.Ordinal)
    {
        ["PadRightTrigger"] = "pad RT", ["PadLeftTrigger"] = "pad LT", ["PadStickLeft"] = "pad stick left",
        ["PadStickRight"] = "pad stick right", ["PadDpadLeft"] = "pad left", ["PadDpadRight"] = "pad right",
        ["PadA"] = "pad A", ["PadB"] = "pad B", ["PadX"] = "pad X", ["PadY"] = "pad Y", ["PadStart"] = "pad Start",
        ["PadLeftBumper"] = "pad LB", ["PadRightBumper"] = "pad RB", ["PadLeftThumb"] = "pad left stick press",
        ["PadDpadUp"] = "pad up", ["PadDpadDown"] = "pad down", ["Escape"] = "Esc",
    };

    /// <summary>One line per action: "W, Up, pad RT: drive forwards". Mouse drag on the view swings the camera.</summary>
    public static IReadOnlyList<string> Lines()
    {
        var lines = new List<string>(Actions.Length + 1);
        foreach (var (widget, action) in Actions)
        {
            // A control that presses another widget first where that one is shown (Esc closes the farm map
            // before it pauses) still presses this one.
            var controls = KeyBindings.Table.Where(b => b.Widgets.Contains(widget))
                .Select(b => ControlNames.TryGetValue(b.Control, out var n) ? n : b.Control).ToArray();
            if (controls.Length > 0) lines.Add(string.Join(", ", controls) + ": " + action);
        }
        lines.Add("M: farm map;  mouse drag on the view: swing the camera;  F11: fullscreen");
        return lines;
    }
}
