/*
 * Checks how a wheel collider is fitted to a visual wheel: it is placed 0.15 m above the wheel and
 * takes its radius from the mesh. Parts builds a small cart with both, and the fitting call acts
 * at once, so no simulation steps are run. Problems are reported through the log and not thrown,
 * and the tests compare the whole message, so rewording one breaks them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

[Collection("Engine")]
public class WheelFittingTests : VehicleTest
{
    /// <summary>
    /// The visual wheel stands away from the origin, so placing the collider is a visible change.
    /// The mesh sits on a scaled child, so the fitting has to search below the wheel and count the
    /// scale.
    /// </summary>
    static (WheelCollider wheel, SceneObject visual) Parts(Vector3 meshSize, bool withMesh = true)
    {
        var root = new SceneObject("Cart");
        root.AddComponent<Rigidbody>();
        var wheel = root.CreateChild("WheelCollider").AddComponent<WheelCollider>();
        var visual = root.CreateChild("Wheel", new Vector3(1f, 0.4f, 2f));
        if (withMesh)
        {
            var part = visual.CreateChild("Tyre");
            part.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(meshSize, Color.Black);
            part.Transform.LocalScale = new Vector3(1f, 2f, 2f);
        }
        return (wheel, visual);
    }

    [Fact]
    public void Fitting_places_the_collider_above_the_wheel_and_takes_the_radius_from_the_mesh()
    {
        var (wheel, visual) = Parts(new Vector3(0.3f, 0.4f, 0.4f));
        TrailerChassis.AdjustColliderToWheelMesh(wheel, visual.Transform);
        // Scaled by 2: 0.8 m high, so a 0.4 m radius.
        Assert.Equal(0.4f, wheel.WheelRadius, 4);
        Assert.Equal(visual.Transform.Position + Vector3.UnitY * 0.15f, wheel.Transform.Position);
        Assert.Empty(Log.Recent(LogLevel.Warning));
    }

    [Fact]
    public void A_mesh_taller_than_it_is_deep_is_warned_about_but_still_used()
    {
        // Scaled by 2 the mesh is 0.8 m high but 0.4 m deep, giving radii of 0.4 and 0.2. The
        // height decides.
        var (wheel, visual) = Parts(new Vector3(0.3f, 0.4f, 0.2f));
        TrailerChassis.AdjustColliderToWheelMesh(wheel, visual.Transform);
        Assert.Equal(0.4f, wheel.WheelRadius, 4);
        Assert.Contains(Log.Recent(LogLevel.Warning), e => e.Message == "Wheel: The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
    }

    [Fact]
    public void Without_a_mesh_the_collider_is_placed_and_the_radius_left_alone()
    {
        var (wheel, visual) = Parts(default, withMesh: false);
        TrailerChassis.AdjustColliderToWheelMesh(wheel, visual.Transform);
        // Still the collider's default radius.
        Assert.Equal(0.5f, wheel.WheelRadius);
        Assert.Equal(visual.Transform.Position + Vector3.UnitY * 0.15f, wheel.Transform.Position);
        Assert.Contains(Log.Recent(LogLevel.Warning), e => e.Message == "Wheel: Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
    }

    [Fact]
    public void Without_a_visual_wheel_it_reports_an_error_and_changes_nothing()
    {
        var (wheel, _) = Parts(new Vector3(0.3f, 0.4f, 0.4f));
        // Kept to show that a missing wheel leaves the collider where it was.
        var before = wheel.Transform.Position;
        TrailerChassis.AdjustColliderToWheelMesh(wheel, null);
        Assert.Equal(before, wheel.Transform.Position);
        Assert.Contains(Log.Recent(LogLevel.Error), e => e.Message == "WheelCollider: A Wheel transform is required");
    }
}
