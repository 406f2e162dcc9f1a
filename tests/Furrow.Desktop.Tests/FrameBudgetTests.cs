using System.Globalization;
using System.Text.RegularExpressions;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// What a frame of a real level costs the renderer, counted in a real window: triangles and draw
/// calls, which set the frame time on a software rasteriser. Counts, not timings, so they are stable.
/// The budgets are about twice what the levels send now; a crop or ground change that multiplies
/// the triangles fails here long before a player feels it.
/// </summary>
[Collection("Engine")]
public sealed partial class FrameBudgetTests : ProgramTest
{
    const long TriangleBudget = 25_000;
    const int DrawCallBudget = 250;

    [GeneratedRegex(@"most in one frame: (\d+) triangles, (\d+) draw calls")]
    private static partial Regex MostInOneFrame();

    [WindowTheory]
    // Level 1: the harvested big field in view from the yard, after the briefing.
    [InlineData(1, "1.5 tap BriefingOkButton\n3.5 end\n")]
    // Level 11: the combine driven into the ripe wheat with its header working (the worst view: the
    // canopy sides near the camera are drawn).
    [InlineData(11, "1.5 tap BriefingOkButton\n2 press AccelerateButton\n6 press SteerRightButton\n7 release SteerRightButton\n10.5 tap taskButton\n11.5 end\n")]
    public void A_level_frame_stays_within_its_triangle_and_draw_call_budget(int level, string script)
    {
        XvfbDisplay.ExportToNative();
        string path = dir.File("run.txt");
        File.WriteAllText(path, script);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(new[]
        {
            "--level", level.ToString(CultureInfo.InvariantCulture), "--script", path, "--stats", "--data-dir", dir.File("data"),
        }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        var m = MostInOneFrame().Match(output.ToString());
        Assert.True(m.Success, $"no frame summary in: {output}");
        long triangles = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int draws = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The level really drew: the field alone is thousands of triangles.
        Assert.InRange(triangles, 2_000, TriangleBudget);
        Assert.InRange(draws, 20, DrawCallBudget);
    }
}
