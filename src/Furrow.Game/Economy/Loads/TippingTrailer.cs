using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Economy;

/// <summary>
/// The tipping trailer: a towed trailer that carries one material at a time, shown either as separate
/// pieces that appear one after another or as one heap that grows and shrinks. It fills while it
/// stands in a load station ("LoadStation") and empties in a drop station ("DropStation"); a full load
/// takes 10 s either way at the default capacity. A level can load it completely in advance
/// (<see cref="SetMaterial"/>). Pieces that fall off are reported through <see cref="CounterAction"/>.
/// </summary>
public class TippingTrailer : IJointAble, ILevelTrailer
{
    public const string LoadStationTag = "LoadStation";
    public const string DropStationTag = "DropStation";

    public enum LoadDisplay
    {
        Scale = 0,
        Count = 1,
    }

    /// <summary>What every material has: its name and the object that shows it on the trailer.</summary>
    public class MaterialType
    {
        public string name = "";
        public SceneObject? parentTransform;

        protected static void Show(SceneObject? o, bool visible)
        {
            if (o != null && o.ActiveSelf != visible) o.SetActive(visible);
        }
    }

    /// <summary>A material of separate pieces: the children of <see cref="MaterialType.parentTransform"/>, shown as the load grows.</summary>
    public sealed class CountMaterial : MaterialType
    {
        /// <summary>Fill fraction, 0..1.</summary>
        public float value;
        public SceneObject[] carryObjects = Array.Empty<SceneObject>();

        public SceneObject[]? GetMaterial()
        {
            if (parentTransform == null) return null;
            var kids = parentTransform.Transform.Children;
            var pieces = new SceneObject[kids.Count];
            for (int i = 0; i < pieces.Length; i++) pieces[i] = kids[i].SceneObject;
            return pieces;
        }

        public void Initialize()
        {
            carryObjects = GetMaterial() ?? Array.Empty<SceneObject>();
            Show(parentTransform, true);
        }

        public void FullLoaded()
        {
            foreach (var piece in carryObjects)
                if (OnTrailer(piece)) Show(piece, true);
        }

        /// <summary>One filling step at <paramref name="speed"/> fractions per second; true once full.</summary>
        public bool Add(float speed)
        {
            value = Mathx.MoveTowards(value, 1f, Time.DeltaTime * speed);
            ApplyVisibility();
            return Mathx.Approximately(value, 1f);
        }

        /// <summary>One emptying step; true once empty.</summary>
        public bool Remove(float speed)
        {
            value = Mathx.MoveTowards(value, 0f, Time.DeltaTime * speed);
            ApplyVisibility();
            return Mathx.Approximately(value, 0f);
        }

        /// <summary>Piece i shows exactly when value × N ≥ i; pieces that fell off are no longer the trailer's to show.</summary>
        void ApplyVisibility()
        {
            int n = carryObjects.Length;
            for (int i = 0; i < n; i++)
            {
                var piece = carryObjects[i];
                if (!OnTrailer(piece)) continue;
                Show(piece, value * n >= i);
            }
        }

        bool OnTrailer(SceneObject? piece)
            => piece != null && parentTransform != null && ReferenceEquals(piece.Transform.Parent, parentTransform.Transform);
    }

    /// <summary>A heap material: one object whose vertical scale is the fill fraction.</summary>
    public sealed class ScaleMaterial : MaterialType
    {
        public Vector3 scale;

        public Vector3 GetMaterial() => parentTransform != null ? parentTransform.Transform.LocalScale : Vector3.Zero;

        public void Initialize()
        {
            scale = GetMaterial();
            Show(parentTransform, true);
        }

        public void FullLoaded()
        {
            scale.Y = 1f;
            Apply();
        }

        public bool Add(float speed)
        {
            scale.Y = Mathx.MoveTowards(scale.Y, 1f, Time.DeltaTime * speed);
            Apply();
            Show(parentTransform, true);
            return Mathx.Approximately(scale.Y, 1f);
        }

        public bool Remove(float speed)
        {
            scale.Y = Mathx.MoveTowards(scale.Y, 0f, Time.DeltaTime * speed);
            Apply();
            return Mathx.Approximately(scale.Y, 0f);
        }

        void Apply()
        {
            if (parentTransform != null) parentTransform.Transform.LocalScale = scale;
        }
    }

    public CountMaterial[] countMaterials = Array.Empty<CountMaterial>();
    public ScaleMaterial[] scaleMaterials = Array.Empty<ScaleMaterial>();
    /// <summary>Called when one of the trailer's pieces is lost; the level sets it.</summary>
    [NonSerialized] public GameManager.CommonDelegate? CounterAction;
    /// <summary>Capacity in load units.</summary>
    public float MaxStorage = 1000f;
    public LoadDisplay materialTypes;
    public int matIndex;
    public bool IsEmpty = true;
    public bool IsFull;
    public bool isLoadStation;
    public bool isDropStation;
    /// <summary>Fill rate in fractions per second (100 / <see cref="MaxStorage"/>).</summary>
    public float speed;
    [NonSerialized] public Routine? updateRoutine;

    /// <summary>Pieces lost from this trailer so far.</summary>
    [NonSerialized] public int lostPieces;

    GameManager.CommonDelegate? ILevelTrailer.CounterAction
    {
        get => CounterAction;
        set => CounterAction = value;
    }

    /// <summary>The current material's fill fraction, 0..1 (0 for a material index that does not exist).</summary>
    public float Fill => materialTypes == LoadDisplay.Count
        ? (TryCount(out var c) ? c.value : 0f)
        : (TryScale(out var s) ? s.scale.Y : 0f);

    static readonly List<TippingTrailer> live = new();
    [NonSerialized] EngineHost? host;

    /// <summary>The tipping trailers of the running scene (for the market stations and the hopper).</summary>
    public static IReadOnlyList<TippingTrailer> Live
    {
        get
        {
            var current = EngineHost.Current;
            for (int i = live.Count - 1; i >= 0; i--)
                if (IsGone(live[i]) || !ReferenceEquals(live[i].host, current)) live.RemoveAt(i);
            return live;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        host = EngineHost.Current;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        live.Remove(this);
    }

    /// <summary>The farm product the current load is, for a market or the silo (hay bales and unknown loads are none).</summary>
    public ProductNames LoadProduct
    {
        get
        {
            string name = materialTypes == LoadDisplay.Count ? (TryCount(out var c) ? c.name : "") : (TryScale(out var s) ? s.name : "");
            return name switch
            {
                "Grain sacks" or "Grain heap" => ProductNames.Wheat,
                "Corn crates" => ProductNames.Corn,
                "Meat boxes" => ProductNames.Meat,
                "Milk cans" => ProductNames.Milk,
                _ => ProductNames.Null,
            };
        }
    }

    /// <summary>Tips the whole load at once (a market or the hopper took it): returns the units it held and leaves the trailer empty.</summary>
    public float TipAll()
    {
        if (IsEmpty) return 0f;
        float units = Fill * MaxStorage;
        MaterialType? material = null;
        if (materialTypes == LoadDisplay.Count) { if (TryCount(out var c)) { c.value = 0f; material = c; } }
        else if (TryScale(out var s)) { s.scale.Y = 0f; if (s.parentTransform != null) s.parentTransform.Transform.LocalScale = s.scale; material = s; }
        if (material != null && material.parentTransform != null) material.parentTransform.SetActive(false);
        IsEmpty = true;
        IsFull = false;
        return units;
    }

    protected override void Start()
    {
        base.Start();
        speed = 1f / MaxStorage * 100f;
        // A trailer nobody chose a load for still fills at a load station, with its first material.
        if (materialTypes == LoadDisplay.Count ? TryCount(out _) : TryScale(out _)) SetMaterial(materialTypes, matIndex, false);
    }

    /// <summary>Chooses material <paramref name="index"/> of <paramref name="kind"/>; with <paramref name="loadFull"/> it is shown fully loaded.</summary>
    public void SetMaterial(LoadDisplay kind, int index, bool loadFull)
    {
        materialTypes = kind;
        matIndex = index;
        if (kind == LoadDisplay.Count)
        {
            if (!TryCount(out var m)) { Log.Warning($"{this}: no piece material {index} ({countMaterials.Length} kinds)."); return; }
            m.Initialize();
            if (loadFull) m.FullLoaded();
            if (loadFull) m.value = 1f;
        }
        else
        {
            if (!TryScale(out var m)) { Log.Warning($"{this}: no heap material {index} ({scaleMaterials.Length} kinds)."); return; }
            m.Initialize();
            if (loadFull) m.FullLoaded();
        }
        // A load put on in advance is a full load: a drop station empties it like any other.
        if (loadFull)
        {
            IsFull = true;
            IsEmpty = false;
        }
    }

    void ILevelTrailer.SetLoadMaterial(LevelLoadKind kind, int index, bool fullLoad)
        => SetMaterial(kind == LevelLoadKind.Count ? LoadDisplay.Count : LoadDisplay.Scale, index, fullLoad);

    /// <summary>One filling step of the current material.</summary>
    public void Add()
    {
        if (materialTypes == LoadDisplay.Count) { if (TryCount(out var c)) IsFull = c.Add(speed); }
        else if (TryScale(out var s)) IsFull = s.Add(speed);
    }

    /// <summary>One emptying step; an emptied load hides its material.</summary>
    public void Remove()
    {
        MaterialType? material = null;
        if (materialTypes == LoadDisplay.Count) { if (TryCount(out var c)) { IsEmpty = c.Remove(speed); material = c; } }
        else if (TryScale(out var s)) { IsEmpty = s.Remove(speed); material = s; }
        if (IsEmpty && material != null && material.parentTransform != null) material.parentTransform.SetActive(false);
    }

    /// <summary>A station's volume touched the trailer's sensor.</summary>
    public void TriggerEnter(Collider col)
    {
        var o = col.SceneObject;
        if (o.CompareTag(DropStationTag)) isDropStation = true;
        else if (o.CompareTag(LoadStationTag)) isLoadStation = true;
        else return;
        UpdateCoCall();
    }

    /// <summary>The trailer left a station: the load stays as it is.</summary>
    public void TriggerExit(Collider col)
    {
        var o = col.SceneObject;
        if (o.CompareTag(DropStationTag)) isDropStation = false;
        else if (o.CompareTag(LoadStationTag)) isLoadStation = false;
        else return;
        // Still inside another station (volumes that touch, or an enter reported before this exit):
        // its routine carries on.
        if (isLoadStation || isDropStation) return;
        StopRoutine(updateRoutine);
        updateRoutine = null;
    }

    /// <summary>A piece was lost: the level counts it.</summary>
    public void MaterialTriggerEvent()
    {
        lostPieces++;
        if (CounterAction is not null) CounterAction();
    }

    /// <summary>The listener the pieces' loss events call.</summary>
    public void OnPieceLost(MatTrigger piece) => MaterialTriggerEvent();

    /// <summary>Starts the station routine (replacing one still running, so the load never moves at twice the rate).</summary>
    public void UpdateCoCall()
    {
        StopRoutine(updateRoutine);
        updateRoutine = StartRoutine(StationRoutine(), "StationRoutine");
    }

    IEnumerator<object?> StationRoutine()
    {
        while (true)
        {
            if (isLoadStation && !IsFull)
            {
                IsEmpty = false;
                Add();
            }
            if (isDropStation && !IsEmpty)
            {
                IsFull = false;
                Remove();
            }
            yield return Wait.FixedStep;
        }
    }

    bool TryCount(out CountMaterial material)
    {
        material = null!;
        if (matIndex < 0 || matIndex >= countMaterials.Length || countMaterials[matIndex] is null) return false;
        material = countMaterials[matIndex];
        return true;
    }

    bool TryScale(out ScaleMaterial material)
    {
        material = null!;
        if (matIndex < 0 || matIndex >= scaleMaterials.Length || scaleMaterials[matIndex] is null) return false;
        material = scaleMaterials[matIndex];
        return true;
    }
}
