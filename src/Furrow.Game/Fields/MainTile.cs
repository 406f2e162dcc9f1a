using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fields;

/// <summary>
/// One square of a field, carrying its own crop: ploughed, seeded, growing, ripe, harvested. The
/// implements and the harvester work it when their trigger meets its collider (tag "FieldPatch");
/// every counted piece of work is reported to the field manager.
/// </summary>
public class MainTile : Behaviour
{
    public enum PlantsName
    {
        Wheat = 1,
        Rice = 2,
        Corn = 3,
    }

    public const string PatchTag = "FieldPatch";

    /// <summary>Full height in vertical scale units; a plant below it is still growing.</summary>
    public const float FullHeight = 6.1f;

    /// <summary>Seconds from sowing until the plant shows.</summary>
    public const float PlantingDelay = 360f;

    /// <summary>Seconds from harvesting until the stubble shows.</summary>
    public const float StubbleDelay = 1f;

    public static readonly Color RipeYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public const string SeededPloughMessage = "<color=red>Plants are seeded.cuttivating destroying</color>";
    public const string GrownPloughMessage = "<color=red>destroying already grown feild</color>";

    public string Tile_ID = "";
    public SceneObject?[] PlantsType = Array.Empty<SceneObject?>();
    public SceneObject?[] thrashObjects = Array.Empty<SceneObject?>();
    public int PlantIndex;
    public int ParentID;
    public bool isPlough;
    bool seeded, growing;

    // These two are properties only so that setting them wakes the tile; they keep the lower-case
    // names of the tile's state fields beside them (isPlough, isRiped, ...), the naming rule aside.
#pragma warning disable IDE1006
    /// <summary>Sown and not yet full grown: the crop grows every frame once it shows.</summary>
    public bool isSeeded
    {
        get => seeded;
        set { seeded = value; if (value) UpdateIdle = false; }
    }

    /// <summary>Full grown and ripening: the crop turns yellow every frame.</summary>
    public bool isGrow
    {
        get => growing;
        set { growing = value; if (value) UpdateIdle = false; }
    }
#pragma warning restore IDE1006
    public bool isRiped;
    public bool isHarvested;
    public bool isSpray;
    public float GrowthTim;
    public float steps;
    public SceneObject? Temp;
    public FieldsManager? Manager;
    public ProductNames ProductNames;
    public MainTileData? savedTile;

    /// <summary>The field's merged crop meshes, told whenever what stands on this tile changes (null in a field built without them).</summary>
    public FieldCrops? Crops;
    public int CropSlot = -1;

    /// <summary>Tile snapshot record.</summary>
    public sealed class MainTileData
    {
        public int PlantIndex;
        public bool isPlough;
        public bool isSeeded;
        public bool isGrow;
        public bool isRiped;
        public bool isHarvested;
        public float PlantGrowth;
        public Color PlantColor;
        public ProductNames ProductNames;
    }

    /// <remarks>
    /// A tile with nothing sown or ripening has nothing to do here, and a farm has well over a thousand
    /// of them: it leaves the per-frame list until it is sown or full grown again.
    /// </remarks>
    protected override void Update()
    {
        if (seeded) Growth();
        if (growing) Riping();
        if (!seeded && !growing) UpdateIdle = true;
    }

    // ---- work ------------------------------------------------------------------------------

    public bool Ploughing()
    {
        if (isPlough)
        {
            if (isSeeded) FieldLinks.Note(SeededPloughMessage);
            else if (isGrow || isRiped) FieldLinks.Note(GrownPloughMessage);
            return false;
        }
        Reset();
        isHarvested = false;
        isPlough = true;
        return Manager != null && Manager!.IsPloughed(ParentID);
    }

    public void Seeding(PlantsName plant)
    {
        if (isSeeded) return;
        ApplyPlant(plant);
        RemoveTemp();
        CancelInvoke(nameof(Planting));
        Invoke(nameof(Planting), PlantingDelay);
        isSeeded = true;
        isRiped = false;
        // A crop sown over a standing ripe one starts again from the seed, not ripe at once.
        isGrow = false;
        if (Manager != null) Manager!.IsSeeded(ParentID);
    }

    public bool Sprayinging()
    {
        if (isSpray) return false;
        isSpray = true;
        return Manager != null && Manager!.IsSprayed(ParentID);
    }

    public bool Harvesting()
    {
        if (!isRiped) return false;
        Reset();
        isHarvested = true;
        Invoke(nameof(Trash), StubbleDelay);
        return Manager != null && Manager!.IsHarvested(ParentID);
    }

    // ---- growth ----------------------------------------------------------------------------

    public void Growth()
    {
        if (Temp == null) return;
        var t = Temp!.Transform;
        var scale = t.LocalScale;
        if (scale.Y < FullHeight)
        {
            scale.Y = GrowthTim > 0f ? scale.Y + Time.DeltaTime * (6f / GrowthTim) : FullHeight;
            t.LocalScale = scale;
            CropChanged();
        }
        else
        {
            isSeeded = false;
            isGrow = true;
        }
    }

    public void Riping()
    {
        if (Temp == null) return;
        steps += Time.DeltaTime * 0.01f;
        float blend = Mathx.Clamp01(steps);
        var kids = Temp!.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (!FieldLinks.TryGetTint(child, out var current)) continue;
            FieldLinks.SetTint(child, new Color(
                current.R + (RipeYellow.R - current.R) * blend, current.G + (RipeYellow.G - current.G) * blend,
                current.B + (RipeYellow.B - current.B) * blend, current.A + (RipeYellow.A - current.A) * blend));
        }
        CropChanged();
        isRiped = true;
    }

    public void Planting()
    {
        var template = TemplateAt(PlantsType, "plant");
        if (template == null) return;
        RemoveTemp();
        Temp = Instantiate(template!, Transform);
        CropChanged();
    }

    public void Trash()
    {
        var template = TemplateAt(thrashObjects, "stubble");
        if (template == null) return;
        RemoveTemp();
        Temp = Instantiate(template!, Transform);
        CropChanged();
    }

    /// <summary>Puts the stubble on the tile at once, as if it had been harvested a while ago.</summary>
    public void Harvested() => Trash();

    public void FullGrowed()
    {
        var template = TemplateAt(PlantsType, "plant");
        if (template != null)
        {
            RemoveTemp();
            Temp = Instantiate(template!, Transform);
            var s = Temp.Transform.LocalScale;
            Temp.Transform.LocalScale = new Vector3(s.X, s.Y + 6f, s.Z);
            CropChanged();
        }
        switch (PlantIndex)
        {
            case 0: ProductNames = ProductNames.Wheat; break;
            case 1: ProductNames = ProductNames.Rice; break;
            case 2: ProductNames = ProductNames.Corn; break;
        }
        isSeeded = false;
        isGrow = true;
    }

    public void FullRipped()
    {
        if (Temp != null)
        {
            var kids = Temp!.Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i].SceneObject;
                if (FieldLinks.TryGetTint(child, out _)) FieldLinks.SetTint(child, RipeYellow);
            }
            CropChanged();
        }
        isGrow = false;
        isRiped = true;
    }

    /// <summary>Clears the crop: removes whatever stands on the tile and forgets pending planting or stubble.</summary>
    public void Reset()
    {
        RemoveTemp();
        CancelInvoke(nameof(Planting));
        CancelInvoke(nameof(Trash));
        isPlough = false;
        isSeeded = false;
        isGrow = false;
        isRiped = false;
    }

    // ---- snapshot --------------------------------------------------------------------------

    public void SavingData()
    {
        var data = new MainTileData
        {
            PlantIndex = PlantIndex,
            isPlough = isPlough,
            isSeeded = isSeeded,
            isGrow = isGrow,
            isRiped = isRiped,
            isHarvested = isHarvested,
            ProductNames = ProductNames,
        };
        if (Temp != null)
        {
            data.PlantGrowth = Temp!.Transform.LocalScale.Y;
            var kids = Temp.Transform.Children;
            if (kids.Count > 0 && FieldLinks.TryGetTint(kids[0].SceneObject, out var c)) data.PlantColor = c;
        }
        savedTile = data;
        if (string.IsNullOrEmpty(Tile_ID))
        {
            Log.Error($"{this}: the tile has no Tile_ID, so its snapshot cannot be stored.");
            return;
        }
        FieldLinks.SaveRecord(Tile_ID, data);
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>The crop kind's plant index and product; a value outside the three crops changes neither.</summary>
    void ApplyPlant(PlantsName plant)
    {
        switch (plant)
        {
            case PlantsName.Wheat: PlantIndex = 0; ProductNames = ProductNames.Wheat; break;
            case PlantsName.Rice: PlantIndex = 1; ProductNames = ProductNames.Rice; break;
            case PlantsName.Corn: PlantIndex = 2; ProductNames = ProductNames.Corn; break;
        }
    }

    SceneObject? TemplateAt(SceneObject?[] templates, string what)
    {
        if (PlantIndex < 0 || PlantIndex >= templates.Length || templates[PlantIndex] == null)
        {
            Log.Error($"{this}: no {what} template for plant index {PlantIndex} ({templates.Length} given).");
            return null;
        }
        return templates[PlantIndex];
    }

    void RemoveTemp()
    {
        if (Temp == null) { Temp = null; return; }
        var old = Temp!;
        Temp = null;
        // Detach at once so the tile never shows two objects in the frame of the change.
        old.SetActive(false);
        Destroy(old);
        CropChanged();
    }

    void CropChanged()
    {
        if (Crops != null) Crops!.Changed(CropSlot);
    }
}
