using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>
/// Where world points land on a map rectangle drawn from a camera's view, and back. Map positions
/// are canvas units from the rectangle's centre, X right and Y down (the anchored position of an icon
/// anchored at the rectangle's centre).
/// </summary>
public static class MapProjection
{
    /// <summary>
    /// The map position of <paramref name="world"/> on a rectangle of <paramref name="area"/> units,
    /// held <paramref name="border"/> units inside the rectangle's edge when it lies outside the view.
    /// </summary>
    public static Vector2 ToMap(Camera camera, Vector3 world, Vector2 area, float border)
    {
        var p = Unclamped(camera, world, area);
        float hx = MathF.Max(0f, area.X * 0.5f - border), hy = MathF.Max(0f, area.Y * 0.5f - border);
        return new Vector2(Math.Clamp(p.X, -hx, hx), Math.Clamp(p.Y, -hy, hy));
    }

    /// <summary>The map position of <paramref name="world"/> without holding it inside the rectangle.</summary>
    public static Vector2 Unclamped(Camera camera, Vector3 world, Vector2 area)
    {
        var v = camera.WorldToViewportPoint(world);
        // Viewport Y grows upwards, the canvas' downwards.
        return new Vector2(v.X * area.X - area.X * 0.5f, -(v.Y * area.Y - area.Y * 0.5f));
    }

    /// <summary>
    /// The world point at map position <paramref name="map"/> on the level ground at height
    /// <paramref name="groundY"/>; null when that ray misses the ground (it looks above the horizon).
    /// </summary>
    public static Vector3? ToWorld(Camera camera, Vector2 map, Vector2 area, float groundY = 0f)
    {
        if (area.X <= 0f || area.Y <= 0f) return null;
        float vx = (map.X + area.X * 0.5f) / area.X;
        float vy = (-map.Y + area.Y * 0.5f) / area.Y;
        var near = camera.ViewportToWorldPoint(new Vector3(vx, vy, 1f));
        var far = camera.ViewportToWorldPoint(new Vector3(vx, vy, 2f));
        var dir = far - near;
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float t = (groundY - near.Y) / dir.Y;
        if (t < 0f) return null;
        return near + dir * t;
    }

    /// <summary>
    /// The screen angle (degrees, 0 up, clockwise positive, as a UI rotation) of the map direction
    /// from <paramref name="from"/> to <paramref name="to"/>; 0 when they coincide.
    /// </summary>
    public static float ScreenAngle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return 0f;
        // Canvas Y grows downwards: up on screen is -Y.
        return MathF.Atan2(d.X, -d.Y) * Mathx.Rad2Deg;
    }
}
