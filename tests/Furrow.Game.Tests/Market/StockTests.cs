/*
 * Tests of grain stock and its money, run on a live level scene instead of mocks. Most tests write
 * preferences first, call Start(1) and step one frame, after which StockManager.Instance is read.
 * From there they either call the manager directly or place a tipping trailer and let game time
 * run, then compare the silo array, the stored cash and the labels. StockManager.Instance,
 * DataHandler.dataName and the Notification.NoteShown event are static, so the classes share the
 * "Engine" collection, which keeps xUnit from running them in parallel.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Market;

/// <summary>The silo, the warehouses' prices and the price events in the level scene.</summary>
[Collection("Engine")]
public sealed class StockTests : GameplayTest
{
    /// <summary>
    /// Ties go to the even neighbour: 20 / 40 * 1 = 0.5 pays 0, while 20 / 40 * 3 = 1.5 pays 2.
    /// Rounding half up would break the first of these and leave the second passing, so both rows
    /// are needed.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 5)]
    [InlineData(20f, 1f, 0)]   // 0.5 rounds to the even 0
    [InlineData(20f, 3f, 2)]   // 1.5 rounds to 2
    [InlineData(28f, 1200f, 840)]
    [InlineData(30f, 5f, 4)]   // 3.75
    public void Sale_value_is_price_over_40_times_amount_rounded_half_to_even(float price, float amount, int cash)
        => Assert.Equal(cash, StockManager.SaleValue(price, amount));

    [Fact]
    public void First_start_writes_six_zeros_under_mystorage_and_the_panel_shows_zero_for_every_product()
    {
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        Assert.Equal(new float[6], stock.MyStockAmount);
        // GetArray takes no key; it reads whatever dataName was last set to, so the name has to be
        // assigned right before the read.
        DataHandler.dataName = PrefsKeys.MyStorage;
        Assert.Equal(new float[6], DataHandler.GetArray<float>());
        Assert.All(stock.amountText, l => Assert.Equal("0", l!.Text));
    }

    /// <summary>
    /// Repair works entry by entry where the list can be read: missing positions become 0, extras
    /// past six are dropped, and a negative amount turns into 0 without touching its neighbours.
    /// Text that does not parse gives six zeros.
    /// </summary>
    [Theory]
    [InlineData("{\"_list\":[1,2,3]}", new float[] { 1, 2, 3, 0, 0, 0 })]                    // too short
    [InlineData("{\"_list\":[1,2,3,4,5,6,7,8]}", new float[] { 1, 2, 3, 4, 5, 6 })]          // too long
    [InlineData("{\"_list\":[5,-3,2,0,0,0]}", new float[] { 5, 0, 2, 0, 0, 0 })]              // negative
    [InlineData("not json at all", new float[] { 0, 0, 0, 0, 0, 0 })]
    public void A_stored_stock_of_the_wrong_shape_is_corrected_with_a_warning_and_the_cash_is_kept(string stored, float[] expected)
    {
        // Both values must be in the store before Start, because the scene reads them while it
        // comes up. The cash is there to show that a damaged silo entry does not reset other
        // progress.
        Prefs.SetString(PrefsKeys.MyStorage, stored);
        Prefs.SetInt(PrefsKeys.TotalCash, 1234);
        var gm = Start(1);
        Host.Frame(Frame);
        Assert.Equal(expected, StockManager.Instance!.MyStockAmount);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("mystorage"));
        Assert.Equal(1234, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal("1234", gm.TotalCash!.Text);
        // Reading back through the store proves the corrected array was saved, not just held in
        // memory; otherwise the next start would meet the same damage.
        DataHandler.dataName = PrefsKeys.MyStorage;
        Assert.Equal(expected, DataHandler.GetArray<float>());
    }

    [Fact]
    public void Selling_takes_the_amount_out_of_the_silo_so_the_same_grain_never_sells_twice()
    {
        Prefs.SetInt(PrefsKeys.TotalCash, 100);
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        stock.AddToMySilo((int)ProductNames.Corn, 80f);
        int market = stock.IndexOf(EconomyContent.FarmMarket);
        int paid = stock.SellFromSilo(market, ProductNames.Corn);
        // The expected payment comes from the board's own price, so retuning the market prices
        // does not break the test. The check that follows rules out a price so low that 0 would
        // match 0.
        Assert.Equal(StockManager.SaleValue(stock.PriceOf(market, ProductNames.Corn)!.Value, 80f), paid);
        Assert.True(paid > 0);
        Assert.Equal(100 + paid, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal(0f, stock.MyStockAmount[(int)ProductNames.Corn]);
        // The second sale finds an empty silo and must return 0 with the cash still at 100 + paid.
        Assert.Equal(0, stock.SellFromSilo(market, ProductNames.Corn));
        Assert.Equal(100 + paid, Prefs.GetInt(PrefsKeys.TotalCash));
    }

    [Fact]
    public void A_warehouse_that_does_not_buy_a_product_says_so_and_keeps_the_stock()
    {
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        stock.AddToMySilo((int)ProductNames.Wheat, 40f);
        var notes = new List<string>();
        // NoteShown is static, so the handler is removed in finally; left attached, it would go on
        // collecting notes from later tests even after a failed assertion.
        Notification.NoteShown += notes.Add;
        try { Assert.Equal(0, stock.SellFromSilo(stock.IndexOf(EconomyContent.TownDairy), ProductNames.Wheat)); }
        finally { Notification.NoteShown -= notes.Add; }
        Assert.Contains(StockManager.RefusedMessage, notes);
        // A refusal is a return of 0 plus a note, and the 40 units have to survive it; clearing
        // the silo before checking the price would lose them.
        Assert.Equal(40f, stock.MyStockAmount[(int)ProductNames.Wheat]);
        // The board leaves the dairy's wheat cell empty.
        Assert.Null(stock.PriceOf(stock.IndexOf(EconomyContent.TownDairy), ProductNames.Wheat));
        // Inactive labels are included so the cell is found whether or not its board is showing.
        // Single also fails if two labels carry this name.
        Assert.Equal("", SceneObject.FindObjectsOfType<Furrow.Engine.UI.Label>(includeInactive: true).Single(l => l.SceneObject.Name == "Price2Wheat").Text);
        // An out-of-range silo position is ignored.
        stock.AddToMySilo(9, 5f);
        // Position 9 lies beyond the six entries. The sum, still 40, shows that the 5 units were
        // neither stored elsewhere nor wrapped onto another product.
        Assert.Equal(40f, stock.MyStockAmount.Sum());
    }

    [Fact]
    public void A_price_rise_shows_in_the_rise_colour_with_its_note_and_goes_back_after_its_stay()
    {
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        int mill = stock.IndexOf(EconomyContent.GrainMill);
        var wheat = stock.Warehouses[mill].Products.First(p => p.Name == ProductNames.Wheat);
        // The price is copied before the change because the product object is altered in place;
        // the later comparisons need the old number.
        float before = wheat.Price;
        var notes = new List<string>();
        Notification.NoteShown += notes.Add;
        // Arguments are the warehouse, the product, the rise of 15 and a stay of 2 seconds. The
        // note is raised during the call itself, so the handler can be removed straight
        // afterwards.
        try { stock.ChangeWarehouseProductPrice(mill, (int)ProductNames.Wheat, 15f, 2f); }
        finally { Notification.NoteShown -= notes.Add; }
        Assert.Equal(before + 15f, wheat.Price);
        Assert.Equal((before + 15f).ToString(System.Globalization.CultureInfo.InvariantCulture), wheat.PriceText!.Text);
        Assert.Equal(stock.upgradeColor, wheat.PriceText.Color);
        Assert.Contains("Prices of <color=red>Wheat</color> High at <color=blue>Grain Mill</color>", notes);
        // 2.5 seconds outlasts the stay of 2, leaving half a second of slack for frame steps.
        // Price and colour must then both be back.
        RunSeconds(2.5f);
        Assert.Equal(before, wheat.Price);
        Assert.Equal(stock.normalColor, wheat.PriceText.Color);
    }

    [Fact]
    public void The_price_events_of_the_table_run_at_their_times()
    {
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        // The table is loaded here just to learn the expected times and amounts; the running scene
        // is what has to apply them.
        var events = PriceEventTable.LoadBuiltIn(stock.Warehouses);
        Assert.NotEmpty(events);
        var first = events.OrderBy(e => e.EventTimeToCome).First();
        var product = stock.Warehouses[first.WareHouseIndex].Products.First(p => p.Name == first.Type);
        float before = product.Price;
        // Stops one second short of the event, then runs two more to land about one second past
        // it. The margin absorbs the frame already played, but the first event's stay must last
        // longer than that second or the price will have reverted.
        RunSeconds(first.EventTimeToCome - 1f);
        Assert.Equal(before, product.Price);
        RunSeconds(2f);
        Assert.Equal(before + first.ChangeAmount, product.Price);
    }

    /// <summary>
    /// Each row has a single fault, so the reported field is unambiguous. Type 0 passes at
    /// warehouse 0 but is the fault at warehouse 2, so a type is judged against what that warehouse
    /// trades. The last three rows cover a missing field, an unknown field, and a root that is an
    /// object instead of an array, which is reported as "(file)".
    /// </summary>
    [Theory]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":5,\"WareHouseIndex\":7,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":5,\"isDone\":false,\"isTrain\":false}]", "[0].WareHouseIndex")]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":5,\"WareHouseIndex\":2,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":5,\"isDone\":false,\"isTrain\":false}]", "[0].Type")]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":5,\"WareHouseIndex\":0,\"Type\":0,\"ChangeAmount\":0,\"EventStayTime\":5,\"isDone\":false,\"isTrain\":false}]", "[0].ChangeAmount")]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":5,\"WareHouseIndex\":0,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":0,\"isDone\":false,\"isTrain\":false}]", "[0].EventStayTime")]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":-1,\"WareHouseIndex\":0,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":5,\"isDone\":false,\"isTrain\":false}]", "[0].EventTimeToCome")]
    [InlineData("[{\"Name\":\"x\",\"EventTimeToCome\":5,\"WareHouseIndex\":0,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":5,\"isDone\":false}]", "[0].isTrain")]
    [InlineData("[{\"Name\":\"x\",\"EventTime\":5,\"EventTimeToCome\":5,\"WareHouseIndex\":0,\"Type\":0,\"ChangeAmount\":3,\"EventStayTime\":5,\"isDone\":false,\"isTrain\":false}]", "[0].EventTime")]
    [InlineData("{}", "(file)")]
    public void A_broken_price_event_table_names_the_field_at_fault(string json, string field)
    {
        var e = Assert.Throws<PriceEventDataException>(() => PriceEventTable.Parse("test.json", json, EconomyContent.Warehouses()));
        Assert.Equal(field, e.Field);
        Assert.Contains("test.json", e.Message);
    }
}

/// <summary>A level's tipping-trailer load left at a market station is sold there.</summary>
[Collection("Engine")]
public sealed class TrailerSaleTests : GameplayTest
{
    [Theory]
    [InlineData(2, ProductNames.Corn, true)]   // corn crates at the farm market
    [InlineData(0, ProductNames.Null, false)]  // hay bales: nobody buys them
    public void An_unhitched_loaded_trailer_on_a_market_sells_its_load_there_by_the_formula(int slot, ProductNames product, bool sold)
    {
        Prefs.SetInt(PrefsKeys.TotalCash, 100);
        var gm = Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        var at = EconomyContent.Markets.First(m => m.Name == EconomyContent.FarmMarket).Center;
        // The trailer is created on its own at the market's centre, just above the ground, so no
        // tractor is hitched to it.
        var trailer = EngineObject.Instantiate(TippingTrailerPrefab.Build(), at + new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity);
        var tipper = trailer.GetComponent<TippingTrailer>()!;
        RunSeconds(0.5f);
        tipper.SetMaterial(TippingTrailer.LoadDisplay.Count, slot, true);
        // Confirms what the slot maps to before waiting, so a changed load order fails here and
        // not as a puzzling cash difference.
        Assert.Equal(product, tipper.LoadProduct);
        RunSeconds(4f);
        int market = stock.IndexOf(EconomyContent.FarmMarket);
        // The unsold case must skip the price lookup, since a product without a price gives null
        // and .Value would throw. MaxStorage stands for the amount because the trailer was filled
        // completely.
        int expected = sold ? StockManager.SaleValue(stock.PriceOf(market, product)!.Value, tipper.MaxStorage) : 0;
        Assert.Equal(100 + expected, Prefs.GetInt(PrefsKeys.TotalCash));
        // Sold and emptied go together: the hay trailer must stay loaded, as well as paying
        // nothing.
        Assert.Equal(sold, tipper.IsEmpty);
        Assert.Equal((100 + expected).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.TotalCash!.Text);
    }
}

/// <summary>A level's grain load left under the hopper's spout goes into the silo.</summary>
[Collection("Engine")]
public sealed class TrailerSiloTests : GameplayTest
{
    [Fact]
    public void An_unhitched_trailer_of_grain_sacks_under_the_spout_fills_the_silo_and_milk_cans_are_left_alone()
    {
        Start(1);
        Host.Frame(Frame);
        var stock = StockManager.Instance!;
        var hopper = SceneObject.FindObjectOfType<Furrow.Game.Fields.StorageHopper>()!;
        // The position is taken from the hopper's spout volume in the scene, so moving the hopper
        // does not invalidate the test.
        var spout = hopper.Transform.Find(GrainYard.SpoutVolumeName)!.Position;
        var sacks = EngineObject.Instantiate(TippingTrailerPrefab.Build(), spout + new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity).GetComponent<TippingTrailer>()!;
        RunSeconds(0.5f);
        sacks.SetMaterial(TippingTrailer.LoadDisplay.Count, 1, true);
        RunSeconds(3f);
        Assert.True(sacks.IsEmpty);
        // Compared to one decimal place, which tolerates small float error in the transferred
        // amount.
        Assert.Equal(sacks.MaxStorage, stock.MyStockAmount[(int)ProductNames.Wheat], 1);

        var milk = EngineObject.Instantiate(TippingTrailerPrefab.Build(), spout + new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity).GetComponent<TippingTrailer>()!;
        // The emptied sack trailer is removed so that the milk trailer stands alone under the
        // spout and its result cannot be blamed on the other.
        EngineObject.Destroy(sacks.SceneObject);
        RunSeconds(0.5f);
        milk.SetMaterial(TippingTrailer.LoadDisplay.Count, 4, true);
        RunSeconds(3f);
        // Both halves matter: the cans remain on the trailer and the silo gains no milk, so the
        // load is neither taken nor lost.
        Assert.False(milk.IsEmpty);
        Assert.Equal(0f, stock.MyStockAmount[(int)ProductNames.Milk]);
    }
}
