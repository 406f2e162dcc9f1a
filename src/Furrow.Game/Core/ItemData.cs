namespace Furrow.Game.Core;

/// <summary>The saved states of a list of components: one JSON text per entry, in entry order.</summary>
public sealed class ItemData
{
    public List<string> AllComponentData = new();
}
