using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Furrow.Desktop.Tests;

/// <summary>What a window start relies on to be quick: the compiled-ahead build, the compile record, and a start that fails late.</summary>
[Collection("Engine")]
public sealed class StartupTests : ProgramTest
{
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Furrow.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the tests do not run inside the repository");
    }

    static bool CompiledAhead(string dll)
    {
        using var pe = new PEReader(File.OpenRead(dll));
        return pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;
    }

#if DEBUG
    const string Configuration = "Debug";
#else
    const string Configuration = "Release";
#endif

    /// <summary>The program's own build folder (not the copy next to the tests, whose libraries are laid out for the tests).</summary>
    static string ProgramFolder() => Path.Combine(RepositoryRoot(), "src", "Furrow.Desktop", "bin", Configuration, "net10.0");

    [Fact]
    public void The_optimised_program_is_compiled_ahead_of_time_and_a_debug_one_is_not()
    {
        const bool expected = Configuration == "Release";
        string bin = ProgramFolder();
        foreach (var name in new[] { "Furrow.Desktop.dll", "Furrow.Game.dll", "Furrow.Engine.dll", "Jitter2.dll" })
        {
            string dll = Path.Combine(bin, name);
            Assert.True(File.Exists(dll), $"{dll} is not built");
            Assert.True(CompiledAhead(dll) == expected, $"{name} in {bin} is {(expected ? "not " : "")}compiled ahead of time");
        }
        // The record of a first start's compiling, made by the build for a new data folder's first start.
        string seed = Path.Combine(bin, StartupJitProfile.FileName);
        Assert.True(File.Exists(seed) == expected, $"{seed} is {(expected ? "missing" : "there")}");
        if (expected) Assert.True(new FileInfo(seed).Length > 1000, "the build's start-up record is next to empty");
        // The native libraries still sit where the program loads them from.
        Assert.True(File.Exists(Path.Combine(bin, "libraylib.so")) || File.Exists(Path.Combine(bin, "runtimes", "linux-x64", "native", "libraylib.so")));
    }

    [Theory]
    [InlineData(false, true, true)]   // a new data folder gets the program's record
    [InlineData(true, true, false)]   // its own record is kept
    [InlineData(false, false, false)] // no record next to the program: nothing
    public void A_data_folder_without_a_compile_record_gets_the_programs(bool ownRecord, bool programRecord, bool seeded)
    {
        string data = dir.File("data"), program = dir.File("program");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(program);
        if (ownRecord) File.WriteAllText(Path.Combine(data, StartupJitProfile.FileName), "own");
        if (programRecord) File.WriteAllText(Path.Combine(program, StartupJitProfile.FileName), "program's");
        Assert.Equal(seeded, StartupJitProfile.Seed(data, program));
        string record = Path.Combine(data, StartupJitProfile.FileName);
        string? expected = ownRecord ? "own" : programRecord ? "program's" : null;
        Assert.Equal(expected, File.Exists(record) ? File.ReadAllText(record) : null);
        // A data folder that is the program's own folder is left as it is.
        Assert.False(StartupJitProfile.Seed(program, program));
    }

    [WindowFact]
    public void A_window_start_leaves_a_compile_record_in_the_data_folder_that_the_next_start_uses()
    {
        string data = dir.File("data");
        string record = Path.Combine(data, StartupJitProfile.FileName);
        for (int run = 0; run < 2; run++)
        {
            var start = ChildProgram.For(Path.Combine(ProgramFolder(), "Furrow.Desktop.dll"),
                new[] { "--level", "1", "--frames", "3", "--width", "320", "--height", "240", "--data-dir", data });
            start.Environment["DISPLAY"] = XvfbDisplay.Display;
            using var process = Process.Start(start)!;
            var err = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(120_000), "the program did not end");
            Assert.True(process.ExitCode == 0, $"run {run + 1} ended with {process.ExitCode}: {err.Result}");
            Assert.True(File.Exists(record), $"no {StartupJitProfile.FileName} after run {run + 1}");
            Assert.True(new FileInfo(record).Length > 0);
        }
    }

    [WindowFact]
    public void A_run_that_is_refused_only_once_the_window_opens_closes_it_and_says_why()
    {
        XvfbDisplay.ExportToNative();
        int code = Program.Run(new[] { "--frames", "3", "--width", "320", "--height", "240", "--data-dir", dir.File("data") },
            output, error, o => o.StartScene = "NoSuchScene");
        Assert.Equal(DesktopSession.ExitUsage, code);
        Assert.Contains("error: no scene named 'NoSuchScene' is registered", error.ToString());
    }
}
