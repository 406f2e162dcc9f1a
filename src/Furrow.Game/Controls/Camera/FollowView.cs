using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>Keeps its object a fixed offset from the main camera (the falling snow stays round the view).</summary>
public sealed class FollowView : Behaviour
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Position = cam.Transform.Position + Offset;
    }
}
