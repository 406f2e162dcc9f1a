/*
 * Fills a banner from one promotion entry and then activates it; HouseAdNetwork does this for both
 * banner slots and hides a banner by deactivating the same scene object.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>A house banner: one promotion entry with its picture, title and line.</summary>
public sealed class BannerAdPanel : Behaviour
{
    public Image? Picture;
    public Label? Title;
    public Label? Line;
    [NonSerialized] public PromoEntry? Entry;

    public void ShowEntry(PromoEntry entry)
    {
        Entry = entry;
        if (Picture != null) Picture.Sprite = PromoPictures.Get(entry.Picture);
        if (Title != null) Title.Text = entry.Title;
        if (Line != null) Line.Text = entry.Line;
        // Comes last so the panel appears already filled; HouseAdNetwork.IsShowing reads this
        // active flag.
        SceneObject.SetActive(true);
    }
}
