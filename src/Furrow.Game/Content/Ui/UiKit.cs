/*
 * Creates the nodes and components that the game's screens are assembled from, so that layout code
 * states only names, places and actions. Group and Box are the bases: FullPanel adds an image to a
 * Group, while Button and PressButton put behaviour and a caption on a Box. Each builder attaches
 * its node to the parent at once and returns the object or component for further changes; Canvas
 * alone makes a root node.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;

namespace Furrow.Game.Content;

/// <summary>Small builders for the game's screens: panels, labels, buttons and press buttons.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so the bottom is 1. The anchor
    /// also serves as the rectangle's own pivot in Place: at BottomRight, an offset of (-30, -30)
    /// leaves a margin of 30 to both edges. Offsets from the bottom or right are therefore negative
    /// to stay inside.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.12f, 0.85f);
    public static readonly Color ButtonColor = new(0.95f, 0.75f, 0.2f, 0.95f);
    public static readonly Color PedalColor = new(0.2f, 0.22f, 0.25f, 0.8f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color DarkText = new(0.1f, 0.1f, 0.1f);
    /// <summary>The front door's palette: cream buttons on wooden panels.</summary>
    public static readonly Color Cream = new(0.98f, 0.93f, 0.78f);
    public static readonly Color MenuWood = new(0.35f, 0.22f, 0.12f, 0.92f);

    /// <summary>A screen-space canvas at the reference resolution of 1280 × 720.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        // Halfway between fitting the width and fitting the height, so on a screen that is not
        // 16:9 the canvas is not exactly 1280 by 720; anchor widgets to the nearest edge instead
        // of counting on those figures.
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle filling its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        // No graphic is added, so a Group by itself does not stop pointers, unlike FullPanel.
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A coloured rectangle filling its parent, which stops pointers beneath it.</summary>
    public static SceneObject FullPanel(SceneObject parent, string name, Color color)
    {
        var obj = Group(parent, name);
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    /// <summary>A coloured rectangle placed at <paramref name="anchor"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool blocksPointers = true)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        // Set apart from the colour: an invisible layout box should pass false, or it may swallow
        // clicks meant for what lies beneath.
        image.RaycastTarget = blocksPointers;
        return obj;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Stretch();
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? TextColor;
        return label;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 boxSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = Text(parent, name, text, size, alignment, color);
        // Replaces the stretch set by the other overload, which does the rest of the setup for
        // both.
        label.RectTransform.Place(anchor, position, boxSize);
        return label;
    }

    /// <summary>A push button with a caption that runs <paramref name="onClick"/> when clicked.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null)
    {
        var obj = Box(parent, name, anchor, position, size, color ?? ButtonColor);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
        // The size follows the height up to a cap: 48 high gives about 20, and from 62 upwards it
        // stays at 26. The text is dark whatever the button's colour, so pass a light one. Callers
        // fetch this label with GetComponentInChildren to restyle it.
        Text(obj, "Caption", caption, MathF.Min(26f, size.Y * 0.42f), TextAnchor.MiddleCenter, DarkText);
        return button;
    }

    /// <summary>A press button that ramps axis <paramref name="axis"/> toward <paramref name="value"/> while held.</summary>
    public static CustomButton PressButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        string axis, float value, float sensitivity)
    {
        var obj = Box(parent, name, anchor, position, size, PedalColor);
        // Set up while inactive: the button registers its axis name when it is enabled.
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var button = obj.AddComponent<CustomButton>();
        // Buttons may share an axis with opposite values, as the GO and BRAKE pedals do with 1 and
        // -1.
        button.AxisName = axis;
        button.AxisValue = value;
        button.Sensitivity = sensitivity;
        // Restores the earlier state instead of forcing true. All three settings must be in place
        // by now, since this is where the button becomes enabled.
        obj.SetActive(wasActive);
        // Caps at 30 from a height of about 86; a button 80 high gets 28. The default white text
        // suits the dark pedal colour.
        Text(obj, "Caption", caption, MathF.Min(30f, size.Y * 0.35f));
        return button;
    }
}
