using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;
using EColor = Furrow.Engine.Color;

namespace Furrow.Desktop.Tests;

/// <summary>The real window under X: the test scene's pixels, and what the renderer uploads.</summary>
[Collection("Engine")]
public sealed class WindowTests : ProgramTest
{
    const int Width = 640, Height = 360;

    /// <summary>Runs the program's window loop in this process on the test scene, with the given command line.</summary>
    int RunWindow(params string[] args)
    {
        XvfbDisplay.ExportToNative();
        return Program.Run(args, TextWriter.Null, TextWriter.Null, o => o.StartScene = TestScene.Name);
    }

    /// <summary>Where the engine's own camera puts world points in the test scene at this size (top-left pixels).</summary>
    static Vector2[] ScreenPoints(params Vector3[] world)
    {
        using var host = new EngineHost();
        host.AddModule(new InputState { ScreenWidth = Width, ScreenHeight = Height });
        host.Scenes.Register(TestScene.Name, TestScene.Build);
        host.Scenes.Load(TestScene.Name);
        var cam = Camera.Main!;
        return world.Select(w => { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, Height - s.Y); }).ToArray();
    }

    static void Near(EColor expected, Color32 actual, int tolerance, string what)
    {
        Color32 e = expected;
        bool ok = Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about {e}, got {actual}");
    }

    [WindowFact]
    public void The_test_scene_draws_a_lit_red_cube_on_green_ground_under_sky_and_fog()
    {
        int code = RunWindow("--screenshot", dir.File("shot.png"), "--frames", "3", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", dir.File("data"));
        Assert.Equal(0, code);
        var png = Png.Decode(File.ReadAllBytes(dir.File("shot.png")));
        Assert.Equal((Width, Height), (png.Width, png.Height));
        Color32 At(Vector2 p) => png.Pixels[(int)p.Y * Width + (int)p.X];

        var points = ScreenPoints(new Vector3(0, 0.6f, 0), new Vector3(0, 0, 200), new Vector3(-6, 0, 4));
        var cube = At(points[0]);
        Assert.True(cube.R > 120 && cube.R > 2 * cube.G && cube.R > 2 * cube.B, $"cube centre is not red: {cube}");
        Near(TestScene.SkyTop, At(new Vector2(0, 0)), 12, "top-left corner");
        Near(TestScene.SkyTop, At(new Vector2(Width - 1, 0)), 12, "top-right corner");
        Near(TestScene.FogColor, At(points[1]), 10, "far ground");
        var near = At(points[2]);
        Assert.True(near.G > near.R + 40 && near.G > near.B + 40, $"near ground is not green: {near}");

        // The minimap (160 reference pixels, lower left, 20 from the edges) shows the top-down camera's texture:
        // the cube in its middle, ground around it. The canvas is at half scale on this screen.
        var mapCentre = At(new Vector2(10 + 40, Height - 10 - 40));
        Assert.True(mapCentre.R > 120 && mapCentre.R > 2 * mapCentre.G, $"minimap centre is not the red cube: {mapCentre}");
        var mapEdge = At(new Vector2(10 + 4, Height - 10 - 76));
        Assert.True(mapEdge.G > mapEdge.R + 40, $"minimap edge is not ground: {mapEdge}");

        // The ticker's white text is far wider than its masked strip (centred, 10 to 30 pixels down,
        // TickerWidth / 2 wide): white inside the strip, none just outside it.
        static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
        int half = (int)(TestScene.TickerWidth / 4);
        bool inside = false;
        for (int y = 10; y < 30; y++)
        {
            for (int x = Width / 2 - half + 2; x < Width / 2 + half - 2; x++) inside |= White(At(new Vector2(x, y)));
            foreach (int x in new[] { Width / 2 - half - 6, Width / 2 + half + 6 })
                Assert.False(White(At(new Vector2(x, y))), $"text drawn outside its mask at {x},{y}");
        }
        Assert.True(inside, "no ticker text inside its mask");

        // The button is a nine-slice: its edge keeps the frame colour, its middle the fill.
        var edge = At(new Vector2(Width - 15 - 90 + 1, Height - 15 - 17));
        var fill = At(new Vector2(Width - 15 - 90 + 8, Height - 15 - 17)); // left of the label
        Near(TestScene.ButtonEdge, edge, 20, "button frame");
        Assert.True(fill.R > 200 && fill.G > 150 && fill.B < 120, $"button middle is not the fill: {fill}");
    }

    [WindowFact]
    public unsafe void A_still_world_uploads_nothing_and_a_paint_stamp_uploads_only_its_rows()
    {
        using var window = new HiddenWindow("upload test");
        using var host = new EngineHost();
        host.AddModule(new InputState { ScreenWidth = 320, ScreenHeight = 240 });
        var ground = new SceneObject("Ground");
        var mesh = MeshBuilder.Grid(100, 100, 200, 200, EColor.White);
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        ground.AddComponent<MeshRenderer>().Material = new Furrow.Engine.Material("Field") { VertexColors = VertexColorMode.Multiply };
        var box = MeshBuilder.Box(Vector3.One, EColor.White);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Transform.Position = new Vector3(i % 10 * 3 - 15, 0.5f, i / 10 * 3);
            o.AddComponent<MeshFilter>().Mesh = box;
            o.AddComponent<MeshRenderer>().Material = new Furrow.Engine.Material("Box", EColor.Red);
        }
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 30, -40);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        using var renderer = new SceneRenderer();
        long Frame()
        {
            renderer.Stats.Reset();
            host.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(RenderWorld.Current!, 320, 240);
            Raylib.EndDrawing();
            return renderer.Stats.BytesUploaded;
        }

        Assert.True(Frame() > 200 * 200 * 36);
        Assert.Equal(1 + 51, renderer.Stats.DrawCalls); // the sky and every mesh
        Assert.Equal(0, Frame());
        Assert.Equal(0, Frame());

        // A 9x9 brush rewrites the whole colour array, as ground painting does.
        var colors = mesh.GetColors();
        for (int z = 100; z < 109; z++)
            for (int x = 50; x < 59; x++)
                colors[z * 200 + x] = new EColor(1, 0, 0, 0);
        mesh.SetColors(colors);
        int first = 100 * 200 + 50, last = 108 * 200 + 58;
        Assert.Equal((last - first + 1) * 4, Frame());
        Assert.Equal(0, Frame());

        // Pre-painted colours from another mesh replace the ground's own: sent whole once, then by range.
        var prepainted = mesh.Copy("Prepainted");
        prepainted.SetAllColors(new EColor(0, 1, 0, 0));
        ground.GetComponent<MeshRenderer>()!.AdditionalVertexStreams = prepainted;
        Assert.Equal(200 * 200 * 4, Frame());
        prepainted.SetColor(12345, new EColor(0, 0, 1, 0));
        Assert.Equal(4, Frame());
        Assert.Equal(0, Frame());

        // A texture goes up again only after Apply.
        var texture = new Furrow.Engine.Texture2D(16, 8);
        ground.GetComponent<MeshRenderer>()!.Material!.MainTexture = texture;
        Assert.Equal(16 * 8 * 4, Frame());
        texture.SetPixel(1, 1, EColor.Red);
        Assert.Equal(0, Frame());
        texture.Apply();
        // Only the changed rectangle goes up: here the one pixel, then a 3 x 2 block.
        Assert.Equal(4, Frame());
        texture.SetPixel(4, 2, EColor.Red);
        texture.SetPixel(6, 3, EColor.Red);
        texture.Apply();
        Assert.Equal(3 * 2 * 4, Frame());
        texture.Fill(EColor.Blue);
        texture.Apply();
        Assert.Equal(16 * 8 * 4, Frame());
    }

    [WindowFact]
    public void A_fully_transparent_ui_quad_costs_no_draw_and_changes_no_pixel()
    {
        using var window = new HiddenWindow("ui test");
        using var renderer = new SceneRenderer();
        using var fonts = new FontCache();
        var drawer = new UiDrawer(renderer.Textures, fonts, renderer.Stats);
        var picture = new Furrow.Engine.Texture2D(4, 4, "Cover");
        picture.Fill(EColor.White);
        picture.Apply();
        static void Rect(DrawList list, float x, float y, float w, float h, EColor color, Texture? texture = null) => list.AddQuad(
            new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color, texture);
        Color32 Draw(DrawList list)
        {
            renderer.Stats.Reset();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
            drawer.Draw(list);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var pixel = Raylib.GetImageColor(image, 160, 120);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            return new Color32(pixel.R, pixel.G, pixel.B, 255);
        }

        // A screen-wide clear picture under a plain button: only the button's batch, the picture
        // not even uploaded, the screen's middle untouched.
        var list = new DrawList();
        Rect(list, 0, 0, 320, 240, new EColor(1, 1, 1, 0), picture);
        Rect(list, 10, 10, 20, 20, EColor.Red);
        Near(new EColor(0, 0, 1), Draw(list), 2, "under the clear cover");
        Assert.Equal((1, 0), (renderer.Stats.DrawCalls, renderer.Stats.TextureUploads));

        // The same picture faded in a little is drawn and shows.
        var faded = new DrawList();
        Rect(faded, 0, 0, 320, 240, new EColor(1, 1, 1, 0.5f), picture);
        Rect(faded, 10, 10, 20, 20, EColor.Red);
        var shown = Draw(faded);
        Assert.Equal((2, 1), (renderer.Stats.DrawCalls, renderer.Stats.TextureUploads));
        Assert.True(shown.R > 100 && shown.B > 200, $"the half-clear cover does not show: {shown}");
    }

    [WindowFact]
    public void The_loading_card_shows_while_the_first_scene_is_still_building_and_stops_when_it_is_done()
    {
        using var window = new HiddenWindow("loading test");
        Assert.Equal(0, WindowHost.ShowLoadingWhile(Task.CompletedTask));
        var building = Task.Delay(250);
        int frames = WindowHost.ShowLoadingWhile(building);
        Assert.True(building.IsCompleted, "the card gave way before the scene was built");
        Assert.True(frames > 0, "no loading frame was shown");

        Raylib.BeginDrawing();
        WindowHost.DrawLoadingCard();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var corner = Raylib.GetImageColor(image, 4, 4);
        int inked = 0;
        for (int x = 0; x < 320; x++)
        {
            var c = Raylib.GetImageColor(image, x, 120);
            if (c.R > 200 && c.G > 200) inked++;
        }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        Assert.Equal((WindowHost.LoadingBackground.R, WindowHost.LoadingBackground.G, WindowHost.LoadingBackground.B), (corner.R, corner.G, corner.B));
        Assert.True(inked > 10, $"the card's words are missing ({inked} light pixels across the middle)");
    }

    [WindowFact]
    public void Of_two_surfaces_in_one_plane_the_later_made_shows_and_a_nearer_one_covers_both()
    {
        using var window = new HiddenWindow("order test");
        using var host = new EngineHost();
        host.AddModule(new InputState { ScreenWidth = 320, ScreenHeight = 240 });
        var plane = MeshBuilder.Grid(40, 40, 2, 2, EColor.White);
        void Make(string name, Furrow.Engine.Mesh mesh, Vector3 at, EColor color)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = new Furrow.Engine.Material(name, color, lit: false);
        }
        // The box is made first yet lies nearer; the two ground layers share one plane.
        Make("Box", MeshBuilder.Box(new Vector3(4, 1, 4), EColor.White), new Vector3(-8, 0.5f, 0), EColor.Blue);
        Make("Under", plane, Vector3.Zero, EColor.Red);
        Make("Over", plane, Vector3.Zero, EColor.Green);
        var seen = DrawFromAbove(host, new Vector3(8, 0, 0), new Vector3(-8, 1, 0));
        Color32 ground = seen[0], box = seen[1];
        Near(EColor.Green, ground, 8, "the ground where both layers lie");
        Near(EColor.Blue, box, 8, "the box above them");
    }

    [WindowFact]
    public void A_tyre_track_darkens_the_ground_it_lies_on_without_hiding_its_colour()
    {
        using var window = new HiddenWindow("track test");
        using var host = new EngineHost();
        host.AddModule(new InputState { ScreenWidth = 320, ScreenHeight = 240 });
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Grid(40, 40, 2, 2, EColor.White);
        ground.AddComponent<MeshRenderer>().Material = new Furrow.Engine.Material("Ground", EColor.Green, lit: false);
        var tracks = new SceneObject("Tracks").AddComponent<Skidmarks>();
        int last = -1;
        for (float z = -10; z <= 10; z += 0.5f) last = tracks.AddSkidMark(new Vector3(0, 0, z), Vector3.UnitY, 1f, last);
        var c = DrawFromAbove(host, Vector3.Zero)[0];
        // Green (0, 255, 0) under a dark brown mark at 45 %: darker, still clearly green, some brown in it.
        Assert.True(c.G is > 100 and < 200, $"the track over green ground: {c.R}, {c.G}, {c.B}");
        Assert.True(c.R > 10 && c.R < c.G, $"the track over green ground: {c.R}, {c.G}, {c.B}");
    }

    /// <summary>
    /// Draws <paramref name="host"/>'s world once into the 320 x 240 hidden window, from a camera 30 m
    /// above the origin looking down, and reads the colour drawn over each of <paramref name="points"/>.
    /// </summary>
    static Color32[] DrawFromAbove(EngineHost host, params Vector3[] points)
    {
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 30, -0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        using var renderer = new SceneRenderer();
        host.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Render(RenderWorld.Current!, 320, 240);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var seen = points.Select(world =>
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            var c = Raylib.GetImageColor(image, (int)p.X, 240 - 1 - (int)p.Y);
            return new Color32(c.R, c.G, c.B, 255);
        }).ToArray();
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return seen;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void BindTexture(uint target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    static extern unsafe void GetTexImage(uint target, int level, uint format, uint type, void* pixels);

    /// <summary>One mipmap level of a GL texture as read back from the GL.</summary>
    static unsafe Color32[] ReadLevel(uint texture, int level, int width, int height)
    {
        const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
        var pixels = new Color32[width * height];
        BindTexture(Texture2D, texture);
        fixed (Color32* p = pixels) GetTexImage(Texture2D, level, Rgba, UnsignedByte, p);
        BindTexture(Texture2D, 0);
        return pixels;
    }

    [WindowFact]
    public void A_trilinear_texture_goes_up_with_its_whole_mip_chain_and_a_change_remakes_it()
    {
        using var window = new HiddenWindow("mipmap test");
        using var renderer = new SceneRenderer();
        // 16 x 8: the left half red, the right half blue; the chain ends in one purple texel.
        var tex = new Furrow.Engine.Texture2D(16, 8, "Halves") { FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++) tex.SetPixel(x, y, x < 8 ? EColor.Red : EColor.Blue);
        tex.Apply();
        var gpu = renderer.Textures.Get(tex);
        Assert.Equal(5, gpu.Mipmaps);
        // The whole chain went up: 16 x 8 + 8 x 4 + 4 x 2 + 2 x 1 + 1 texels.
        Assert.Equal(171 * 4L, renderer.Stats.BytesUploaded);
        var half = ReadLevel(gpu.Id, 1, 8, 4);
        Assert.Equal(new Color32(255, 0, 0, 255), half[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), half[7]);
        Assert.Equal(new Color32(128, 0, 128, 255), ReadLevel(gpu.Id, 4, 1, 1)[0]);

        tex.Fill(EColor.Green);
        tex.Apply();
        gpu = renderer.Textures.Get(tex);
        Assert.Equal(5, gpu.Mipmaps);
        Assert.Equal(new Color32(0, 255, 0, 255), ReadLevel(gpu.Id, 4, 1, 1)[0]);
    }

    /// <summary>A hidden 320 x 240 window on the test display, closed when disposed.</summary>
    sealed class HiddenWindow : IDisposable
    {
        public HiddenWindow(string title)
        {
            XvfbDisplay.ExportToNative();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 240, title);
        }

        public void Dispose() => Raylib.CloseWindow();
    }
}
