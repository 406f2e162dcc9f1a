using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// Puts the working side on machine templates built by the machine prefabs: binds the work volume's
/// relay to the tile handler, turns the two brush nodes into ground brushes of the implement's layer
/// and width, and adds the work sound, effect and animation. Each call takes a template whose hitch
/// base is the matching work component and returns the same template.
/// </summary>
public static class ImplementSetup
{
    /// <summary>How high above the ground a brush hangs: above the painted ground's slab whatever the suspension does, well within the brush's reach.</summary>
    public const float BrushHeight = 0.4f;
    /// <summary>How far below a brush the ground may be for it to paint: a machine on the ground reaches, one raised by the tractor's lift does not.</summary>
    public const float BrushReach = 0.7f;

    /// <summary>A brush's radius beyond the half of the working width it covers, so the two strips meet.</summary>
    public const float BrushOverlap = 0.05f;

    public const float CultivatorWidth = 2.8f;
    public const float SeederWidth = 3.0f;
    public const float SprayerWidth = 8.0f;
    public const float DiskCultivatorWidth = 2.8f;

    /// <summary>The cultivator ploughs: red, the ploughed layer.</summary>
    public static SceneObject AddCultivatorWork(SceneObject template)
    {
        var machine = Require<MountedCultivator>(template);
        Relay(template, MountedImplementPrefabs.WorkVolumeName).Enter!.AddListener(machine.WorkTile);
        (machine.skider, machine.skider2) = Brushes(template, SurfaceBrush.ColorSelection.Red, CultivatorWidth);
        machine.ploughingSound = Sound(template, "PloughingSound", WorkSounds.Ploughing());
        machine.AnimationAction.AddListener(machine.AnimationPlay);
        Animate(template, MountedCultivator.AnimatorFlag);
        return template;
    }

    /// <summary>The seeder sows: green, the seeded layer; it starts on <paramref name="seed"/>.</summary>
    public static SceneObject AddSeederWork(SceneObject template, MainTile.PlantsName seed = MainTile.PlantsName.Wheat)
    {
        var machine = Require<Seeder>(template);
        Relay(template, MountedImplementPrefabs.WorkVolumeName).Enter!.AddListener(machine.WorkTile);
        (machine.skider, machine.skider2) = Brushes(template, SurfaceBrush.ColorSelection.Green, SeederWidth);
        machine.SeedingSound = Sound(template, "SeedingSound", WorkSounds.Seeding());
        machine.SeedingProducts = seed;
        return template;
    }

    /// <summary>The sprayer sprays: blue, the sprayed layer, with a mist under the boom.</summary>
    public static SceneObject AddSprayerWork(SceneObject template)
    {
        var machine = Require<Sprayer>(template);
        Relay(template, MountedImplementPrefabs.WorkVolumeName).Enter!.AddListener(machine.WorkTile);
        (machine.skider, machine.skider2) = Brushes(template, SurfaceBrush.ColorSelection.Blue, SprayerWidth);
        machine.SprayAudio = Sound(template, "SprayAudio", WorkSounds.Spraying());
        machine.Effects = Mist(template, SprayerWidth);
        return template;
    }

    /// <summary>The disk cultivator ploughs through its disc gang: red, the ploughed layer.</summary>
    public static SceneObject AddDiskCultivatorWork(SceneObject template)
    {
        var machine = Require<DiskCultivator>(template);
        var relay = Relay(template, TowedMachinePrefabs.DiscGangName);
        relay.Enter!.AddListener(machine.Receiver2);
        relay.Exit ??= new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(machine.ReceiverExit);
        var (a, b) = Brushes(template, SurfaceBrush.ColorSelection.Red, DiskCultivatorWidth);
        machine.BrushObjects = new[] { a, b };
        machine.AnimationAction.AddListener(machine.AnimationPlay);
        Animate(template, DiskCultivator.AnimatorFlag);
        return template;
    }

    static T Require<T>(SceneObject template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var machine = template.GetComponent<T>();
        if (machine == null)
            throw new ArgumentException($"'{template.Name}' has no {typeof(T).Name} on its root; build it with that work component as its hitch base.", nameof(template));
        return machine!;
    }

    static TriggerDetector Relay(SceneObject template, string volumeName)
    {
        var node = template.Transform.Find(volumeName);
        var relay = node == null ? null : node!.SceneObject.GetComponent<TriggerDetector>();
        if (relay == null)
            throw new ArgumentException($"'{template.Name}' has no relayed work volume '{volumeName}'.", nameof(template));
        relay!.Enter ??= new TriggerDetector.TrigEvent();
        return relay;
    }

    /// <summary>Makes the nodes "Brush1" and "Brush2" ground brushes that together paint <paramref name="width"/> metres.</summary>
    static (SceneObject, SceneObject) Brushes(SceneObject template, SurfaceBrush.ColorSelection layer, float width)
    {
        var first = Brush(template, 1, layer, width);
        var second = Brush(template, 2, layer, width);
        return (first, second);
    }

    static SceneObject Brush(SceneObject template, int number, SurfaceBrush.ColorSelection layer, float width)
    {
        string name = MountedImplementPrefabs.BrushName + number;
        var node = template.Transform.Find(name);
        if (node == null) throw new ArgumentException($"'{template.Name}' has no brush node '{name}'.", nameof(template));
        var brush = node!.SceneObject;
        var p = brush.Transform.LocalPosition;
        // Each brush covers its half of the width: centred a quarter of the width out from the middle.
        float x = (number == 1 ? -0.25f : 0.25f) * width;
        brush.Transform.LocalPosition = new Vector3(x, BrushHeight, p.Z);
        brush.SetActive(false);
        var painter = brush.GetComponent<SurfaceBrush>();
        if (painter == null) painter = brush.AddComponent<SurfaceBrush>();
        painter!.color = layer;
        painter.Radius = width * 0.25f + BrushOverlap;
        painter.Reach = BrushReach;
        // The brush is active only while the machine works; so is its track.
        if (brush.GetComponent<SkidCreator>() == null) brush.AddComponent<SkidCreator>();
        return brush;
    }

    static AudioSource Sound(SceneObject template, string name, AudioClip clip)
    {
        var node = template.CreateChild(name);
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0.5f;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 60f;
        return source;
    }

    /// <summary>A fine mist falling from the boom while the sprayer works.</summary>
    static ParticleEmitter Mist(SceneObject template, float width)
    {
        var node = template.CreateChild("SprayMist", new Vector3(0f, 0.6f, -1.45f));
        node.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var mist = node.AddComponent<ParticleEmitter>();
        mist.PlayOnAwake = false;
        mist.EmissionRate = 60f;
        mist.Lifetime = 0.8f;
        mist.Speed = 1.2f;
        mist.SpreadAngle = 70f;
        mist.StartSize = 0.25f;
        mist.EndSize = 0.7f;
        mist.StartColor = new Color(0.85f, 0.92f, 1f, 0.55f);
        mist.EndColor = new Color(0.85f, 0.92f, 1f, 0f);
        mist.Gravity = new Vector3(0f, -2f, 0f);
        mist.MaxParticles = 128;
        mist.Seed = (int)(width * 10f);
        return mist;
    }

    /// <summary>The body dips a little into the ground while working.</summary>
    static void Animate(SceneObject template, string flag)
    {
        var body = template.Transform.Find("Body");
        var animator = template.GetComponent<Animator>();
        if (animator == null) animator = template.AddComponent<Animator>();
        if (body == null) return;
        animator!.Motions.Add(new ShiftWhile { Target = body, Parameter = flag, Rest = body.LocalPosition, Offset = new Vector3(0f, -0.08f, 0f) });
    }
}

/// <summary>The implements' looping work sounds, made once and shared.</summary>
internal static class WorkSounds
{
    static AudioClip? ploughing, seeding, spraying;

    public static AudioClip Ploughing() => ploughing ??= ToneGenerator.Noise("Ploughing", 2f, 0.35f, 0.9f, seed: 5);
    public static AudioClip Seeding() => seeding ??= ToneGenerator.Mix("Seeding", ToneGenerator.Noise("SeedRattle", 2f, 0.2f, 0.3f, seed: 7), ToneGenerator.Tone("SeedMeter", 95f, 2f, Waveform.Triangle, 0.1f));
    public static AudioClip Spraying() => spraying ??= ToneGenerator.Noise("Spraying", 2f, 0.25f, 0.1f, seed: 9);
}
