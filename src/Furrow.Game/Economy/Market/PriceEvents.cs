using System.Reflection;
using System.Text.Json;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Economy;

/// <summary>One timed price change: which warehouse's price of which product moves by how much, when and for how long.</summary>
public sealed class Mission
{
    public string Name = "";
    /// <summary>Seconds of level time after the level starts.</summary>
    public int EventTimeToCome;
    public int WareHouseIndex;
    public ProductNames Type;
    public float ChangeAmount;
    /// <summary>Seconds the change lasts (real time).</summary>
    public float EventStayTime;
    public bool isDone;
    public bool isTrain;
}

/// <summary>A price-event table that cannot be used, naming the file and the field at fault.</summary>
public sealed class PriceEventDataException(string file, string field, string problem, Exception? inner = null)
    : Exception($"Price event file '{file}', field '{field}': {problem}", inner)
{
    public string File { get; } = file;
    public string Field { get; } = field;
}

/// <summary>
/// The market's schedule of price events, read from the embedded "priceEvents.json" and checked
/// field by field like the level files: every field present and known, times and amounts in range,
/// the warehouse one of the scene's, the product one that warehouse buys.
/// </summary>
public static class PriceEventTable
{
    public const string FileName = "priceEvents.json";
    const string Resource = "Furrow.Economy." + FileName;

    static readonly string[] fields = { "Name", "EventTimeToCome", "WareHouseIndex", "Type", "ChangeAmount", "EventStayTime", "isDone", "isTrain" };

    /// <summary>The built-in table, checked against <paramref name="warehouses"/>.</summary>
    public static Mission[] LoadBuiltIn(IReadOnlyList<StockManager.Warehouse> warehouses)
    {
        using var stream = typeof(PriceEventTable).Assembly.GetManifestResourceStream(Resource)
            ?? throw new PriceEventDataException(FileName, "(file)", "is not built into the game");
        using var reader = new StreamReader(stream);
        return Parse(FileName, reader.ReadToEnd(), warehouses);
    }

    /// <summary>Parses and checks <paramref name="json"/>; throws <see cref="PriceEventDataException"/> naming the field.</summary>
    public static Mission[] Parse(string file, string json, IReadOnlyList<StockManager.Warehouse> warehouses)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new PriceEventDataException(file, "(file)", $"is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new PriceEventDataException(file, "(file)", "must be an array of price events");
            var list = new List<Mission>();
            int i = 0;
            foreach (var e in root.EnumerateArray())
            {
                string at = $"[{i}]";
                if (e.ValueKind != JsonValueKind.Object) throw new PriceEventDataException(file, at, "must be an object");
                foreach (var p in e.EnumerateObject())
                    if (Array.IndexOf(fields, p.Name) < 0) throw new PriceEventDataException(file, $"{at}.{p.Name}", "is not a field of a price event");
                var m = new Mission
                {
                    Name = Text(file, e, at, "Name"),
                    EventTimeToCome = Int(file, e, at, "EventTimeToCome", 0, 24 * 3600),
                    WareHouseIndex = Int(file, e, at, "WareHouseIndex", 0, warehouses.Count - 1),
                    Type = (ProductNames)Int(file, e, at, "Type", 0, (int)ProductNames.Null - 1),
                    ChangeAmount = Float(file, e, at, "ChangeAmount"),
                    EventStayTime = Float(file, e, at, "EventStayTime"),
                    isDone = Bool(file, e, at, "isDone"),
                    isTrain = Bool(file, e, at, "isTrain"),
                };
                if (m.ChangeAmount == 0f) throw new PriceEventDataException(file, $"{at}.ChangeAmount", "must not be 0");
                if (!(m.EventStayTime > 0f)) throw new PriceEventDataException(file, $"{at}.EventStayTime", $"{m.EventStayTime} must be above 0 seconds");
                var house = warehouses[m.WareHouseIndex];
                int product = Array.FindIndex(house.Products, p => p.Name == m.Type);
                if (product < 0) throw new PriceEventDataException(file, $"{at}.Type", $"{house.PlaceName} does not buy {m.Type}");
                if (house.Products[product].Price + m.ChangeAmount < 0f)
                    throw new PriceEventDataException(file, $"{at}.ChangeAmount", $"{m.ChangeAmount} would take {house.PlaceName}'s {m.Type} price below 0");
                list.Add(m);
                i++;
            }
            return list.ToArray();
        }
    }

    static JsonElement Field(string file, JsonElement e, string at, string name)
        => e.TryGetProperty(name, out var v) ? v : throw new PriceEventDataException(file, $"{at}.{name}", "is missing");

    static string Text(string file, JsonElement e, string at, string name)
    {
        var v = Field(file, e, at, name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new PriceEventDataException(file, $"{at}.{name}", "must be text");
    }

    static int Int(string file, JsonElement e, string at, string name, int min, int max)
    {
        var v = Field(file, e, at, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new PriceEventDataException(file, $"{at}.{name}", $"{v.GetRawText()} is not a whole number");
        if (n < min || n > max) throw new PriceEventDataException(file, $"{at}.{name}", $"{n} is outside {min}..{max}");
        return n;
    }

    static float Float(string file, JsonElement e, string at, string name)
    {
        var v = Field(file, e, at, name);
        if (v.ValueKind != JsonValueKind.Number) throw new PriceEventDataException(file, $"{at}.{name}", $"{v.GetRawText()} is not a number");
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new PriceEventDataException(file, $"{at}.{name}", "must be finite");
        return f;
    }

    static bool Bool(string file, JsonElement e, string at, string name)
    {
        var v = Field(file, e, at, name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new PriceEventDataException(file, $"{at}.{name}", "must be true or false"),
        };
    }
}

/// <summary>
/// Runs the price events of the level: each one once, when the level has run its
/// <see cref="Mission.EventTimeToCome"/> seconds of game time (pausing stops the clock).
/// </summary>
public sealed class PriceEventSchedule : Behaviour
{
    public StockManager? stock;
    public Mission[] events = Array.Empty<Mission>();
    [NonSerialized] public float elapsed;
    [NonSerialized] bool[] started = Array.Empty<bool>();

    protected override void Start() => started = new bool[events.Length];

    protected override void Update()
    {
        if (stock == null || events.Length == 0) return;
        elapsed += Time.DeltaTime;
        for (int i = 0; i < events.Length; i++)
        {
            if (started[i] || elapsed < events[i].EventTimeToCome) continue;
            started[i] = true;
            var m = events[i];
            stock.ChangeWarehouseProductPrice(m.WareHouseIndex, (int)m.Type, m.ChangeAmount, m.EventStayTime);
        }
    }
}
