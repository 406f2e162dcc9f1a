/*
 * Turns a sprite or plain colour into drawing steps for the canvas: one quad, one nine-slice, or a
 * fan of triangles for a partial radial fill. Property setters only mark the canvas dirty;
 * Populate later reads the state and picks the path. Geometry is worked out in the image's
 * unrotated local rectangle, and corners go through the matrix to screen pixels last, so rotation
 * needs no special handling. Rectangle and texture coordinates must be cut together, or the
 * picture would squeeze instead of being uncovered.
 */
using System.Numerics;

namespace Furrow.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: any of the four.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>A sprite, or a plain colour when it has none.</summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod;
    FillOrigin fillOrigin;
    bool fillClockwise = true;
    float fillAmount = 1f;
    bool preserveAspect;

    public Sprite? Sprite { get => sprite; set { if (!ReferenceEquals(sprite, value)) { sprite = value; SetDirty(); } } }
    public ImageType Type { get => type; set { if (type != value) { type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetDirty(); } } }
    public FillOrigin FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetDirty(); } } }
    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetDirty(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetDirty(); } } }

    /// <summary>Share of a filled image drawn, clamped to 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamp lets NaN through, and NaN differs from everything, so without this test each
            // assignment would mark the canvas dirty.
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != fillAmount) { fillAmount = v; SetDirty(); }
        }
    }

    /// <summary>The rectangle drawn in the image's frame: the whole rectangle, or the sprite's shape fitted inside it.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            // Without a usable shape on both sides the divisions below would fail, so the full
            // rectangle is returned.
            if (!preserveAspect || sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            float w = r.Width, h = r.Height;
            // Shrinks the side that is too long: a square sprite in 200 x 100 gets w = 100 and is
            // centred with 50 free on each side.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    internal override void Populate(DrawList list, float groupAlpha)
    {
        var rt = RectTransform;
        // Local to canvas units first, then canvas units to screen pixels.
        var m = rt.LocalToCanvas * Matrix3x2.CreateScale(list.ScaleFactor);
        var r = DrawRect;
        var color = DrawColor(Color, groupAlpha);
        var tex = sprite?.Texture;
        var uv = sprite is null ? new Rect(0, 0, 1, 1) : sprite.UVRect;
        switch (type)
        {
            // A sliced image without a sprite or border drops to the default case and is simply
            // stretched.
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
            {
                Graphic.Corners(r, m, out var p0, out var p1, out var p2, out var p3);
                float s = ScaleOf(m);
                var b = sprite.Border; // left, bottom, right, top in texture pixels
                // The sprite keeps its border as left, bottom, right, top, while the draw command
                // wants left, top, right, bottom, so Y and W swap places.
                list.AddNineSlice(p0, p1, p2, p3, RectTransform.Bounds(r, m), sprite, new Vector4(b.X, b.W, b.Z, b.Y) * s, color);
                break;
            }
            case ImageType.Filled:
                // Nothing is drawn at zero, but the pointer test does not look at the fill and
                // still covers the whole rectangle.
                if (fillAmount <= 0f) break;
                // A full radial fill is just the rectangle, so it takes the other path and costs
                // one quad.
                if (fillMethod == FillMethod.Radial360 && fillAmount < 1f) AddRadial(list, r, uv, m, color, tex);
                else AddLinearFill(list, r, uv, m, color, tex);
                break;
            default:
                AddRect(list, r, uv, m, color, tex);
                break;
        }
    }

    /// <summary>
    /// Length of the transformed unit Y axis, which rotation leaves unchanged; a single factor for
    /// both directions holds only when the scale is uniform.
    /// </summary>
    static float ScaleOf(Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();

    static void AddRect(DrawList list, Rect r, Rect uv, Matrix3x2 m, Color color, Texture? tex)
    {
        Graphic.Corners(r, m, out var p0, out var p1, out var p2, out var p3);
        // Texture v runs upwards: the top of the rectangle samples the top of the sprite.
        list.AddQuad(p0, p1, p2, p3,
            new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y), new Vector2(uv.X, uv.Y), color, tex);
    }

    void AddLinearFill(DrawList list, Rect r, Rect uv, Matrix3x2 m, Color color, Texture? tex)
    {
        float f = fillAmount;
        // A full radial fill enters here and skips the inner block, leaving rectangle and texture
        // coordinates whole.
        if (fillMethod == FillMethod.Horizontal || (fillMethod == FillMethod.Radial360 && f >= 1f))
        {
            if (fillMethod == FillMethod.Horizontal)
            {
                bool fromRight = fillOrigin == FillOrigin.Right;
                float w = r.Width * f, du = uv.Width * f;
                r = fromRight ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                uv = fromRight ? new Rect(uv.XMax - du, uv.Y, du, uv.Height) : new Rect(uv.X, uv.Y, du, uv.Height);
            }
        }
        else
        {
            bool fromTop = fillOrigin == FillOrigin.Top;
            float h = r.Height * f, dv = uv.Height * f;
            // Screen Y runs down and texture v runs up: the bottom of the rectangle is the bottom of the sprite.
            r = fromTop ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            uv = fromTop ? new Rect(uv.X, uv.YMax - dv, uv.Width, dv) : new Rect(uv.X, uv.Y, uv.Width, dv);
        }
        AddRect(list, r, uv, m, color, tex);
    }

    /// <summary>
    /// Draws a fan of triangles from the centre to the outline swept by the fill. A square filled
    /// 0.25 clockwise from the top sweeps 90 degrees: the outline runs top middle, top-right corner
    /// (at 45 degrees), right middle, giving two triangles.
    /// </summary>
    void AddRadial(DrawList list, Rect r, Rect uv, Matrix3x2 m, Color color, Texture? tex)
    {
        var c = r.Center;
        var start = fillOrigin switch
        {
            FillOrigin.Bottom => new Vector2(0, 1),
            FillOrigin.Right => new Vector2(1, 0),
            FillOrigin.Left => new Vector2(-1, 0),
            _ => new Vector2(0, -1),
        };
        float sweep = fillAmount * MathF.Tau;
        float dir = fillClockwise ? 1f : -1f;
        // Boundary points: the start ray, the corners inside the sweep in order, the end ray.
        Span<Vector2> pts = stackalloc Vector2[7];
        Span<float> angles = stackalloc float[4];
        // Reaches at most six: the start point, four corners and the end point.
        int n = 0;
        pts[n++] = RayToEdge(r, c, start);
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax) };
        int cn = 0;
        Span<Vector2> inSweep = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var v = corners[i] - c;
            // Signed angle from the start ray, from cross and dot product. With Y down a positive
            // cross product is clockwise, and dir flips it for the other direction.
            float a = MathF.Atan2(dir * (start.X * v.Y - start.Y * v.X), start.X * v.X + start.Y * v.Y);
            // Brings the angle into 0 to a full turn; from the top going clockwise, the top-left
            // corner of a square becomes 315 degrees rather than -45.
            if (a < 0) a += MathF.Tau;
            // The corners arrive in rectangle order, not sweep order, so angles and points are
            // kept in step for the sort below; unsorted, the triangles would overlap.
            if (a < sweep) { angles[cn] = a; inSweep[cn] = corners[i]; cn++; }
        }
        // Sort the few corners by angle.
        for (int i = 1; i < cn; i++)
            for (int j = i; j > 0 && angles[j] < angles[j - 1]; j--)
            {
                (angles[j], angles[j - 1]) = (angles[j - 1], angles[j]);
                (inSweep[j], inSweep[j - 1]) = (inSweep[j - 1], inSweep[j]);
            }
        for (int i = 0; i < cn; i++) pts[n++] = inSweep[i];
        // Rotates the start ray by the sweep; putting the direction's sign on the sine alone
        // reverses the turn.
        float ca = MathF.Cos(sweep), sa = MathF.Sin(sweep) * dir;
        var end = new Vector2(start.X * ca - start.Y * sa, start.X * sa + start.Y * ca);
        pts[n++] = RayToEdge(r, c, end);

        var uc = UvAt(r, uv, c);
        var sc = Vector2.Transform(c, m);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var sa2 = Vector2.Transform(a, m);
            var sb = Vector2.Transform(b, m);
            // Repeating the last corner makes the quad a triangle.
            list.AddQuad(sc, sa2, sb, sb, uc, UvAt(r, uv, a), UvAt(r, uv, b), UvAt(r, uv, b), color, tex);
        }
    }

    /// <summary>
    /// Finds where a ray from the centre leaves the rectangle. Each axis gives the distance to its
    /// pair of sides, and the nearer one is hit first: in 200 x 100, a ray pointing right stops at
    /// 100. An axis the ray barely moves along counts as infinitely far, which avoids dividing by
    /// zero.
    /// </summary>
    static Vector2 RayToEdge(Rect r, Vector2 c, Vector2 d)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Maps a local point to the texture by its share of the rectangle, flipping vertically so the
    /// top edge gives YMax. A side of zero length yields share 0.
    /// </summary>
    static Vector2 UvAt(Rect r, Rect uv, Vector2 p)
    {
        float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0;
        float v = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new Vector2(uv.X + u * uv.Width, uv.YMax - v * uv.Height);
    }
}
