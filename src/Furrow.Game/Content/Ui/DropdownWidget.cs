using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Content;

/// <summary>Builds the game's drop-down lists: a button-coloured box with the chosen option as its caption and a ▼.</summary>
public static class DropdownWidget
{
    /// <summary>
    /// A <see cref="CustomDropdown"/> named <paramref name="name"/> with <paramref name="options"/>; picking
    /// one calls <paramref name="onChanged"/> with its index. Its list entries are named "Item i: text".
    /// </summary>
    public static CustomDropdown Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        IEnumerable<string> options, Action<int> onChanged)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(onChanged);
        var box = UiKit.Box(parent, name, anchor, position, size, UiKit.ButtonColor);
        var dropdown = box.AddComponent<CustomDropdown>();
        dropdown.TargetGraphic = box.GetComponent<Image>();
        float text = MathF.Min(24f, size.Y * 0.45f);
        var caption = UiKit.Text(box, "Caption", "", text, TextAnchor.MiddleLeft, UiKit.DarkText);
        caption.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(14, 0), new Vector2(-40, 0));
        UiKit.Text(box, "Arrow", "▼", text * 0.8f, UiKit.MiddleRight, new Vector2(-8, 0), new Vector2(28, size.Y), TextAnchor.MiddleCenter, UiKit.DarkText);
        dropdown.CaptionText = caption;
        dropdown.FontSize = text;
        dropdown.ListColor = UiKit.PanelColor;
        dropdown.ItemColor = new Color(0.2f, 0.22f, 0.25f, 0.95f);
        dropdown.SelectedItemColor = new Color(0.38f, 0.4f, 0.45f, 0.95f);
        dropdown.ItemTextColor = UiKit.TextColor;
        dropdown.AddOptions(options);
        dropdown.OnValueChanged.AddListener(onChanged);
        return dropdown;
    }
}
