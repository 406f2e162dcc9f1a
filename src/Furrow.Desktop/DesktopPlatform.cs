using System.Diagnostics;
using System.Net.NetworkInformation;
using Furrow.Engine;
using Furrow.Game.Services;

namespace Furrow.Desktop;

/// <summary>
/// Opens a checked address with the desktop's opener: `xdg-open` on Linux and BSD, `open` on macOS,
/// the shell's default handler on Windows. The address is one argument of an argument list; no
/// shell ever reads it.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        if (Links.Check(address.AbsoluteUri, out var problem) is null)
        {
            Log.Warning($"Refused to open '{address}': {problem}");
            return false;
        }
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(address.AbsoluteUri);
        start.RedirectStandardOutput = !OperatingSystem.IsWindows();
        start.RedirectStandardError = !OperatingSystem.IsWindows();
        try
        {
            using var process = Process.Start(start);
            Log.Info("Opened " + address.AbsoluteUri);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Whether the system reports a network interface that is up (asks the system only; sends nothing).</summary>
public sealed class SystemReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
