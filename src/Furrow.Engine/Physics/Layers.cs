namespace Furrow.Engine;

/// <summary>
/// The 32 physics layers: names and the collision matrix. A scene object's <see cref="SceneObject.Layer"/>
/// picks its row. Layers 0 ("Default"), 2 ("Ignore Raycast") and 5 ("UI") are named from the start; the game
/// names the rest with <see cref="SetName"/>. The matrix is symmetric; every pair collides until told otherwise.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer except "Ignore Raycast": what a ray cast hits when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = ~0;

    static readonly string[] names = new string[Count];
    static readonly uint[] collides = new uint[Count];

    static Layers() => ResetToDefaults();

    /// <summary>Restores the built-in names and a matrix where everything collides.</summary>
    public static void ResetToDefaults()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        Array.Fill(collides, uint.MaxValue);
    }

    /// <summary>Gives layer <paramref name="layer"/> a name (unique among layers).</summary>
    public static void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Count; i++)
            if (i != layer && name.Length > 0 && names[i] == name)
                throw new ArgumentException($"Layer name \"{name}\" is already used by layer {i}.", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names are an error.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No layer is named \"{n}\".", nameof(layerNames));
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both contacts and triggers).</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
    }

    public static bool GetCollision(int a, int b)
        => a is >= 0 and < Count && b is >= 0 and < Count && (collides[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int CollisionMask(int layer) => layer is >= 0 and < Count ? (int)collides[layer] : 0;

    static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }
}
