using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Fields;

namespace Furrow.Game.Fields;

/// <summary>
/// The caption of the level's field progress bar: what the bar counts, for example "Ploughed 312 / 512"
/// (tiles worked for the stage, and the tiles that finish it). Empty until a field reports work.
/// </summary>
public sealed class FieldProgressCaption : Behaviour
{
    public FieldsManager? fields;
    public Label? label;

    [NonSerialized] Action<int, FieldStage, int, int>? handler;
    [NonSerialized] FieldsManager? subscribed;

    protected override void OnEnable()
    {
        handler ??= Show;
        if (fields == null) return;
        subscribed = fields;
        fields.ProgressCounted += handler;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null && handler is not null) subscribed.ProgressCounted -= handler;
        subscribed = null;
    }

    void Show(int field, FieldStage stage, int counted, int needed)
    {
        if (label != null) label.Text = Caption(stage, counted, needed);
    }

    /// <summary>"Ploughed 312 / 512" and the like.</summary>
    public static string Caption(FieldStage stage, int counted, int needed)
        => Verb(stage) + " " + counted.ToString(CultureInfo.InvariantCulture) + " / " + needed.ToString(CultureInfo.InvariantCulture);

    public static string Verb(FieldStage stage) => stage switch
    {
        FieldStage.Ploughing => "Ploughed",
        FieldStage.Seeding => "Sown",
        FieldStage.Harvesting => "Harvested",
        _ => "Sprayed",
    };
}
