using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;

namespace Furrow.Game.Flow;

/// <summary>
/// Finishes the grain chain's goal steps (<see cref="CheckPoint.Grain"/>) of the level scene: the
/// combine's tank full, the tank unloaded into a grain trolley alongside, a trolley tipped into the
/// silo at the hopper, grain sold at a market. It watches the machines and the stock after every
/// fixed step and moves the level on through <see cref="GameManager.NextCheckPoint"/>; the tipping and
/// selling steps begin with a note saying where to go.
/// </summary>
public sealed class GrainGoals : Behaviour
{
    public const string HopperNote = "Take the grain to the hopper at the grain yard (G on the map) and draw the trolley up under its spout.";
    public const string SellNote = "Sell the grain: drive onto the Grain Mill's yellow pad, press MARKET and SELL.";
    public const string UnloadNote = "SWAP to the tractor and draw the grain trolley up alongside the combine's pipe.";

    [NonSerialized] int stepSeen = -1;
    [NonSerialized] float intakeAtStart;
    [NonSerialized] int salesAtStart;
    [NonSerialized] HarvesterController? combine;

    protected override void FixedUpdate() => Check();

    [NonSerialized] Label? caption;
    [NonSerialized] LevelStrip? strip;
    [NonSerialized] bool captionLooked, markHidden;
    [NonSerialized] int shownTank = -1, shownStep = -1;
    [NonSerialized] string? shownText;

    /// <summary>
    /// While the tank fills and empties, the level's progress bar and its caption show the combine's
    /// tank ("Grain tank 600 / 1200") instead of the field's count; on the hopper and sell steps they
    /// show what is left of the level ("Step 4 of 5: to the hopper", the bar filled by the steps done).
    /// The bar's half-way mark, which means half of a field, is hidden on grain steps.
    /// </summary>
    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isLevelComplete) return;
        int current = gm.CurrentStepIndex;
        var steps = gm.leveldata.CheckPoints;
        if (current < 0 || steps is null || current >= steps.Length) return;
        if (!captionLooked)
        {
            captionLooked = true;
            var counts = SceneObject.FindObjectOfType<FieldProgressCaption>(includeInactive: true);
            caption = counts != null ? counts.label : null;
            strip = SceneObject.FindObjectOfType<LevelStrip>(includeInactive: true);
        }
        var grain = steps[current].Grain;
        if (grain == GrainStep.None)
        {
            if (markHidden && strip != null) strip.HalfMarkShown = true;
            markHidden = false;
            return;
        }
        if (!markHidden && strip != null) strip.HalfMarkShown = false;
        markHidden = true;
        var h = Combine();
        if (grain is GrainStep.TankFull or GrainStep.Unload && h != null)
        {
            int amount = (int)MathF.Round(h.AmountStorage);
            gm.UpdateProgressbar(h.StorageFraction);
            if (amount != shownTank || current != shownStep)
            {
                shownTank = amount;
                shownStep = current;
                shownText = TankCaption(h.AmountStorage, h.MaxUnitStorage);
            }
        }
        else if (current != shownStep)
        {
            shownStep = current;
            shownTank = -1;
            shownText = StepCaption(current, steps.Length, grain);
            gm.UpdateProgressbar(steps.Length > 0 ? (float)current / steps.Length : 0f);
        }
        // The field's count writes the same caption as the combine cuts: the grain step's words win.
        if (caption != null && shownText != null) caption.Text = shownText;
    }

    /// <summary>"Step 4 of 5: to the hopper": where the level stands, and what this step asks.</summary>
    public static string StepCaption(int stepIndex, int steps, GrainStep grain)
    {
        string what = grain switch
        {
            GrainStep.Hopper => "to the hopper",
            GrainStep.Sell => "sell the grain",
            GrainStep.Unload => "unload the tank",
            _ => "fill the tank",
        };
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Step {stepIndex + 1} of {steps}: {what}");
    }

    /// <summary>"Grain tank 600 / 1200".</summary>
    public static string TankCaption(float amount, float capacity)
        => "Grain tank " + amount.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " / " + capacity.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Finishes the current step when it is a grain step whose condition holds.</summary>
    public void Check()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isLevelComplete || gm.islevelFailed) return;
        int current = gm.CurrentStepIndex;
        var steps = gm.leveldata.CheckPoints;
        if (current < 0 || steps is null) return;
        var grain = steps[current].Grain;
        if (grain == GrainStep.None) return;
        var stock = StockManager.Instance;
        if (current != stepSeen)
        {
            stepSeen = current;
            intakeAtStart = stock != null ? stock.SiloIntake : 0f;
            salesAtStart = stock != null ? stock.Sales : 0;
            if (grain == GrainStep.Hopper) Notification.Note(HopperNote);
            else if (grain == GrainStep.Sell) Notification.Note(SellNote);
            else if (grain == GrainStep.Unload && VehicleSwap.Current is { CanSwap: true }) Notification.Note(UnloadNote);
        }
        if (IsDone(grain, stock)) gm.NextCheckPoint();
    }

    bool IsDone(GrainStep grain, StockManager? stock)
    {
        switch (grain)
        {
            case GrainStep.TankFull:
                var h = Combine();
                return h != null && h.isFilled;
            case GrainStep.Unload:
                h = Combine();
                if (h == null || h.isFilled) return false;
                // Emptied into a trolley, or the trolley alongside could take no more.
                if (!(h.AmountStorage > 0f)) return AnyTrolleyHolds();
                var load = h.trolleyAlongside;
                return load != null && !(load.Room > 0f);
            case GrainStep.Hopper:
                return stock != null && stock.SiloIntake > intakeAtStart;
            case GrainStep.Sell:
                return stock != null && stock.Sales > salesAtStart;
            default:
                return false;
        }
    }

    static bool AnyTrolleyHolds()
    {
        var loads = GrainLoad.All;
        for (int i = 0; i < loads.Count; i++)
            if (!loads[i].IsEmpty) return true;
        return false;
    }

    /// <summary>The level's combine: the player's vehicle or the step's machine, remembered once seen.</summary>
    HarvesterController? Combine()
    {
        if (combine != null) return combine;
        var gm = GameManager.instance;
        if (gm == null) return null;
        if (gm.Player != null) combine = gm.Player.GetComponent<HarvesterController>();
        if (combine == null && gm.extraVehicle != null) combine = gm.extraVehicle.GetComponent<HarvesterController>();
        return combine;
    }
}
