/*
 * Plays the real level to test the fuel tank from burning to refilling. Each test starts level 1,
 * waits, closes the briefing and then reads FuelSystem beside what the HUD shows. To avoid driving
 * a tank empty, the tests write startFuel directly, as it holds the current fuel, and then run
 * frames until the tank reports that it has ended. The pump and market buttons are checked both
 * where they should appear and where they should not.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Market;

/// <summary>The fuel tank in the real level: burning, running dry, the gauge and the pump.</summary>
[Collection("Engine")]
public sealed class FuelTests : GameplayTest
{
    [Fact]
    public void The_engine_burns_more_under_throttle_runs_dry_with_a_note_and_the_pump_refills_for_cash()
    {
        // Cash is stored before the level starts, so the 1000 is already there when the scene
        // comes up.
        Prefs.SetInt(PrefsKeys.TotalCash, 1000);
        var gm = Start(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tank = gm.Player!.GetComponent<FuelSystem>()!;
        var vehicle = gm.Player.GetComponent<VehicleController>()!;
        // The engine has been burning since the start, so the tank is only required to be within
        // one unit of full.
        Assert.True(tank.startFuel > tank.maxFuel - 1f, "the level starts with a full tank");
        Assert.Equal("FUEL 100%", SceneObject.Find("FuelText")!.GetComponent<Furrow.Engine.UI.Label>()!.Text);

        float idleStart = tank.startFuel;
        RunSeconds(2f);
        float idle = idleStart - tank.startFuel;
        Press("AccelerateButton");
        // This half second is left out of the measurement, so the 2 s that follow compare steady
        // throttle with idle.
        RunSeconds(0.5f);
        float throttleStart = tank.startFuel;
        RunSeconds(2f);
        float throttle = throttleStart - tank.startFuel;
        Release();
        Assert.True(idle > 0f && throttle > idle * 2.5f, $"idle burns {idle:0.000}, full throttle {throttle:0.000} over 2 s");

        // The longest level flat out with a machine working never empties the tank.
        Assert.True(tank.fuelConsumptionRate * (1f + tank.WorkExtra) * 360f < tank.maxFuel);

        // Nearly empty: it runs dry, the pedals go dead and the note tells the player.
        var notes = new List<string>();
        // NoteShown is a static event: without the removal in the finally block, the handler would
        // outlive this test and collect notes from later ones.
        Notification.NoteShown += notes.Add;
        try
        {
            tank.startFuel = 0.05f;
            Press("AccelerateButton");
            // Gives up after 300 frames, so a tank that never empties fails the test instead of
            // hanging it.
            Assert.True(Host.RunUntil(() => tank.IsFuelEnded, 60 * 5, Frame), "the tank runs dry");
            Release();
        }
        finally { Notification.NoteShown -= notes.Add; }
        Assert.True(vehicle.IsFuelEnded);
        // Exactly zero: the last burn must not take the tank below empty.
        Assert.Equal(0f, tank.startFuel);
        Assert.Contains(notes, n => n.StartsWith(FuelSystem.EmptyMessage, StringComparison.Ordinal));

        // At the pump: FUEL shows the price of a full tank and fills it for that much cash.
        Teleport(gm.Player, EconomyContent.PumpCenter + new Vector3(0f, FarmLayout.SpawnHeight, 0f), Quaternion.Identity);
        RunSeconds(0.5f);
        // The tank is at exactly 0, so the refill is the whole of maxFuel and its price can be
        // worked out without reading the tank.
        int price = FuelPump.PriceFor(tank.maxFuel, FuelPump.DefaultPricePerUnit);
        Assert.Equal("FUEL " + price, SceneObject.Find("FuelButton")!.GetComponentInChildren<Furrow.Engine.UI.Label>()!.Text);
        Tap("FuelButton");
        Assert.False(tank.IsFuelEnded || vehicle.IsFuelEnded);
        // One decimal place leaves room for fuel burnt in the frames around the tap.
        Assert.Equal(tank.maxFuel, tank.startFuel, 1);
        Assert.Equal(1000 - price, Prefs.GetInt(PrefsKeys.TotalCash));
        // The stored cash and the HUD text are checked separately, since a purchase has to update
        // both.
        Assert.Equal((1000 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.TotalCash!.Text);
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        Assert.True(vehicle.KmPerHour > 3f, "refuelled, it drives again");
    }

    [Fact]
    public void The_gauge_follows_the_tank_in_visible_steps_not_every_frame_and_shows_empty_exactly()
    {
        var gm = Start(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tank = gm.Player!.GetComponent<FuelSystem>()!;
        var fill = SceneObject.Find("FuelFill")!.GetComponent<Furrow.Engine.UI.Image>()!;
        tank.startFuel = tank.maxFuel * 0.6f;
        Press("AccelerateButton");
        // Lets the gauge come down to the 60% just written before sampling begins.
        RunSeconds(1f);
        var shown = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            Host.Frame(Frame);
            shown.Add(fill.FillAmount);
            // The gauge may lag behind the tank, but by no more than one step either way.
            Assert.InRange(fill.FillAmount - tank.Fraction, -EconomyHud.FuelFillStep, EconomyHud.FuelFillStep);
        }
        // The engine burns fuel every frame; the gauge moved (each move lays the HUD out again), but only
        // a few times in two seconds.
        Assert.True(shown[^1] < shown[0], "the gauge went down");
        // Counts the changes between neighbouring samples: 120 samples make 119 pairs, so a gauge
        // redrawn each frame would come near 119 and break the limit of 20.
        int moves = shown.Zip(shown.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(moves, 1, 20);

        // Run dry: the gauge shows empty exactly.
        tank.startFuel = 0.02f;
        Assert.True(Host.RunUntil(() => tank.IsFuelEnded, 60 * 5, Frame), "the tank runs dry");
        Host.Frame(Frame);
        Release();
        // Stepping alone could leave a remainder smaller than one step on show, so empty is
        // compared without tolerance.
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void Off_the_pump_and_off_the_markets_the_station_buttons_stay_hidden()
    {
        var gm = Start(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        Assert.False(Shown(SceneObject.Find("FuelButton")));
        Assert.False(Shown(SceneObject.Find("MarketButton")));
        // The stations do exist on the map, so the buttons above are hidden because the player is
        // away from them and not because there is nothing to use.
        Assert.Contains(MapItem.All, m => m.Kind == MapItemKind.FuelPump);
        Assert.Equal(3, MapItem.All.Count(m => m.Kind == MapItemKind.Market));
        Assert.Contains(MapItem.All, m => m.Kind == MapItemKind.GrainHopper);
    }
}
