using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Saves and restores a list of entries under "save", paired by position: a scene node (or its
/// transform) is saved as its pose, any other entry as the JSON of the record itself. Entry 0 is
/// restored as a pose onto the first entry; later entries are read back as records of their own type.
/// </summary>
public class SaveItem : Behaviour
{
    public object?[] SaveComponent = Array.Empty<object?>();

    protected override void Start() => GettingData();

    public void SavingData()
    {
        var data = new ItemData();
        foreach (var entry in SaveComponent)
            data.AllComponentData.Add(ToJson(entry));
        DataHandler.dataName = PrefsKeys.Save;
        DataHandler.Save(data);
    }

    public void GettingData()
    {
        DataHandler.dataName = PrefsKeys.Save;
        var data = DataHandler.Get<ItemData>();
        if (data is null || data.AllComponentData is null) return;
        int n = Math.Min(data.AllComponentData.Count, SaveComponent.Length);
        for (int i = 0; i < n; i++)
        {
            string text = data.AllComponentData[i];
            if (i == 0)
            {
                var node = NodeOf(SaveComponent[0]);
                if (node == null) continue;
                if (Json.TryDeserialize<WorldPose>(text, out var pose, out var error)) Notification.SetTransformValues(node, pose!);
                else Log.Warning($"{SceneObject.Name}: saved pose of entry 0 cannot be read; it stays where it is. {error}");
                continue;
            }
            var entry = SaveComponent[i];
            if (entry is null || entry is EngineObject) continue;
            try
            {
                SaveComponent[i] = JsonSerializer.Deserialize(text, entry.GetType(), Json.Options) ?? entry;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                Log.Warning($"{SceneObject.Name}: saved entry {i} cannot be read as {entry.GetType().Name}; it keeps its value. {e.Message}");
            }
        }
    }

    static Transform? NodeOf(object? entry) => entry switch
    {
        SceneObject o when o != null => o.Transform,
        Transform t when t != null => t,
        _ => null,
    };

    static string ToJson(object? entry)
    {
        var node = NodeOf(entry);
        if (node != null) return Json.Serialize(Notification.GetTransformValues(node));
        if (entry is null) return "null";
        if (entry is EngineObject)
            throw new InvalidOperationException($"{entry} is a scene component; SaveItem keeps scene nodes as poses and plain records as JSON.");
        return JsonSerializer.Serialize(entry, entry.GetType(), Json.Options);
    }
}
