using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>Switches <see cref="Target"/> on when its own object is created.</summary>
public class Activator : Behaviour
{
    public SceneObject? Target;

    protected override void Awake()
    {
        if (Target != null) Target.SetActive(true);
    }
}
