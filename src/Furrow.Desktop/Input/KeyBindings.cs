namespace Furrow.Desktop;

/// <summary>A keyboard key or gamepad control that presses an on-screen widget.</summary>
public sealed record Binding(string Control, params string[] Widgets);

/// <summary>
/// The one table from desktop controls to on-screen widgets. A control presses the first widget
/// of its list that is active, exactly as a finger on its centre would; the game never knows which
/// device pressed. Gamepad controls are named "Pad…".
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<Binding> Table = new Binding[]
    {
        new("W", "AccelerateButton"),
        new("Up", "AccelerateButton"),
        new("PadRightTrigger", "AccelerateButton"),
        new("S", "BrakeButton"),
        new("Down", "BrakeButton"),
        new("PadLeftTrigger", "BrakeButton"),
        new("A", "SteerLeftButton", "LevelPrevButton", "StorePrevButton"),
        new("Left", "SteerLeftButton", "LevelPrevButton", "StorePrevButton"),
        new("PadStickLeft", "SteerLeftButton", "LevelPrevButton", "StorePrevButton"),
        new("PadDpadLeft", "SteerLeftButton", "LevelPrevButton", "StorePrevButton"),
        new("D", "SteerRightButton", "LevelNextButton", "StoreNextButton"),
        new("Right", "SteerRightButton", "LevelNextButton", "StoreNextButton"),
        new("PadStickRight", "SteerRightButton", "LevelNextButton", "StoreNextButton"),
        new("PadDpadRight", "SteerRightButton", "LevelNextButton", "StoreNextButton"),
        new("Space", "HandBrakeButton", "PrivacyAcceptButton", "PlayButton", "StoreBuyButton", "LevelPlayButton"),
        new("Enter", "PrivacyAcceptButton", "PlayButton", "StoreBuyButton", "LevelPlayButton"),
        new("PadA", "HandBrakeButton", "PrivacyAcceptButton", "PlayButton", "StoreBuyButton", "LevelPlayButton"),
        new("E", "taskButton"),
        new("PadX", "taskButton"),
        new("F", "AutoDriveButton"),
        new("Q", "DetachingButton"),
        new("PadLeftBumper", "DetachingButton"),
        new("Escape", "MapCloseButton", "PauseButton", "ResumeButton", "BackButton", "CloseButton", "LevelBackButton", "StoreBackButton", "SettingsBackButton", "QuitNoButton", "QuitButton"),
        new("PadStart", "MapCloseButton", "PauseButton", "ResumeButton", "BackButton", "CloseButton", "LevelBackButton", "StoreBackButton", "SettingsBackButton", "QuitNoButton", "QuitButton"),
        new("PadB", "MapCloseButton", "LevelBackButton", "StoreBackButton", "SettingsBackButton", "QuitNoButton"),
        new("M", "MiniMapButton", "MapCloseButton"),
        // Any key or pad button on the splash goes to the menu.
        new("AnyKey", "SplashSkipButton"),
        new("PadAny", "SplashSkipButton"),
        new("C", "CameraButton"),
        new("PadY", "CameraButton"),
        new("H", "HornButton"),
        new("PadLeftThumb", "HornButton"),
        new("L", "LiftButton"),
        new("PadDpadUp", "LiftButton"),
        new("Tab", "ControlSwitchButton"),
        new("PadRightBumper", "ControlSwitchButton"),
        new("V", "SwapVehicleButton"),
        new("PadDpadDown", "SwapVehicleButton"),
    };

    static readonly Dictionary<string, Binding> byControl = Table.ToDictionary(b => b.Control, StringComparer.OrdinalIgnoreCase);

    /// <summary>Keyboard key names a script may use.</summary>
    public static IEnumerable<string> KeyNames => Table.Where(b => !b.Control.StartsWith("Pad", StringComparison.Ordinal)).Select(b => b.Control);

    static string Alias(string name) => name.Equals("Esc", StringComparison.OrdinalIgnoreCase) ? "Escape" : name;

    public static bool IsKnownKey(string name) => byControl.ContainsKey(Alias(name));

    public static string CanonicalKey(string name) => byControl[Alias(name)].Control;

    public static Binding? Find(string control) => byControl.TryGetValue(Alias(control), out var b) ? b : null;
}
