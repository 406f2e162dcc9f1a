using System.Runtime.CompilerServices;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>The headless runner steers level three's tractor through a right turn with the on-screen wheel alone.</summary>
[Collection("Engine")]
public sealed class WheelScriptTests : ProgramTest
{
    static string ScriptPath(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Scripts", name);

    RunReport Play(string scriptText)
    {
        string report = dir.File("report.json"), script = dir.File("run.script");
        File.WriteAllText(script, scriptText);
        int code = Program.Run(new[]
        {
            "--headless", "--level", "3", "--seed", "1", "--script", script, "--report", report, "--data-dir", dir.File("data"),
        }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        return RunReport.FromJson(File.ReadAllText(report));
    }

    [Fact]
    public void A_drag_round_the_wheel_turns_the_tractor_east_and_without_it_the_tractor_keeps_north()
    {
        string text = File.ReadAllText(ScriptPath("level03-wheel-turn.script"));
        var turned = Play(text);
        Assert.Empty(turned.Errors);
        Assert.Equal("playing", turned.Outcome);
        float heading = turned.Player!.Euler[1];
        Assert.InRange(heading, 70f, 110f);
        // It started at x = -12 facing north: the turn took it east across the road.
        Assert.True(turned.Player.Position[0] > 5f, $"the tractor ended at x = {turned.Player.Position[0]}");

        // The same run without the drag: the pedal alone keeps it on its northward line.
        var straight = Play(string.Join('\n', text.Split('\n').Where(l => !l.Contains("SteeringWheel"))));
        float north = straight.Player!.Euler[1];
        Assert.True(north < 5f || north > 355f, $"without the wheel the heading is {north}");
        Assert.InRange(straight.Player.Position[0], -13f, -11f);
    }
}
