using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// A cultivator that follows another object at an offset instead of hitching, and shows a working
/// copy of its blades while switched on.
/// </summary>
public class Cultivator : Behaviour
{
    public Transform? target;
    public SceneObject? Blades;
    public Vector3 offset = new(0f, 7.5f, 0f);
    [NonSerialized] public SceneObject? temp;

    protected override void LateUpdate()
    {
        if (target != null) Transform.Position = target.Position + offset;
    }

    public void Task(bool isWorking)
    {
        if (isWorking) temp = WorkingCopy.Make(this, Blades, temp);
        else temp = WorkingCopy.Remove(temp);
    }
}

/// <summary>A jointed cultivator's working blades: a copy shown while switched on.</summary>
public class CultivatorBlades : Behaviour
{
    public SceneObject? Skiter;
    [NonSerialized] public SceneObject? temp;

    public void Task(bool isWorking)
    {
        if (isWorking) temp = WorkingCopy.Make(this, Skiter, temp);
        else temp = WorkingCopy.Remove(temp);
    }
}

internal static class WorkingCopy
{
    /// <summary>A copy of <paramref name="source"/> under the owner's first child (the owner itself when it has none).</summary>
    public static SceneObject? Make(Behaviour owner, SceneObject? source, SceneObject? current)
    {
        if (source == null) return current;
        // One working copy at a time: switching on twice replaces the copy rather than stacking two.
        Remove(current);
        var parent = owner.Transform.ChildCount > 0 ? owner.Transform.GetChild(0) : owner.Transform;
        var copy = Behaviour.Instantiate(source, parent);
        copy.SetActive(true);
        return copy;
    }

    public static SceneObject? Remove(SceneObject? current)
    {
        if (current != null) Behaviour.Destroy(current);
        return null;
    }
}
