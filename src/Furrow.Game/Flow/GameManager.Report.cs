using Furrow.Engine;

namespace Furrow.Game.Flow;

// What a run report shows of the level in play (LevelReport).
public partial class GameManager : IRunReportSource
{
    public void FillRunReport(RunReport report) => Report.Fill(report);
}
