using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY, or an Xvfb this test run starts
/// (and stops at exit). Without either, window tests are skipped with a message saying why.
/// </summary>
public static class XvfbDisplay
{
    static readonly Lazy<string?> display = new(Start);
    static Process? server;

    public static string? Display => display.Value;

    public static string? SkipReason => Display is null ? "Window tests need an X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)." : null;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Makes native code in this process (GLFW) see the display too.</summary>
    public static void ExportToNative()
    {
        if (Display is not null) setenv("DISPLAY", Display, 1);
    }

    static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return null;
        for (int n = 91; n < 120; n++)
        {
            if (InUse(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            });
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // Ours only once its lock names it: another test run starting a server on the same display
            // at the same moment makes the socket appear while ours is about to give up.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockedBy(n, p.Id))) Thread.Sleep(50);
            if (p.HasExited || !LockedBy(n, p.Id))
            {
                if (!p.HasExited) p.Kill();
                continue;
            }
            server = p;
            // A polite stop, so the server removes its lock and socket; a killed one leaves them behind.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { kill(server.Id, SigTerm); server.WaitForExit(2000); } catch (InvalidOperationException) { } };
            return $":{n}";
        }
        return null;
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static bool LockedBy(int n, int pid) => LockOwner(n) == pid;

    /// <summary>The process a display's lock names; null when the lock is missing, unreadable or names none.</summary>
    static int? LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// A display is taken when its lock names a live process. A lock left by a server that was
    /// killed names a dead one; Xvfb clears such a lock itself when it starts on that display.
    /// </summary>
    static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        return LockOwner(n) is not int pid || Directory.Exists($"/proc/{pid}");
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A fact that needs a window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs a window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbDisplay.SkipReason is { } reason) Skip = reason;
    }
}
