using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>The level scene's null-safe tests of its references and its look-up of nodes by name.</summary>
static class SceneLookup
{
    /// <summary>True for a set reference that is not a destroyed scene object or component.</summary>
    public static bool Alive(object? o) => o is EngineObject e ? !EngineObject.IsGone(e) : o != null;

    /// <summary>A named node of the scene, active or not.</summary>
    public static SceneObject? FindNode(string name)
    {
        var world = EngineHost.Current?.World;
        if (world is null) return null;
        foreach (var o in world.AllObjects())
            if (o.Name == name) return o;
        return null;
    }
}
