/*
 * Plays the grain steps of a plan by pressing the on-screen controls: changing vehicle, filling
 * the trolley from the combine, tipping it at the hopper and selling at the market. Each step is
 * an iterator that yields null to hand control back while it waits, and passes on the yields of
 * the steps nested in it. Unload, Tip and Sell share one test of success: StepIndex has moved on
 * or Complete is true, so it is the game's progress that ends them, not a finished drive. Timed
 * waits and drives can end without their goal, so the state is tested again afterwards and a
 * PilotException is thrown when the step has failed.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Autopilot;

// The grain chain: changing seats, the trolley alongside the combine, the hopper and the market.
public sealed partial class Pilot
{
    public const string Swap = VehicleSwap.ButtonName, Market = "MarketButton", MarketClose = "MarketCloseButton";

    static bool InCombine => Vehicle.GetComponent<HarvesterController>() != null;

    /// <summary>Presses SWAP when the step is played in the other vehicle.</summary>
    IEnumerable<object?> TakeSeat(PlanStep step)
    {
        // Both sides are compared as booleans, so a tractor step already in the tractor (false ==
        // false) ends here as well as a combine step in the combine.
        if (step.In == Seat.Any || InCombine == (step.In == Seat.Combine)) yield break;
        Doing($"SWAP into the {(step.In == Seat.Combine ? "combine" : "tractor")}");
        foreach (var _ in StopHere()) yield return null;
        foreach (var _ in Wait(5, () => controls.IsShown(Swap))) yield return null;
        // Remembered before the tap, because a change of GM.Player is the only proof used that the
        // swap took place.
        var was = Vehicle;
        if (!controls.Tap(Swap)) throw new PilotException("SWAP is not on screen");
        foreach (var _ in Wait(3, () => GM.Player != was)) yield return null;
        if (GM.Player == was) throw new PilotException("SWAP left the player in the same vehicle");
        foreach (var _ in Wait(0.5)) yield return null;
    }

    /// <summary>Waits with the brake held, so the vehicle does not creep away.</summary>
    IEnumerable<object?> Standing(double seconds, Func<bool> until)
    {
        // Ends on the condition or on the time limit without saying which, so callers must test
        // their own condition again.
        double end = now + seconds;
        while (now < end && !until())
        {
            Watch();
            controls.Stop(Speed);
            if (MathF.Abs(Speed) <= 0.15f) controls.Hold(Controls.Brake);
            yield return null;
        }
        // Releases the controls, so the brake is not still held when the next drive begins.
        controls.LetAll();
    }

    static HarvesterController Combine =>
        SceneObject.FindObjectOfType<HarvesterController>() ?? throw new PilotException("no combine in the level");

    /// <summary>The grain trolley hitched to the player's vehicle.</summary>
    static GrainLoad Trolley
    {
        get
        {
            foreach (var load in GrainLoad.All)
            {
                var towed = load.GetComponent<Furrow.Game.Vehicles.IJointAble>();
                // A trolley hitched to some other vehicle is passed over.
                if (towed != null && towed.IsHitched && towed.Attacher!.GameObject == Vehicle) return load;
            }
            throw new PilotException("no grain trolley hitched");
        }
    }

    /// <summary>
    /// Drives along a line beside the combine's left (its pipe), so the trolley behind comes alongside;
    /// stops once the combine sees it there and waits while the tank runs out into it.
    /// </summary>
    IEnumerable<object?> Unload(PlanStep step)
    {
        // Read before any driving, since the step may already pass during the approach; done
        // compares against this value.
        int index = StepIndex;
        Func<bool> done = () => Complete || StepIndex != index;
        var h = Combine;
        foreach (var _ in Via(step)) yield return null;
        for (int attempt = 1; attempt <= 3 && !done(); attempt++)
        {
            var c = Flat(h.Transform.Position);
            var f = Flat(h.Transform.Forward);
            // Normalizing a near-zero vector would give NaN, so a combine with no horizontal
            // heading counts as facing (0, 1). For that heading, left comes out as (-1, 0).
            f = f.LengthSquared() < 1e-6f ? new Vector2(0, 1) : Vector2.Normalize(f);
            var left = new Vector2(-f.Y, f.X);
            const float off = 4.6f;
            // Come along the line from whichever end lies nearer the middle of the field.
            var middle = new Vector2(52f, 33f);
            // Picks the direction of travel whose starting end lies nearer the middle. With the
            // combine at (52, 53) facing (0, 1), the ends are (52, 31) and (52, 75); the first is
            // 2 away, the second 42, so d = f and the tractor comes from behind.
            var d = Vector2.Distance(c - f * 22f, middle) <= Vector2.Distance(c + f * 22f, middle) ? f : -f;
            var line = c + left * off;
            // The line runs 26 past the combine because the trolley trails the tractor, which must
            // overshoot before the trolley is level. The drive normally ends sooner, when
            // trolleyAlongside is set.
            var path = new[] { line - d * 24f, line - d * 12f, line + d * 26f };
            foreach (var _ in Drive("alongside the combine", path, attempt == 1 ? 3f : 2f, look: 5f, radius: 2f,
                until: () => done() || h.trolleyAlongside != null, timeout: 150))
                yield return null;
            foreach (var _ in StopHere()) yield return null;
            if (h.trolleyAlongside == null && !done())
            {
                // Rolled past: ease back until the trolley is under the pipe again.
                Doing("back the trolley under the pipe");
                double end = now + 8;
                // The heading at the start of reversing is kept as the target, so each frame
                // steers by the drift from it; the attempt is given up after 8 seconds.
                float heading = Yaw;
                while (h.trolleyAlongside == null && now < end && !done())
                {
                    Watch();
                    Control(Wrap(heading - Yaw), -1f, 20f);
                    yield return null;
                }
                foreach (var _ in StopHere()) yield return null;
            }
            Doing("the tank runs into the trolley");
            // Returns at once if the trolley never got alongside, and early if contact is lost;
            // both lead to another round unless the step is done.
            foreach (var _ in Standing(60, () => done() || h.trolleyAlongside == null)) yield return null;
            // A trolley figure of -1 in the trace means none is alongside.
            Trace($"  tank {h.AmountStorage:0} of {h.MaxUnitStorage:0}, trolley {(h.trolleyAlongside != null ? h.trolleyAlongside.Amount : -1f):0}");
            if (!done())
            {
                Doing("not alongside: round for another go");
                // Swings out on the combine's left, up to 22 from the line, and returns to its
                // starting end. The next attempt reads the combine's position and heading afresh,
                // as it may have moved.
                var away = new[] { line + d * 34f + left * 10f, line + d * 20f + left * 22f, line - d * 10f + left * 20f, line - d * 34f };
                foreach (var _ in Drive("round the combine", away, 4f, look: 6f, radius: 4f)) yield return null;
            }
        }
        if (!done()) throw new PilotException("the combine's tank did not run into the trolley");
    }

    /// <summary>Brings the trolley south under the hopper's spout (the marker) and waits while it is tipped.</summary>
    IEnumerable<object?> Tip(PlanStep step)
    {
        int index = StepIndex;
        Func<bool> done = () => Complete || StepIndex != index;
        foreach (var _ in Via(step)) yield return null;
        var load = Trolley;
        for (int attempt = 1; attempt <= 3 && !done(); attempt++)
        {
            var m = Marker;
            // Approaches from +Y and carries on 14 beyond the marker, because the drive is stopped
            // by the trolley's position and not the tractor's. With the marker at (10, 20), the
            // trolley must reach Y 20.5 or less with X between 8.4 and 11.6.
            var path = new[] { m + new Vector2(4.5f, 10f), m + new Vector2(0f, 6f), m, m + new Vector2(0f, -14f) };
            foreach (var _ in Drive("under the hopper's spout", path, 2.5f, look: 4f, radius: 2f,
                until: () => done() || Flat(load.Transform.Position).Y <= m.Y + 0.5f && MathF.Abs(load.Transform.Position.X - m.X) < 1.6f, timeout: 60))
                yield return null;
            foreach (var _ in StopHere()) yield return null;
            Doing($"the hopper tips the trolley ({load.Amount:0} {load.Product})");
            foreach (var _ in Standing(30, done)) yield return null;
            if (done()) break;
            Doing("missed the spout: round for another go");
            // Circles back on the +X side to a point above the start of the approach, so the next
            // attempt again runs towards -Y.
            var round = new[] { m + new Vector2(0f, -16f), m + new Vector2(12f, -10f), m + new Vector2(14f, 6f), m + new Vector2(6f, 14f) };
            foreach (var _ in Drive("round to the hopper", round, 3f, look: 5f, radius: 4f)) yield return null;
        }
        if (!done()) throw new PilotException("the hopper did not tip the trolley");
    }

    /// <summary>Stops on the market's pad, opens MARKET and sells the silo's grain with SELL.</summary>
    IEnumerable<object?> Sell(PlanStep step)
    {
        int index = StepIndex;
        Func<bool> done = () => Complete || StepIndex != index;
        foreach (var _ in Via(step)) yield return null;
        var m = Marker;
        // A market named by the step replaces the marker as the target; a name not in
        // EconomyContent.Markets makes First throw.
        if (step.Market is { } name)
        {
            var at = EconomyContent.Markets.First(x => x.Name == name).Center;
            m = new Vector2(at.X, at.Z);
        }
        var from = Pos;
        var dir = m - from;
        // Within 1 of the target the direction is too short to rely on, so the vehicle's own
        // heading is used. It sets the lead-in point 6 before the pad: from (0, 0) to (0, 20),
        // that is (0, 14).
        dir = dir.LengthSquared() < 1f ? Dir(Yaw) : Vector2.Normalize(dir);
        foreach (var _ in Drive("onto the market's pad", new[] { m - dir * 6f, m }, 3f, look: 4f, radius: 1.5f,
            until: () => done() || controls.IsShown(Market) && Vector2.Distance(Pos, m) < 2.5f, timeout: 90))
            yield return null;
        foreach (var _ in StopHere()) yield return null;
        foreach (var _ in Wait(2, () => controls.IsShown(Market))) yield return null;
        if (!controls.Tap(Market)) throw new PilotException("MARKET is not on screen on the pad");
        var stock = StockManager.Instance ?? throw new PilotException("no stock manager");
        var product = ProductNames.Null;
        float most = 0f;
        // Finds the single product with the largest stock, the only one this step sells. The
        // strict comparison keeps the first of equals (40, 75, 75 gives the second) and leaves
        // Null when all stocks are zero.
        foreach (var p in EconomyUi.BoardProducts)
            if (stock.MyStockAmount[(int)p] > most) { most = stock.MyStockAmount[(int)p]; product = p; }
        if (product == ProductNames.Null) throw new PilotException("the silo holds nothing to sell");
        string sell = EconomyUi.SellButtonName(product);
        foreach (var _ in Wait(3, () => controls.IsShown(sell))) yield return null;
        Doing($"SELL the {most:0} {product}");
        if (!controls.Tap(sell)) throw new PilotException($"{sell} is not on screen");
        foreach (var _ in Wait(3, done)) yield return null;
        foreach (var _ in Wait(1)) yield return null;
        // The board is closed before success is judged, so a failed sale does not leave it open;
        // whether this tap worked is ignored.
        controls.Tap(MarketClose);
        if (!done()) throw new PilotException("SELL sold nothing");
    }
}
