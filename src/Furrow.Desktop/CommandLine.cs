using System.Globalization;
using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>A command line that cannot be used; the message is one line for the user.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public bool Help;
    public int? Level;
    public string? DataDir;
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public int? Seed;
    public string? Screenshot;
    public int? Frames;
    public double? Seconds;
    public bool Stats;
    public bool Headless;
    public string? ScriptPath;
    public string? ReportPath;
    public bool ListWidgets;
    public string? LevelFile;

    /// <summary>How the environment is read (the display check); tests give their own.</summary>
    internal Func<string, string?> Environment = NativeEnvironment.Get;

    /// <summary>Opens and closes an X display: null when it works, else the problem; tests give their own.</summary>
    internal Func<string, string?> OpenDisplay = XDisplayProbe.Check;

    /// <summary>The longest a headless run goes on when nothing else ends it sooner.</summary>
    internal double MaxRunSeconds = CommandLine.MaxRunSeconds;
    public bool Autopilot;
    public bool AutoDrive;
    public bool PilotTrace;
    /// <summary>--adverts on/off; null: adverts only in an interactive window (no script, screenshot or frame limit).</summary>
    public bool? Adverts;
    /// <summary>--remote-config: the configuration's address ("off" forgets the stored one).</summary>
    public string? RemoteConfig;

    /// <summary>Scene to open when no level is given; null picks the game's first scene.</summary>
    internal string? StartScene;

    /// <summary>A headless run with the autopilot ends a second after it is done or gives up.</summary>
    internal bool EndWithPilot = true;
}

public static class CommandLine
{
    /// <summary>The longest run: --seconds, --frames and script times may not go past it, and a headless run stops there.</summary>
    public const int MaxRunSeconds = 3600;
    public const int MaxRunFrames = MaxRunSeconds * 60;

    public const string Usage = """
        usage: Furrow.Desktop [options]
          --help                 show this text
          --level N              store CurrentLevel = N and open the level scene
          --level-file FILE      play FILE (an edited levelNN.json) as level NN, or as --level N
          --data-dir DIR         keep preferences in DIR instead of the user's data folder
          --width W --height H   window size in pixels (default 1280 x 720)
          --fullscreen           start in fullscreen
          --seed N               seed for the game's random numbers
          --screenshot FILE      with --frames N: run N frames, save a PNG, exit
          --frames N             stop after N frames (at most 216000)
          --seconds S            stop after S seconds of unscaled time (at most 3600)
          --stats                print frames per second, draw calls and bytes uploaded
          --headless             no window: fixed 1/60 s frames as fast as possible; stops after
                                 3600 s of run time at the latest
          --script FILE          timed actions, one a line (press, release, tap, drag, turn, key,
                                 type, screenshot, end)
          --report FILE          write a JSON record of the run at exit
          --list-widgets         print every active interactable widget once the scene has started
          --autopilot            with --level N: the autopilot plays the level through the on-screen buttons
          --auto-drive           with --autopilot: harvests are left to the harvester's auto-drive (AUTO)
          --pilot-trace          with --autopilot: print what it does and where it is, every two seconds
          --adverts on|off       the game's own adverts (default: on only in an interactive window
                                 without --script, --screenshot, --frames, --seconds,
                                 --autopilot or --headless)
          --remote-config URL    fetch the configuration from URL (http or https) and keep using it;
                                 --remote-config off forgets it
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{a} needs a value");
                string v = args[++i];
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{a} needs a value, not an empty one");
                return v;
            }
            int Int(int min, int max)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    // A whole number too large for the option is out of range, not "not a number".
                    if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d == Math.Floor(d))
                        throw new UsageException($"{a} must be between {min} and {max}, not {RunScript.Printable(v)}");
                    throw new UsageException($"{a} needs a whole number, not '{RunScript.Printable(v)}'");
                }
                if (n < min || n > max) throw new UsageException($"{a} must be between {min} and {max}, not {n}");
                return n;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--level": o.Level = Int(1, 10_000); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--width": o.Width = Int(160, 16384); break;
                case "--height": o.Height = Int(120, 16384); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--seed": o.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--frames": o.Frames = Int(1, MaxRunFrames); break;
                case "--seconds":
                {
                    string v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || double.IsNaN(s) || s <= 0)
                        throw new UsageException($"--seconds needs a positive number, not '{RunScript.Printable(v)}'");
                    if (s > MaxRunSeconds) throw new UsageException($"--seconds {RunScript.Printable(v)} is out of range: a run lasts at most {MaxRunSeconds} s");
                    o.Seconds = s;
                    break;
                }
                case "--stats": o.Stats = true; break;
                case "--headless": o.Headless = true; break;
                case "--script": o.ScriptPath = Value(); break;
                case "--report": o.ReportPath = Value(); break;
                case "--list-widgets": o.ListWidgets = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--auto-drive": o.AutoDrive = true; break;
                case "--pilot-trace": o.PilotTrace = true; break;
                case "--level-file": o.LevelFile = Value(); break;
                case "--adverts":
                {
                    string v = Value();
                    o.Adverts = v switch { "on" => true, "off" => false, _ => throw new UsageException($"--adverts needs on or off, not '{v}'") };
                    break;
                }
                case "--remote-config":
                {
                    string v = Value();
                    if (v != "off" && Furrow.Game.Services.RemoteConfig.CheckAddress(v, out var problem) is null)
                        throw new UsageException($"--remote-config needs an http or https address or off: {problem}");
                    o.RemoteConfig = v;
                    break;
                }
                default: throw new UsageException(a.StartsWith('-') ? $"unknown option {RunScript.Printable(a)}" : $"unexpected argument '{RunScript.Printable(a)}'");
            }
        }
        if (o.Screenshot is not null && o.Frames is null) throw new UsageException("--screenshot needs --frames N");
        if (o.Screenshot is not null && o.Headless) throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.Autopilot && o.Level is null && o.LevelFile is null) throw new UsageException("--autopilot needs --level N (or --level-file FILE)");
        if (o.Autopilot && o.ScriptPath is not null) throw new UsageException("--autopilot and --script both press the buttons; use one");
        if (o.AutoDrive && !o.Autopilot) throw new UsageException("--auto-drive needs --autopilot");
        if (o.Headless && o.Fullscreen) throw new UsageException("--fullscreen needs a window; drop --headless");
        return o;
    }

    /// <summary>
    /// A window needs a display. Without one raylib's window library crashes the process, so a window
    /// run with no DISPLAY (on Linux and the BSDs) is refused here, before anything native runs.
    /// </summary>
    public static void RequireDisplay(DesktopOptions o)
    {
        if (o.Headless || o.Help) return;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        string? display = o.Environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            throw new UsageException("no display: set DISPLAY, or use --headless");
        // A DISPLAY naming no running X server crashes the window library the same way.
        if (o.OpenDisplay(display) is string problem)
            throw new UsageException($"no display: {problem}; set DISPLAY to a running X server, or use --headless");
    }
}

/// <summary>Asks the X library whether a display can be opened; it returns null on failure where the window library crashes.</summary>
static class XDisplayProbe
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when <paramref name="display"/> opens (or the X library is not there to ask); otherwise what is wrong.</summary>
    public static string? Check(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"cannot open the X display '{RunScript.Printable(display)}'";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}

/// <summary>
/// The environment as native code in this process sees it: the window library reads DISPLAY with the C
/// library, which can differ from .NET's copy taken at start-up (a host may set it later).
/// </summary>
static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "getenv")]
    static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    public static string? Get(string name)
    {
        if (OperatingSystem.IsWindows()) return System.Environment.GetEnvironmentVariable(name);
        try
        {
            var p = getenv(name);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return System.Environment.GetEnvironmentVariable(name);
        }
    }
}
