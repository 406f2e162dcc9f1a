using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// Something the minimap shows: a station, a marker, the yard, or the player's vehicle. It registers
/// itself with the scene's minimap when it starts; the minimap gives it an icon on its first frame.
/// </summary>
public sealed class MiniMapItem : Behaviour
{
    /// <summary>The node whose position the icon follows; this object when left unset.</summary>
    public Transform? Target;
    /// <summary>Which of the minimap's icon templates this item shows.</summary>
    public int TemplateIndex;
    /// <summary>This item is the player's vehicle: the minimap follows it and turns the player icon with it.</summary>
    public bool isPlayer;
    /// <summary>The item's icon, made by the minimap on demand.</summary>
    [NonSerialized] public RectTransform? ItemTransform;

    /// <summary>The followed node: <see cref="Target"/>, or this object's own transform.</summary>
    public Transform Followed => Target != null ? Target! : Transform;

    protected override void Start()
    {
        var map = MiniMap.instance;
        if (map != null && !map.AllItems.Contains(this)) map.AllItems.Add(this);
    }
}
