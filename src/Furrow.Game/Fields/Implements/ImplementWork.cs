using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>What every working machine does the same way: switching its brushes and sounds, and telling tiles from other contacts.</summary>
internal static class ImplementWork
{
    /// <summary>The tile behind a contact, when the collider is a field tile ("FieldPatch") that carries one.</summary>
    public static MainTile? Tile(Collider? other)
    {
        if (other == null || !other.SceneObject.CompareTag(MainTile.PatchTag)) return null;
        var tile = other.SceneObject.GetComponent<MainTile>();
        return tile != null ? tile : null;
    }

    public static void SetActive(SceneObject? brush, bool on)
    {
        if (brush != null && brush.ActiveSelf != on) brush.SetActive(on);
    }

    public static void SetActive(SceneObject?[] brushes, bool on)
    {
        foreach (var b in brushes) SetActive(b, on);
    }

    public static void Sound(AudioSource? source, bool on)
    {
        if (source == null) return;
        if (on) source.Play();
        else source.Stop();
    }

    public static void Effect(ParticleEmitter? effect, bool on)
    {
        if (effect == null) return;
        if (on) effect.Play();
        else effect.Stop();
    }

    /// <summary>Sets the animator flag "isTask" of the implement's object to its work state.</summary>
    public static void Animate(Component owner, string flag, bool value)
    {
        var animator = owner.GetComponent<Animator>();
        if (animator != null) animator.SetBool(flag, value);
    }
}
