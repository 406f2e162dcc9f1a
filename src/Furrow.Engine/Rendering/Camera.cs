using System.Numerics;

namespace Furrow.Engine;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps colour, clears depth: an overlay camera.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view of the world. Looks along its object's +Z with +Y up. Screen points are pixels with the
/// origin at the lower left and z the distance in front of the camera; viewport points are 0..1
/// over the camera's <see cref="Viewport"/>. With <see cref="TargetTexture"/> set the camera draws
/// into that texture instead of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Normalised rectangle of the target the camera draws into (origin lower left).</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw in ascending depth; higher depth draws on top.</summary>
    public float Depth;
    /// <summary>Layers this camera sees (bit per layer).</summary>
    public int CullingMask = -1;
    public RenderTexture? TargetTexture;
    public bool Enabled = true;
    /// <summary>
    /// False for a camera that leaves out small detail: meshes with a draw distance (plants, stubble)
    /// and scenery (<see cref="MeshRenderer.IsScenery"/>: trees) are not drawn by it at all. The
    /// minimap shows the ground's colours and the farm's buildings, not every stalk and tree.
    /// </summary>
    public bool DrawsDetail = true;

    [NonSerialized] internal int registrySlot = -1;

    /// <summary>
    /// Whether <paramref name="position"/> lies within <paramref name="distance"/> metres of the main
    /// camera: true with no camera, or for a distance of 0 or less (never culled). Far-away animation
    /// that only dresses the scene can skip its work when this is false.
    /// </summary>
    public static bool MainIsWithin(System.Numerics.Vector3 position, float distance)
    {
        if (distance <= 0f) return true;
        var cam = Main;
        if (cam == null) return true;
        return System.Numerics.Vector3.DistanceSquared(cam.Transform.Position, position) <= distance * distance;
    }

    /// <summary>The camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = RenderWorld.Current;
            if (world is null) return null;
            Camera? first = null;
            for (int i = 0; i < world.Cameras.Count; i++)
            {
                var c = world.Cameras[i];
                if (!c.Enabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Size in pixels of what the camera draws into: its texture or the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is not null) return new Vector2(TargetTexture.Width, TargetTexture.Height);
            var input = EngineHost.Current?.GetModule<InputState>();
            return input is null ? new Vector2(1280, 720) : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>The camera's rectangle in target pixels (origin lower left).</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            return new Rect(Viewport.X * s.X, Viewport.Y * s.Y, Viewport.Width * s.X, Viewport.Height * s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z into the screen.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        if (Orthographic)
            return new Vector3(0.5f + 0.5f * p.X / (OrthographicSize * Aspect), 0.5f + 0.5f * p.Y / OrthographicSize, p.Z);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        // Behind the camera the division flips both axes, as a projection does; z tells callers it is behind.
        return new Vector3(0.5f + 0.5f * p.X / (z * tanHalf * Aspect), 0.5f + 0.5f * p.Y / (z * tanHalf), p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 local;
        if (Orthographic)
            local = new Vector3((viewport.X - 0.5f) * 2f * OrthographicSize * Aspect, (viewport.Y - 0.5f) * 2f * OrthographicSize, viewport.Z);
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
            local = new Vector3((viewport.X - 0.5f) * 2f * tanHalf * Aspect * viewport.Z, (viewport.Y - 0.5f) * 2f * tanHalf * viewport.Z, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a screen point: origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, NearClip));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, NearClip + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    internal override void OnActiveChanged(bool active) => RenderWorld.ForHost().Cameras.SetPresent(this, active, ref registrySlot);
    internal override void OnRemoved() => RenderWorld.Current?.Cameras.SetPresent(this, false, ref registrySlot);
}
