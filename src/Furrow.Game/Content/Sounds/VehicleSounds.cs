/*
 * Walks the templates and adds positional sound sources only where a part lacks one, so a repeated
 * pass adds no second hum or clunk. Fit sends each template through the engine step and then the
 * hitch step, and both create their sources in Spatial from the shared clips of GameSounds.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content.Sounds;

/// <summary>
/// Gives the level's vehicle and machine templates their sounds: every driven vehicle an engine hum,
/// every hitchable machine without an attach sound the hitch clunk. Sounds already set are kept.
/// </summary>
public static class VehicleSounds
{
    public const string EngineNodeName = "EngineSound";
    public const string HitchNodeName = "HitchSound";

    public static void Fit(IEnumerable<SceneObject?> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var template in templates)
        {
            if (template == null) continue;
            // Inactive children are searched too, so an engine sound on a switched-off part still
            // counts and no second one is added.
            if (template.GetComponent<VehicleController>() != null && template.GetComponentInChildren<EngineSound>(includeInactive: true) == null)
                FitEngine(template);
            FitHitch(template);
        }
    }

    static void FitEngine(SceneObject template)
    {
        var node = template.CreateChild(EngineNodeName, new Vector3(0f, 1.2f, 1.2f));
        var hum = Spatial(node, GameSounds.EngineHum(), minDistance: 6f);
        hum.Loop = true;
        node.AddComponent<EngineSound>().source = hum;
    }

    static void FitHitch(SceneObject template)
    {
        foreach (var mounted in template.GetComponentsInChildren<FixedAttach>(includeInactive: true))
            if (mounted.AttachSound == null) mounted.AttachSound = HitchSource(template);
        foreach (var towed in template.GetComponentsInChildren<IJointAble>(includeInactive: true))
            if (towed.AttachSound == null) towed.AttachSound = HitchSource(template);
    }

    /// <summary>
    /// Couplings on one template share one source: with three silent ones, the first call creates
    /// the child node and the next two find it by name.
    /// </summary>
    static AudioSource HitchSource(SceneObject template)
    {
        var existing = template.Transform.Find(HitchNodeName);
        if (existing != null && existing.SceneObject.GetComponent<AudioSource>() is { } shared) return shared;
        return Spatial(template.CreateChild(HitchNodeName), GameSounds.HitchClunk(), minDistance: 5f);
    }

    /// <summary>
    /// The hum and the clunk differ only in minimum distance, 6 against 5; both end at 80.
    /// </summary>
    static AudioSource Spatial(SceneObject node, AudioClip clip, float minDistance)
    {
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = 80f;
        return source;
    }
}
