/*
 * Checks the memory layout of the colour types and the sign conventions of the camera matrices.
 * The camera tests send world points through Clip and divide by W to get screen positions from -1
 * to 1, then check direction, agreement with the engine's viewport and triangle winding. A
 * mirrored axis in ViewMatrices would flip both the sides and the winding, so the two tests belong
 * together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Desktop.Rendering;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>What the renderer hands raylib as raw memory, and the matrices it hands OpenGL.</summary>
[Collection("Engine")]
public sealed class InteropTests : EngineTest
{
    [Fact]
    public void Pixels_are_four_bytes_in_rgba_order()
    {
        Assert.Equal(4, Unsafe.SizeOf<Color32>());
        Assert.Equal(0, (int)Marshal.OffsetOf<Color32>(nameof(Color32.R)));
        Assert.Equal(3, (int)Marshal.OffsetOf<Color32>(nameof(Color32.A)));
        Assert.Equal(16, Unsafe.SizeOf<Furrow.Engine.Color>());
        // Equal sizes keep the pixel stride the same when the memory is read as raylib's colour
        // type.
        Assert.Equal(Unsafe.SizeOf<Color32>(), Unsafe.SizeOf<Raylib_cs.Color>());
    }

    /// <summary>
    /// Vectors are rows here, so the view matrix comes first in the product. The result is left
    /// undivided because callers need the sign of W.
    /// </summary>
    static Vector4 Clip(Camera cam, Vector3 world)
    {
        var m = ViewMatrices.View(cam) * ViewMatrices.Projection(cam, cam.Aspect);
        return Vector4.Transform(new Vector4(world, 1), m);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(200f, 30f)]
    public void Right_stays_right_and_up_stays_up_after_the_mirror(float yaw, float pitch)
    {
        Host.AddModule(new InputState { ScreenWidth = 800, ScreenHeight = 600 });
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var cam = o.AddComponent<Camera>();
        var ahead = o.Transform.Position + o.Transform.Forward * 10;
        var c = Clip(cam, ahead);
        Assert.True(c.W > 0, "a point ahead is in front of the GL camera");
        Assert.InRange(c.Z / c.W, -1f, 1f);
        Assert.Equal(0f, c.X / c.W, 3);
        var right = Clip(cam, ahead + o.Transform.Right);
        var up = Clip(cam, ahead + o.Transform.Up);
        // One unit sideways at ten units ahead is a slope of 0.1; the bound asks for the right
        // sign and a clear offset, not an exact place.
        Assert.True(right.X / right.W > 0.05f);
        Assert.True(up.Y / up.W > 0.05f);
        // And it agrees with the engine's own viewport mapping.
        var vp = cam.WorldToViewportPoint(ahead + o.Transform.Right);
        // Viewport coordinates run from 0 to 1 and clip ones from -1 to 1, so 0.5 maps to 0 and 1
        // to 1.
        Assert.Equal(vp.X * 2 - 1, right.X / right.W, 3);
        var behind = Clip(cam, o.Transform.Position - o.Transform.Forward * 10);
        Assert.True(behind.W < 0);
    }

    [Fact]
    public void Front_faces_turn_clockwise_on_screen_so_gl_front_faces_are_culled()
    {
        Host.AddModule(new InputState { ScreenWidth = 800, ScreenHeight = 800 });
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0, 0, -5);
        var cam = o.AddComponent<Camera>();
        // The box face towards the camera (normal −Z).
        var box = MeshBuilder.Box(Vector3.One, Furrow.Engine.Color.White);
        var p = box.Positions;
        var idx = box.Indices;
        int faced = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]]; var b = p[idx[t + 1]]; var cc = p[idx[t + 2]];
            // The cross product gives the triangle's normal; only those pointing to negative Z,
            // towards the camera, go on.
            if (Vector3.Cross(b - a, cc - a).Z >= 0) continue;
            faced++;
            Vector2 Ndc(Vector3 w) { var c = Clip(cam, w); return new Vector2(c.X / c.W, c.Y / c.W); }
            var na = Ndc(a); var nb = Ndc(b); var nc = Ndc(cc);
            // Twice the signed area, negative when clockwise with y up: (0,0), (0,1), (1,0) gives
            // 0 - 1 = -1.
            float signedArea = (nb.X - na.X) * (nc.Y - na.Y) - (nb.Y - na.Y) * (nc.X - na.X);
            Assert.True(signedArea < 0, "a front face should be clockwise in GL's y-up screen space");
        }
        // A box face is two triangles; the count also proves the loop did not skip everything.
        Assert.Equal(2, faced);
    }
}
