using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

// What a run report shows of the level in play.
public partial class GameManager : IRunReportSource
{
    public void FillRunReport(RunReport report)
    {
        report.Level = level + 1;
        report.Outcome = isLevelComplete ? "complete" : islevelFailed ? "failed" : "playing";
        report.Step = incr;
        report.Cash = Prefs.GetInt(PrefsKeys.TotalCash);
        if (Player != null)
        {
            var t = Player.Transform;
            var p = t.Position;
            var e = t.EulerAngles;
            report.Player = new RunReportPlayer
            {
                Name = Player.Name,
                Position = new[] { p.X, p.Y, p.Z },
                Euler = new[] { e.X, e.Y, e.Z },
                Speed = Alive(ActivePlayer) ? ActivePlayer!.Speed : 0f,
            };
        }
        report.Panels.Clear();
        report.Panels.AddRange(ActivePanelNames());
        FillGoalReport(report);
    }

    /// <summary>The goals' part of the report: fields, hitched machines, lost pieces, time left.</summary>
    partial void FillGoalReport(RunReport report);
}
