using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>Shows the player vehicle's speed in whole km/h, rewriting the label only when the number changes.</summary>
public sealed class SpeedDisplay : Behaviour
{
    public Label? label;

    [NonSerialized] int shown = -1;
    [NonSerialized] VehicleController? vehicle;
    [NonSerialized] static readonly string[] texts = BuildTexts();

    static string[] BuildTexts()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        return t;
    }

    protected override void Update()
    {
        if (label == null) return;
        var gm = GameManager.instance;
        // The player may change vehicles (SWAP): the speed is the one of the vehicle driven now.
        if (vehicle == null || gm != null && gm.Player != null && gm.Player != vehicle.SceneObject)
        {
            if (gm == null || gm!.Player == null) return;
            vehicle = gm.Player.GetComponent<VehicleController>();
            if (vehicle == null) return;
        }
        int kmh = Math.Clamp((int)MathF.Round(vehicle!.KmPerHour), 0, texts.Length - 1);
        if (kmh == shown) return;
        shown = kmh;
        label.Text = texts[kmh];
    }
}
