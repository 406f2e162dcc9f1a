using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Small procedural pictures for the HUD: round map icons, the map's arrows and the steering wheel.</summary>
public static class IconArt
{
    /// <summary>A white disc with a darker rim, tinted by the image's colour.</summary>
    public static Texture2D Disc(int size = 64)
    {
        var t = new Texture2D(size, size, "MapDisc") { WrapMode = WrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float a = Math.Clamp(r - d, 0f, 1f);
                float shade = d > r - size * 0.1f ? 0.35f : 1f;
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>An arrow head pointing up (towards the top of the picture), white with a dark outline.</summary>
    public static Texture2D Arrow(int size = 64)
    {
        var t = new Texture2D(size, size, "MapArrow") { WrapMode = WrapMode.Clamp };
        // Texture rows run upwards: the apex is at the top row.
        var apex = new Vector2(size * 0.5f, size * 0.95f);
        var left = new Vector2(size * 0.12f, size * 0.06f);
        var notch = new Vector2(size * 0.5f, size * 0.3f);
        var right = new Vector2(size * 0.88f, size * 0.06f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool inside = InTriangle(p, apex, left, notch) || InTriangle(p, apex, notch, right);
                if (!inside)
                {
                    t.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                    continue;
                }
                float edge = MathF.Min(MathF.Min(EdgeDistance(p, apex, left), EdgeDistance(p, right, apex)),
                    MathF.Min(EdgeDistance(p, left, notch), EdgeDistance(p, notch, right)));
                float shade = edge < size * 0.05f ? 0.15f : 1f;
                t.SetPixel(x, y, new Color(shade, shade, shade, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A steering wheel seen from the driver's seat: rim, three spokes and a mark at the top.</summary>
    public static Texture2D Wheel(int size = 192)
    {
        var t = new Texture2D(size, size, "SteeringWheel") { WrapMode = WrapMode.Clamp };
        var c = new Vector2(size * 0.5f, size * 0.5f);
        float outer = size * 0.5f, rim = size * 0.38f, hub = size * 0.13f;
        var rimColor = new Color(0.12f, 0.12f, 0.14f, 1f);
        var spokeColor = new Color(0.3f, 0.3f, 0.33f, 1f);
        var markColor = new Color(0.95f, 0.75f, 0.2f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = p - c;
                float dist = d.Length();
                float angle = MathF.Atan2(d.X, d.Y) * Mathx.Rad2Deg; // 0 up, clockwise positive
                Color col = new(0f, 0f, 0f, 0f);
                if (dist <= outer && dist >= rim)
                {
                    col = MathF.Abs(angle) < 9f ? markColor : rimColor;
                    col.A = Math.Clamp(outer - dist, 0f, 1f);
                }
                else if (dist < hub) col = spokeColor;
                else if (dist < rim)
                {
                    // Spokes to the left, the right and down.
                    bool spoke = MathF.Abs(d.Y) < size * 0.045f || (d.Y < 0f && MathF.Abs(d.X) < size * 0.045f);
                    if (spoke) col = spokeColor;
                }
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);

    static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
