using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The floating arrow over the current finish-point marker: it takes the marker's pose, hovers 2 m
/// above it pointing down at it, and bobs while animated. It shows only while its marker is shown,
/// so a step without a marker has no arrow. Found in the scene on first use; not kept across scenes.
/// </summary>
public sealed class DirectionalArrow : Singleton<DirectionalArrow>
{
    public const string NodeName = "DirectionalArrow";
    /// <summary>How far above the marker the arrow hovers.</summary>
    public const float Height = 2f;

    public Transform? target;
    /// <summary>The bobbing, enabled exactly while the arrow is animated.</summary>
    public Behaviour? animator;
    /// <summary>The drawn arrow, shown while the target is.</summary>
    public SceneObject? visual;

    // Found through Instance: neither kept across scene loads nor guarding against copies.
    protected override void Awake() { }

    /// <summary>Moves the arrow over <paramref name="_target"/> and aims it there; null hides it.</summary>
    public static void SetTarget(Transform? _target, bool _isAnimate)
    {
        var arrow = Instance;
        arrow.target = _target;
        if (_target != null)
        {
            arrow.Transform.SetPositionAndRotation(_target.Position + Mathx.Up * Height, _target.Rotation);
            arrow.Aim();
        }
        if (arrow.animator != null) arrow.animator.Enabled = _isAnimate;
        arrow.ShowIfTargetShown();
    }

    /// <summary>True while the arrow is drawn.</summary>
    public bool IsShown => visual != null && visual.ActiveSelf;

    protected override void LateUpdate()
    {
        ShowIfTargetShown();
        Aim();
    }

    void ShowIfTargetShown()
    {
        bool show = target != null && target.SceneObject.ActiveInHierarchy;
        if (visual != null && visual.ActiveSelf != show) visual.SetActive(show);
    }

    void Aim()
    {
        if (target == null) return;
        var d = target.Position - Transform.Position;
        if (d.LengthSquared() < 1e-8f) return;
        // Straight down has no heading of its own: the arrow's top faces the marker's front.
        var up = MathF.Abs(Vector3.Normalize(d).Y) > 0.999f ? target.Forward with { Y = 0f } : Mathx.Up;
        if (up.LengthSquared() < 1e-6f) up = Vector3.UnitZ;
        Transform.LookAt(target.Position, Vector3.Normalize(up));
    }
}

/// <summary>A gentle up-and-down of its object along its own Z (the direction the arrow points).</summary>
public sealed class ArrowBob : Behaviour
{
    public float amplitude = 0.35f;
    public float cyclesPerSecond = 0.8f;

    [NonSerialized] Vector3 rest;
    [NonSerialized] bool hasRest;

    protected override void OnEnable()
    {
        if (!hasRest) rest = Transform.LocalPosition;
        hasRest = true;
    }

    protected override void Update()
    {
        float s = MathF.Sin((float)Time.GameTime * cyclesPerSecond * MathF.PI * 2f);
        Transform.LocalPosition = rest + new Vector3(0f, 0f, amplitude * s);
    }

    protected override void OnDisable()
    {
        if (hasRest) Transform.LocalPosition = rest;
    }
}
