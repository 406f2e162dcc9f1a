using System.Diagnostics;

namespace Furrow.Tests;

/// <summary>
/// How a test starts one of the repository's built programs as a child process: its app host when
/// one was built next to the dll, else the dotnet host running the dll; output and errors
/// redirected, arguments passed one by one (never through a shell).
/// </summary>
public static class ChildProgram
{
    public static ProcessStartInfo For(string dll, IEnumerable<string> args)
    {
        string apphost = Path.ChangeExtension(dll, null);
        ProcessStartInfo psi;
        if (!OperatingSystem.IsWindows() && File.Exists(apphost)) psi = new ProcessStartInfo(apphost);
        else
        {
            psi = new ProcessStartInfo(DotnetHost());
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }

    /// <summary>The dotnet host running the tests (DOTNET_HOST_PATH, or this process when it is dotnet), else "dotnet" on the path.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? process = Environment.ProcessPath;
        if (process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet") return process;
        return "dotnet";
    }
}
