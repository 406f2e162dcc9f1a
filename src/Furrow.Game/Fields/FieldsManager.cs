using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fields;

/// <summary>
/// All fields of a level: counts worked tiles per field and stage, moves the level's progress bar and
/// advances the level once more than half of a field is done for a stage; prepares the first field as
/// ploughed, seeded, grown or harvested before play.
/// </summary>
public class FieldsManager : Behaviour
{
    /// <summary>The fields of the level, each carrying a <see cref="CreateField"/>. A tile's ParentID indexes this.</summary>
    public SceneObject?[] ActiveFields = Array.Empty<SceneObject?>();

    /// <summary>Per field, the root under which its painted surface pieces lie.</summary>
    public SceneObject?[] ActiveFieldsPlanes = Array.Empty<SceneObject?>();

    /// <summary>Per field: tiles counted as ploughed, seeded, harvested and sprayed since the last completion.</summary>
    [NonSerialized] public int[] incrs = Array.Empty<int>();
    [NonSerialized] public int[] incrs2 = Array.Empty<int>();
    [NonSerialized] public int[] incrs3 = Array.Empty<int>();
    [NonSerialized] public int[] incrs4 = Array.Empty<int>();

    /// <summary>Surface pieces collected by the last whole-field colour operation.</summary>
    [NonSerialized] public PaintedSurface[] WorkingFieldSurfaces = Array.Empty<PaintedSurface>();

    /// <summary>
    /// The field manager of the running level, set when it wakes; reads null once the engine host it
    /// was made in has been replaced, so a manager of an ended run never takes the new run's counts.
    /// </summary>
    public static FieldsManager? Instance => slot.Value;

    static readonly HostSlot<FieldsManager> slot = new();

    /// <summary>Raised after the level has been advanced because a field finished a stage.</summary>
    public event Action<int, FieldStage>? StageCompleted;

    /// <summary>Raised with each new progress fraction handed to the level's progress bar.</summary>
    public event Action<float>? ProgressChanged;

    /// <summary>Raised with each count shown: the field, the stage, the tiles counted and the tiles that finish the stage.</summary>
    public event Action<int, FieldStage, int, int>? ProgressCounted;

    protected override void Awake()
    {
        slot.Set(this);
        EnsureCounters();
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    // ---- counting ------------------------------------------------------------------------

    public bool IsPloughed(int fieldIndex) => CountAndMaybeAdvance(fieldIndex, FieldStage.Ploughing);
    public bool IsSprayed(int fieldIndex) => CountAndMaybeAdvance(fieldIndex, FieldStage.Spraying);
    public bool IsHarvested(int fieldIndex) => CountAndMaybeAdvance(fieldIndex, FieldStage.Harvesting);

    public void IsSeeded(int fieldIndex)
    {
        if (!TryField(fieldIndex, out int n)) return;
        int h = (n - 1) / 2;
        int c = ++incrs2[fieldIndex];
        if (c > h)
        {
            incrs2[fieldIndex] = 0;
            AdvanceLevel(fieldIndex, FieldStage.Seeding);
        }
        ShowProgress(Fraction(incrs2[fieldIndex], n));
        ProgressCounted?.Invoke(fieldIndex, FieldStage.Seeding, incrs2[fieldIndex], h + 1);
    }

    bool CountAndMaybeAdvance(int fieldIndex, FieldStage stage)
    {
        if (!TryField(fieldIndex, out int n)) return false;
        var counters = incrsFor(stage);
        int h = (n - 1) / 2;
        int c = ++counters[fieldIndex];
        ShowProgress(Fraction(c, n));
        ProgressCounted?.Invoke(fieldIndex, stage, c, h + 1);
        if (c <= h) return false;
        counters[fieldIndex] = 0;
        AdvanceLevel(fieldIndex, stage);
        return true;
    }

    int[] incrsFor(FieldStage stage) => stage switch
    {
        FieldStage.Ploughing => incrs,
        FieldStage.Seeding => incrs2,
        FieldStage.Harvesting => incrs3,
        _ => incrs4,
    };

    void AdvanceLevel(int fieldIndex, FieldStage stage)
    {
        var field = ActiveFields[fieldIndex];
        if (field != null) FieldLinks.FieldWorkDone(field.Name);
        StageCompleted?.Invoke(fieldIndex, stage);
    }

    void ShowProgress(float fraction)
    {
        FieldLinks.UpdateProgressbar(fraction);
        ProgressChanged?.Invoke(fraction);
    }

    /// <summary>Counted tiles over the tiles other than one; a one-tile field is simply done or not.</summary>
    static float Fraction(int counted, int tiles) => tiles > 1 ? counted / (float)(tiles - 1) : counted > 0 ? 1f : 0f;

    /// <summary>Tiles counted so far for a stage of a field (0 for a field index that does not exist).</summary>
    public int Counted(int fieldIndex, FieldStage stage)
    {
        EnsureCounters();
        var counters = incrsFor(stage);
        return fieldIndex >= 0 && fieldIndex < counters.Length ? counters[fieldIndex] : 0;
    }

    bool TryField(int fieldIndex, out int tiles)
    {
        tiles = 0;
        EnsureCounters();
        if (fieldIndex < 0 || fieldIndex >= ActiveFields.Length)
        {
            Log.Error($"{this}: a tile reported work for field {fieldIndex}, but the level has {ActiveFields.Length} field(s) (0..{ActiveFields.Length - 1}).");
            return false;
        }
        var field = ActiveFields[fieldIndex];
        var create = field != null ? field!.GetComponent<CreateField>() : null;
        if (create == null)
        {
            Log.Error($"{this}: field {fieldIndex} has no CreateField to count its tiles.");
            return false;
        }
        tiles = create!.allTiles.Count;
        return true;
    }

    /// <summary>Keeps one counter per field, keeping the counts of fields that already had one.</summary>
    void EnsureCounters()
    {
        int n = ActiveFields.Length;
        if (incrs.Length == n && incrs2.Length == n && incrs3.Length == n && incrs4.Length == n) return;
        Array.Resize(ref incrs, n);
        Array.Resize(ref incrs2, n);
        Array.Resize(ref incrs3, n);
        Array.Resize(ref incrs4, n);
    }

    // ---- whole-field preparation (first field only) -----------------------------------------

    /// <summary>The first field ploughed: every tile's state and the painted ground. Nothing is counted as work.</summary>
    public void FullyPloughField()
    {
        foreach (var tile in FirstFieldTiles()) tile.isPlough = true;
        PaintFirstField(PaintedSurface.Ploughed);
    }

    /// <summary>The first field ploughed and sown (no crop shows yet). Nothing is counted as work.</summary>
    public void FullySeededField()
    {
        foreach (var tile in FirstFieldTiles())
        {
            tile.isPlough = true;
            tile.isSeeded = true;
        }
        PaintFirstField(PaintedSurface.Seeded);
    }

    public void FullyGrownField()
    {
        foreach (var tile in FirstFieldTiles())
        {
            tile.FullGrowed();
            tile.FullRipped();
        }
    }

    public void FullyHarvestedField()
    {
        foreach (var tile in FirstFieldTiles())
        {
            tile.Harvested();
            tile.isHarvested = true;
        }
        PaintFirstField(PaintedSurface.Bare);
    }

    void PaintFirstField(Color color)
    {
        var root = ActiveFieldsPlanes.Length > 0 ? ActiveFieldsPlanes[0] : null;
        if (root == null)
        {
            Log.Warning($"{this}: no surface root for the first field; nothing to recolour.");
            WorkingFieldSurfaces = Array.Empty<PaintedSurface>();
            return;
        }
        WorkingFieldSurfaces = root!.GetComponentsInChildren<PaintedSurface>();
        foreach (var piece in WorkingFieldSurfaces) piece.ChangeWholeColor(color);
    }

    List<MainTile> FirstFieldTiles()
    {
        var list = new List<MainTile>();
        var field = ActiveFields.Length > 0 ? ActiveFields[0] : null;
        var create = field != null ? field!.GetComponent<CreateField>() : null;
        if (create == null)
        {
            Log.Warning($"{this}: the level has no first field to prepare.");
            return list;
        }
        foreach (var t in create!.allTiles)
        {
            if (t == null) continue;
            var tile = t!.GetComponent<MainTile>();
            if (tile != null) list.Add(tile!);
        }
        return list;
    }
}

/// <summary>The kinds of work a field counts.</summary>
public enum FieldStage
{
    Ploughing,
    Seeding,
    Harvesting,
    Spraying,
}
