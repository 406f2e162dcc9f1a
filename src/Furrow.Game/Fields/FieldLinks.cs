using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Fields;

/// <summary>
/// Where field work reaches the rest of the game: the level's goal steps and progress bar, the note
/// panel for player messages, stored records, the tint of plant parts and the meshes objects draw.
/// </summary>
internal static class FieldLinks
{
    /// <summary>More than half of the field was worked for one kind of work.</summary>
    public static void FieldWorkDone(string field)
    {
        var game = GameManager.instance;
        if (game != null) game!.FieldWorkDone(field);
    }

    public static void UpdateProgressbar(float fraction)
    {
        var game = GameManager.instance;
        if (game != null) game!.UpdateProgressbar(fraction);
    }

    public static void Note(string message) => Notification.Note(message);

    public static void SaveRecord<T>(string key, T record)
    {
        DataHandler.dataName = key;
        DataHandler.Save(record);
    }

    public static void SaveArray<T>(string key, T[] items)
    {
        DataHandler.dataName = key;
        DataHandler.Save(items);
    }

    public static bool TryGetTint(SceneObject o, out Color color)
    {
        var tint = o.GetComponent<PlantTint>();
        if (tint == null) { color = default; return false; }
        color = tint!.Color;
        return true;
    }

    public static void SetTint(SceneObject o, Color color)
    {
        var tint = o.GetComponent<PlantTint>();
        if (tint != null) tint!.Color = color;
    }

    /// <summary>The mesh the object draws, replaced by a copy of its own so painting never reaches other objects.</summary>
    public static Mesh? TakeOwnMesh(SceneObject o)
    {
        var filter = o.GetComponent<MeshFilter>();
        if (filter == null || filter!.Mesh is null) return null;
        filter.Mesh = filter.Mesh.Copy();
        return filter.Mesh;
    }
}
