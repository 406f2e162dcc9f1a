using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The grain chain as the last level plays it, by the autopilot through the on-screen buttons in
/// this process, watched frame by frame: the tractor hitches the grain trolley, SWAP into the combine,
/// harvest until the tank is full, SWAP back, the trolley alongside takes the whole tank, the hopper
/// tips it into the silo, SELL at the Grain Mill pays by the formula into "TotalCash" and the HUD,
/// and a new start of the program over the same data folder still has the cash and the silo.
/// </summary>
[Collection("Engine")]
public sealed class GrainChainPlayTests : IDisposable
{
    readonly TempDir dir = new();

    public GrainChainPlayTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_autopilot_plays_the_chain_from_field_to_market_and_the_cash_survives_a_restart()
    {
        string data = dir.File("data");
        var options = CommandLine.Parse(new[] { "--headless", "--level", "20", "--seed", "1", "--autopilot", "--data-dir", data });
        options.EndWithPilot = false;
        var stepEnds = new List<(int Step, float Tank, bool Full, float Trolley, float Silo)>();
        // What the level's strip says on the last frame of each step: the caption, the bar's fill, the half-way mark.
        var strip = new Dictionary<int, (string Caption, float Fill, bool HalfMark)>();
        int cashBeforeSale = -1, cashAfterSale = -1, expectedGain = -1;
        string hudAfterSale = "";
        float sold = 0f;
        int cashAtEnd;
        using (var session = new DesktopSession(options, PrefsStoreFactory.Open(data).Store) { Output = TextWriter.Null, Error = TextWriter.Null })
        {
            session.Start();
            int step = -2, sales = 0, cash = 0;
            float tank = 0f, trolley = 0f, silo = 0f, price = 0f;
            bool full = false;
            while (!session.Pilot!.Finished && session.Host.RealTime < 800)
            {
                session.Step(1f / 60f);
                var gm = GameManager.instance;
                var stock = StockManager.Instance;
                if (gm is null || stock is null) continue;
                if (stock.Sales != sales)
                {
                    // The sale against the frame before it: the silo's wheat at the mill's price then.
                    sales = stock.Sales;
                    cashBeforeSale = cash;
                    cashAfterSale = Prefs.GetInt(PrefsKeys.TotalCash);
                    hudAfterSale = gm.TotalCash!.Text;
                    sold = silo;
                    expectedGain = StockManager.SaleValue(price, silo);
                }
                var h = SceneObject.FindObjectOfType<HarvesterController>();
                tank = h != null ? h.AmountStorage : 0f;
                full = h != null && h.isFilled;
                trolley = GrainLoad.All.Count > 0 ? GrainLoad.All[0].Amount : 0f;
                silo = stock.MyStockAmount[(int)ProductNames.Wheat];
                cash = Prefs.GetInt(PrefsKeys.TotalCash);
                price = stock.PriceOf(stock.IndexOf(EconomyContent.GrainMill), ProductNames.Wheat) ?? 0f;
                if (gm.CurrentStepIndex == step && step >= 0 && !gm.isLevelComplete)
                    strip[step] = (SceneObject.FindObjectOfType<FieldProgressCaption>(includeInactive: true)!.label!.Text, gm.barhandle!.FillAmount, SceneObject.FindObjectOfType<LevelStrip>(includeInactive: true)!.HalfMarkShown);
                if (gm.CurrentStepIndex != step)
                {
                    // What stands on the frame a step ends.
                    if (step >= 0) stepEnds.Add((step, tank, full, trolley, silo));
                    step = gm.CurrentStepIndex;
                }
            }
            Assert.True(session.Pilot.Done, session.Pilot.Failure ?? "the autopilot did not finish");
            Assert.Equal("complete", session.Report().Outcome);
            cashAtEnd = Prefs.GetInt(PrefsKeys.TotalCash);
            Prefs.Save();
        }

        // Step by step: hitched; the tank full; all of it in the trolley; the trolley's load in the silo.
        Assert.Equal(new[] { 0, 1, 2, 3 }, stepEnds.Select(e => e.Step).Take(4));
        var filled = stepEnds[1];
        Assert.True(filled.Full, $"harvesting ended with the tank full ({filled.Tank})");
        var unloaded = stepEnds[2];
        Assert.Equal(0f, unloaded.Tank);
        Assert.Equal(filled.Tank, unloaded.Trolley, 1);
        var tipped = stepEnds[3];
        Assert.Equal(unloaded.Trolley, tipped.Silo, 1);
        Assert.Equal(0f, tipped.Trolley);

        // The strip: the tank while it fills and empties; what is left of the level on the hopper and
        // sell steps; no half-way mark on any grain step (half a field finishes none of them).
        Assert.StartsWith("Grain tank ", strip[1].Caption, StringComparison.Ordinal);
        Assert.True(strip[1].Fill > 0.99f, $"the tank full fills the bar ({strip[1].Fill})");
        Assert.Equal("Step 4 of 5: to the hopper", strip[3].Caption);
        Assert.Equal(3f / 5f, strip[3].Fill, 3);
        Assert.Equal("Step 5 of 5: sell the grain", strip[4].Caption);
        Assert.Equal(4f / 5f, strip[4].Fill, 3);
        Assert.True(strip[0].HalfMark, "hitching the trolley: the bar as in any level");
        Assert.All(new[] { 1, 2, 3, 4 }, i => Assert.False(strip[i].HalfMark, $"step {i + 1}: no half-way mark"));

        // SELL at the Grain Mill: the silo's wheat at the mill's price, into "TotalCash" and onto the HUD at once.
        Assert.Equal(tipped.Silo, sold, 1);
        Assert.True(expectedGain > 0, "the sale paid");
        Assert.Equal(cashBeforeSale + expectedGain, cashAfterSale);
        Assert.Equal(cashAfterSale.ToString(CultureInfo.InvariantCulture), hudAfterSale);

        // The program starts again over the same data folder: the cash (sale and reward) and the emptied silo are kept.
        EngineHost.Current?.Dispose();
        using var again = new EngineHost(PrefsStoreFactory.Open(data).Store);
        Assert.Equal(cashAtEnd, Prefs.GetInt(PrefsKeys.TotalCash));
        Furrow.Game.GameScenes.Register(again.Scenes);
        again.Scenes.Load(Furrow.Game.GameScenes.Gameplay);
        again.RunFrames(3, 1f / 60f);
        Assert.Equal(cashAtEnd.ToString(CultureInfo.InvariantCulture), GameManager.instance!.TotalCash!.Text);
        Assert.Equal(0f, StockManager.Instance!.MyStockAmount[(int)ProductNames.Wheat]);
    }
}
