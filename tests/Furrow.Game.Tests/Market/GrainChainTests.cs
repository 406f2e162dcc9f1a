using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Market;

/// <summary>
/// The whole grain chain in the real level scene: the combine harvests until its tank is full, a
/// grain trolley alongside takes the grain, the hopper tips it into the silo, the market panel sells
/// it, and after a restart of the program over the same data folder cash and stock are still there.
/// </summary>
[Collection("Engine")]
public sealed class GrainChainTests : GameplayTest
{
    static readonly string DataDir = Path.Combine(Path.GetTempPath(), "furrow-chain-" + Guid.NewGuid().ToString("N"));

    public GrainChainTests() : base(PrefsStoreFactory.Open(DataDir).Store)
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        EngineHost.Current?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    static string CashShown(GameManager gm) => gm.TotalCash!.Text;

    [Fact]
    public void Harvest_until_full_unload_alongside_tip_at_the_hopper_sell_at_the_mill_and_it_survives_a_restart()
    {
        FirstStart.Store(new[] { 1 });
        var gm = Start(11);
        RunSeconds(1.5f); // the ripe field is prepared
        Tap("BriefingOkButton");
        var combine = gm.Player!;
        var h = combine.GetComponent<HarvesterController>()!;
        var notes = new List<string>();
        Notification.NoteShown += notes.Add;
        try
        {
            // A nearly full tank: five more tiles fill it. The combine drives east into the field, cutting.
            h.AmountStorage = h.MaxUnitStorage - 5 * h.UnitsPerTile;
            var west = FarmLayout.FieldCenter + new Vector3(-FarmLayout.FieldSize / 2 + 6f, FarmLayout.SpawnHeight, 0f);
            Teleport(combine, west, Mathx.Euler(0f, 90f, 0f));
            RunSeconds(1f);
            Tap("taskButton");
            Assert.True(h.isCultivating, "WORK switched the cutting on");
            Press("AccelerateButton");
            bool full = Host.RunUntil(() => h.isFilled, 60 * 20, Frame);
            Assert.True(full, $"the tank filled ({h.AmountStorage} of {h.MaxUnitStorage})");
            var crop = h.TankProduct;
            Assert.NotEqual(ProductNames.Null, crop);
            var tiles = SceneObject.FindObjectsOfType<MainTile>();
            int cut = tiles.Count(t => t.isHarvested);
            RunSeconds(2f); // still driving over ripe crop
            Release();
            Assert.Equal(cut, SceneObject.FindObjectsOfType<MainTile>().Count(t => t.isHarvested));
            Assert.Contains(HarvesterController.FullMessage, notes);
            Assert.True(h.anim!.GetBool(HarvesterController.DropFlag), "the full combine swings its pipe out");
            Tap("taskButton");
            Press("BrakeButton");
            Assert.True(Host.RunUntil(() => MathF.Abs(h._Controller!.Speed) < 0.05f, 60 * 10, Frame), "the combine stops");
            Release();
            Teleport(combine, combine.Transform.Position, combine.Transform.Rotation);
            RunSeconds(1f);

            // A grain trolley drawn up under the pipe takes the whole tank at a steady rate, the stream running meanwhile.
            var trolley = EngineObject.Instantiate(TowedMachinePrefabs.GrainTrolley(), combine.Transform.TransformPoint(new Vector3(-4.6f, 0.05f, 0f)), combine.Transform.Rotation);
            trolley.GetComponent<Rigidbody>()!.IsKinematic = true;
            var load = trolley.GetComponent<GrainLoad>()!;
            var stream = combine.Transform.Find(HarvesterSetup.PipeName)!.SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
            RunSeconds(1f);
            Assert.True(load.Amount > 0f && load.Amount < h.MaxUnitStorage, $"grain runs into the trolley ({load.Amount})");
            Assert.True(stream.IsPlaying, $"the pipe's grain stream shows while grain flows (unloading {h.isUnloading}, flag {h.anim!.GetBool(HarvesterController.FlowFlag)}, drop {h.anim!.GetBool(HarvesterController.DropFlag)}, amount {load.Amount})");
            float after1 = load.Amount;
            RunSeconds(1f);
            Assert.Equal(h.UnloadRate, load.Amount - after1, 0);
            float tank = h.MaxUnitStorage;
            Assert.True(Host.RunUntil(() => h.AmountStorage <= 0f, 60 * 40, Frame), $"the tank empties into the trolley (tank {h.AmountStorage}, trolley {load.Amount}, drop {h.anim!.GetBool(HarvesterController.DropFlag)}, alongside {h.trolleyAlongside != null}, speed {h._Controller!.Speed})");
            Assert.Equal(tank, load.Amount, 1);
            Assert.Equal(crop, load.Product);
            Assert.False(h.isFilled);
            RunSeconds(0.5f);
            Assert.False(stream.IsPlaying, "no grain, no stream");
            Assert.True(load.Heap!.ActiveSelf && load.Heap.Transform.LocalScale.Y > 0.9f, "the heap shows the load");

            // Tipped at the grain yard's hopper, the load goes into the silo.
            var stock = StockManager.Instance!;
            float before = stock.MyStockAmount[(int)crop];
            var hopper = SceneObject.FindObjectOfType<StorageHopper>()!;
            var spout = hopper.Transform.Find(GrainYard.SpoutVolumeName)!.Position;
            trolley.Transform.SetPositionAndRotation(spout + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            Assert.True(Host.RunUntil(() => load.IsEmpty, 60 * 30, Frame), "the hopper tips the trolley");
            RunSeconds(0.5f);
            Assert.Equal(before + tank, stock.MyStockAmount[(int)crop], 1);
            Assert.False(load.Heap.ActiveSelf);

            // At the grain mill the market panel sells the silo's stock by the formula.
            int mill = stock.IndexOf(EconomyContent.GrainMill);
            float price = stock.PriceOf(mill, crop)!.Value;
            int cashBefore = Prefs.GetInt(PrefsKeys.TotalCash);
            var station = EconomyContent.Markets.First(m => m.Name == EconomyContent.GrainMill).Center;
            Teleport(combine, station + new Vector3(0f, FarmLayout.SpawnHeight, 0f), Quaternion.Identity);
            RunSeconds(1f);
            Tap("MarketButton");
            var panel = SceneObject.FindObjectOfType<EconomyHud>()!.marketPanel!;
            Assert.True(panel.ActiveInHierarchy, "MARKET opens the panel");
            Assert.Equal(price.ToString(CultureInfo.InvariantCulture), stock.Warehouses[mill].Products.First(p => p.Name == crop).PriceText!.Text);
            Tap(EconomyUi.SellButtonName(crop));
            int expected = (int)MathF.Round(price / 40f * (before + tank), MidpointRounding.ToEven);
            Assert.Equal(cashBefore + expected, Prefs.GetInt(PrefsKeys.TotalCash));
            Assert.Equal((cashBefore + expected).ToString(CultureInfo.InvariantCulture), CashShown(gm));
            Assert.Equal(0f, stock.MyStockAmount[(int)crop]);
            Tap("MarketCloseButton");
        }
        finally
        {
            Notification.NoteShown -= notes.Add;
        }

        // Some stock left in the silo and the cash as it stands, then the program ends and starts again.
        StockManager.Instance!.AddToMySilo((int)ProductNames.Corn, 77f);
        Host.Frame(Frame);
        int cash = Prefs.GetInt(PrefsKeys.TotalCash);
        Prefs.Save();
        Host.Dispose();

        using var again = new EngineHost(PrefsStoreFactory.Open(DataDir).Store);
        GameScenes.Register(again.Scenes);
        Assert.Equal(cash, Prefs.GetInt(PrefsKeys.TotalCash));
        again.Scenes.Load(GameScenes.Gameplay);
        again.RunFrames(3, Frame);
        var gm2 = GameManager.instance!;
        Assert.Equal(cash.ToString(CultureInfo.InvariantCulture), CashShown(gm2));
        Assert.Equal(77f, StockManager.Instance!.MyStockAmount[(int)ProductNames.Corn]);
        Assert.Equal(0f, StockManager.Instance!.MyStockAmount[(int)ProductNames.Wheat]);
    }
}
