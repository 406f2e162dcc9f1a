using System.Diagnostics;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A run is a function of its script, its level and its seed: the same three give the same report,
/// byte for byte. Each run is its own process, as a player's replays are, so nothing a process
/// picks for itself (addresses, hash seeds, thread timing) can hide behind a shared warm-up.
/// </summary>
[Collection("Engine")]
public sealed class ReplayTests : ProgramTest
{
    // Level 3: back onto the tipping trailer, pull it round a bend, reverse the rig and stop.
    const string HitchAndDrive = """
        0.5 tap BriefingOkButton
        3.0 press BrakeButton
        9.0 release BrakeButton
        13.0 press AccelerateButton
        14.0 press SteerRightButton
        15.5 release SteerRightButton
        19.0 press SteerLeftButton
        20.0 release SteerLeftButton
        22.0 release AccelerateButton
        22.0 press BrakeButton
        28.0 release BrakeButton
        29.0 end
        """;

    string Play(string name, int seed)
    {
        string script = dir.File(name + ".script");
        File.WriteAllText(script, HitchAndDrive);
        string report = dir.File(name + ".json");
        var psi = ChildProgram.For(Path.Combine(AppContext.BaseDirectory, "Furrow.Desktop.dll"), new[]
        {
            "--headless", "--level", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", script, "--report", report, "--data-dir", dir.File(name + "-data"),
        });
        using var child = Process.Start(psi)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        string stderr = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the run ends");
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stderr}");
        _ = stdout.Result;
        return File.ReadAllText(report);
    }

    /// <summary>The same script in this process, for the hitch's own checks.</summary>
    RunReport PlayHere()
    {
        string script = dir.File("here.script");
        File.WriteAllText(script, HitchAndDrive);
        string report = dir.File("here.json");
        int code = Program.Run(new[]
        {
            "--headless", "--level", "3", "--seed", "1", "--script", script, "--report", report, "--data-dir", dir.File("here-data"),
        }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        return RunReport.FromJson(File.ReadAllText(report));
    }

    [Fact]
    public void A_hitched_level_played_twice_from_one_script_and_seed_writes_the_same_report()
    {
        string first = Play("first", 1);
        string second = Play("second", 1);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_report_lists_the_hitched_trailer_with_its_pose_and_hitch_angle()
    {
        var report = PlayHere();
        Assert.Equal(new[] { "TippingTrailer" }, report.Hitched);
        var trailer = Assert.Single(report.Towed);
        Assert.Equal("TippingTrailer", trailer.Name);
        Assert.Equal(report.Player!.Name, trailer.Vehicle);
        Assert.Empty(report.Errors);
        var vehicle = report.Player!;
        // The trailer stands behind the tractor, within its hitch's swing, and its angle is its heading's offset.
        float yawDifference = trailer.Euler[1] - vehicle.Euler[1];
        float wrapped = (yawDifference % 360f + 540f) % 360f - 180f;
        Assert.InRange(trailer.HitchAngle, -90f, 90f);
        Assert.InRange(MathF.Abs(wrapped - trailer.HitchAngle), 0f, 2f);
        float dx = trailer.Position[0] - vehicle.Position[0], dz = trailer.Position[2] - vehicle.Position[2];
        Assert.InRange(MathF.Sqrt(dx * dx + dz * dz), 2f, 10f);
    }
}
