using System.Numerics;

namespace Furrow.Engine.UI;

public enum DrawKind : byte
{
    /// <summary>A textured or plain convex quad: four screen corners with texture coordinates.</summary>
    Quad,
    /// <summary>A nine-slice sprite stretched over <see cref="DrawCommand.Rect"/>.</summary>
    NineSlice,
    /// <summary>A run of text in one colour, size and style.</summary>
    Text,
    /// <summary>From here on, draw only inside <see cref="DrawCommand.Rect"/> (already intersected with outer clips).</summary>
    PushClip,
    /// <summary>Back to the clip before the matching push.</summary>
    PopClip,
}

[Flags]
public enum FontStyle : byte { Normal = 0, Bold = 1, Italic = 2, BoldItalic = Bold | Italic }

/// <summary>
/// One drawing step in screen pixels (origin top-left, Y down). Quads list their corners clockwise
/// from the top-left (P0 top-left, P1 top-right, P2 bottom-right, P3 bottom-left of the unrotated
/// rectangle); texture coordinates follow the texture's convention (v = 0 at the bottom row).
/// A quad may repeat a corner to draw a triangle (radial fills).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 UV0, UV1, UV2, UV3;
    public Color Color;
    /// <summary>The texture sampled, or null for a plain colour.</summary>
    public Texture? Texture;
    /// <summary>Nine-slice: the sprite whose border (texture pixels: left, bottom, right, top) is kept unstretched.</summary>
    public Sprite? Sprite;
    /// <summary>Nine-slice: target rectangle; clips: the clip rectangle. Screen pixels.</summary>
    public Rect Rect;
    /// <summary>Nine-slice: border widths on screen (left, top, right, bottom).</summary>
    public Vector4 Border;
    /// <summary>Text: the string the run is a part of.</summary>
    public string? Text;
    public int TextStart, TextLength;
    /// <summary>Text: glyph size in screen pixels; the run's top-left corner is <see cref="P0"/>.</summary>
    public float FontSize;
    public FontStyle Style;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);
}

/// <summary>
/// The drawing steps of one canvas in back-to-front order. The backing array is reused between
/// rebuilds, so rebuilding an unchanged canvas allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[64];
    int count;
    int clipDepth;

    /// <summary>Grows by one on every rebuild; renderers can keep their own caches keyed on it.</summary>
    public int Version { get; private set; }

    public float ScaleFactor { get; private set; } = 1f;
    public Vector2 ScreenSize { get; private set; }

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => new(items, 0, count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    internal void Begin(float scale, Vector2 screen)
    {
        // Drop references so replaced textures and strings can be collected.
        Array.Clear(items, 0, count);
        count = 0;
        clipDepth = 0;
        ScaleFactor = scale;
        ScreenSize = screen;
    }

    internal void End()
    {
        while (clipDepth > 0) PopClip();
        Version++;
    }

    ref DrawCommand Next()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[count++];
        c = default;
        return ref c;
    }

    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture? texture)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Quad;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.UV0 = uv0; c.UV1 = uv1; c.UV2 = uv2; c.UV3 = uv3;
        c.Color = color;
        c.Texture = texture;
    }

    public void AddNineSlice(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect rect, Sprite sprite, Vector4 screenBorder, Color color)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.NineSlice;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Rect = rect;
        c.Sprite = sprite;
        c.Texture = sprite.Texture;
        c.Border = screenBorder;
        c.Color = color;
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float fontSize, FontStyle style, Color color)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.P0 = topLeft;
        c.FontSize = fontSize;
        c.Style = style;
        c.Color = color;
    }

    public void PushClip(Rect screenRect)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.PushClip;
        c.Rect = screenRect;
        clipDepth++;
    }

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        ref var c = ref Next();
        c.Kind = DrawKind.PopClip;
        clipDepth--;
    }
}
