using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Leaves a track on the field ground under a working machine: on every fifth physics step while it is
/// set and its object is active (the machine's brush nodes are active only while it works), a ray
/// straight down finds the ground named "Fields" within 5 m and a mark is laid there, continuing this
/// creator's strip on the scene's <see cref="Skidmarks"/>.
/// </summary>
public class SkidCreator : Behaviour
{
    /// <summary>The object name of field ground; tracks are laid on nothing else.</summary>
    public const string FieldGroundName = "Fields";
    public const float RayLength = 5f;
    public const int StepsPerMark = 5;

    /// <summary>The scene's skid-mark renderer; found in the scene when not set.</summary>
    public Skidmarks? skit;
    public int lastSkidmark = -1;
    public float delay;
    public bool isCreate = true;

    protected override void Start()
    {
        if (skit == null) skit = SceneObject.FindObjectOfType<Skidmarks>();
    }

    protected override void OnDisable()
    {
        // The machine stopped working: the next track starts a strip of its own.
        lastSkidmark = -1;
        delay = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!isCreate) return;
        delay += 1f;
        if (delay < StepsPerMark) return;
        delay = 0f;
        var origin = Transform.Position;
        if (skit == null
            || !Physics.Raycast(origin, Mathx.Down, out var hit, RayLength, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.Collider == null || hit.Collider.SceneObject.Name != FieldGroundName)
        {
            lastSkidmark = -1;
            return;
        }
        lastSkidmark = skit.AddSkidMark(hit.Point, hit.Normal, 1f, lastSkidmark);
    }
}
