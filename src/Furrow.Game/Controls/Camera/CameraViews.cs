using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>The camera views a vehicle offers, in the order the view button cycles them.</summary>
public sealed class CameraViews : Component
{
    public CamConfig[] CamViews = Array.Empty<CamConfig>();
}
