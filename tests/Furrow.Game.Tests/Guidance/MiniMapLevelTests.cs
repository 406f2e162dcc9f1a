using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Guidance;

/// <summary>The level's minimap: icons where the items are, the player's icon, the destination marker and the overview.</summary>
[Collection("Engine")]
public class MiniMapLevelTests : GameplayTest
{
    static MiniMap Map => MiniMap.instance!;

    static MiniMapItem ItemOf(string name) => Map.AllItems.Single(i => i != null && i.SceneObject.Name == name);

    static Vector3 StationPosition(string name) => GoalProps.Stations.Single(s => s.Name == name).Center;

    /// <summary>Where on the screen the camera's picture shows a world point, as the drawn map image puts it.</summary>
    static Vector2 OnPicture(RectTransform picture, Vector3 world)
    {
        var v = Map.Cam!.WorldToViewportPoint(world);
        var r = picture.ScreenRect;
        return new Vector2(r.X + v.X * r.Width, r.Y + (1f - v.Y) * r.Height);
    }

    [Fact]
    public void A_station_icon_sits_where_the_station_is_on_the_small_map_and_on_the_overview()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        // Park next to the load station: on the small map it lies inside the frame.
        var station = StationPosition("LoadStation");
        Teleport(gm.Player!, station + new Vector3(12f, 0.05f, -10f), Quaternion.Identity);
        RunSeconds(1f);
        foreach (bool overview in new[] { false, true })
        {
            if (overview) Tap(MiniMapWidgets.ButtonName);
            Assert.Equal(overview, Map.isZoom);
            var icon = ItemOf("LoadStation").ItemTransform!;
            Assert.True(Shown(icon.SceneObject));
            var area = Map.AreaSize;
            // World → map: the icon's place is the camera's view of the station...
            var expected = MapProjection.ToMap(Map.Cam!, station, area, Map.EdgeInset(overview ? Map.OverviewIconSize : Map.IconSize, turns: false));
            // (Icons move once they have moved a twentieth of a unit, so the HUD is not laid out again for every jitter.)
            Assert.True(Vector2.Distance(expected, icon.AnchoredPosition) < 0.06f, $"icon at {icon.AnchoredPosition}, station maps to {expected}");
            Assert.InRange(MathF.Abs(icon.AnchoredPosition.X), 0f, area.X / 2 - 1f);
            Assert.InRange(MathF.Abs(icon.AnchoredPosition.Y), 0f, area.Y / 2 - 1f);
            // ... and on screen it is drawn over the spot of the picture that shows the station.
            var picture = overview ? Map.ZoomArea! : Map.ZoomOutPanel!.GetComponent<RectTransform>()!;
            Assert.True(Vector2.Distance(OnPicture(picture, station), icon.ScreenCenter) < 1f);
            // Map → world: the icon's place leads back to the station on the ground.
            var back = MapProjection.ToWorld(Map.Cam!, icon.AnchoredPosition, area)!.Value;
            Assert.True(Vector2.Distance(new(back.X, back.Z), new(station.X, station.Z)) < 0.1f, $"the icon leads back to {back}, the station is at {station}");
        }
    }

    [Fact]
    public void An_item_far_outside_the_small_map_sits_whole_inside_the_frame_against_its_edge()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        RunSeconds(1f);
        // The drop station at the north end of the road is 160 m from the yard; the small map shows about 70 m.
        var icon = ItemOf("DropStation").ItemTransform!;
        var half = Map.AreaSize / 2;
        var unclamped = MapProjection.Unclamped(Map.Cam!, StationPosition("DropStation"), Map.AreaSize);
        Assert.True(-unclamped.Y > half.Y * 2, "the station itself lies well beyond the frame");
        Assert.Equal(new Vector2(Map.IconSize, Map.IconSize), icon.SizeDelta);
        // Held at the top edge, the whole disc is drawn inside the frame, its top on the edge.
        var frame = Map.ZoomOutPanel!.GetComponent<RectTransform>()!.ScreenRect;
        var drawn = icon.ScreenRect;
        Assert.True(drawn.X >= frame.X && drawn.XMax <= frame.XMax && drawn.Y >= frame.Y && drawn.YMax <= frame.YMax, $"icon {drawn} inside the frame {frame}");
        Assert.True(drawn.Y - frame.Y < 1f, $"icon {drawn} against the frame's top {frame.Y}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(20)]
    public void Every_icon_on_the_small_map_is_drawn_whole_inside_its_frame(int level)
    {
        var gm = Start(level);
        Tap("BriefingOkButton");
        RunSeconds(1.5f);
        var frame = Map.ZoomOutPanel!.GetComponent<RectTransform>()!.ScreenRect;
        var icons = Map.AllItems.Where(i => i != null && !i.isPlayer && i.ItemTransform != null && Shown(i.ItemTransform.SceneObject))
            .Select(i => (i.SceneObject.Name, i.ItemTransform!)).ToList();
        if (Shown(Map.DirectionImage!.SceneObject)) icons.Add(("destination", Map.DirectionImage));
        icons.Add(("player", Map.TargetImage!));
        Assert.True(icons.Count > 3, "the yard, the stations and the grain yard are on the map");
        foreach (var (name, icon) in icons)
        {
            // The bounds of the drawn square, turned with its arrow where it turns.
            var r = icon.ScreenRect;
            Assert.True(r.X >= frame.X - 0.01f && r.XMax <= frame.XMax + 0.01f && r.Y >= frame.Y - 0.01f && r.YMax <= frame.YMax + 0.01f,
                $"{name}'s icon {r} lies inside the frame {frame}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void The_player_icon_turns_with_the_vehicle_and_the_map_follows_it(float heading)
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        var at = new Vector3(30f, 0.05f, -20f);
        Teleport(gm.Player!, at, Mathx.Euler(0f, heading, 0f));
        Host.RunFrames(3, Frame);
        var pos = Map.Transform.Position;
        Assert.Equal(gm.Player!.Transform.Position.X, pos.X, 2);
        Assert.Equal(gm.Player.Transform.Position.Z, pos.Z, 2);
        Assert.Equal(Map.MapHeight, pos.Y, 3);
        // The icon points the way the vehicle faces, clockwise on screen like a heading.
        float screenAngle = Map.TargetImage!.Transform.LocalEulerAngles.Z;
        float vehicle = gm.Player.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(Mathx.DeltaAngle(vehicle, screenAngle)) < 1f, $"icon at {screenAngle}°, vehicle heading {vehicle}°");
        Assert.True(Map.TargetImage.AnchoredPosition.Length() < 0.5f, "the player sits in the middle of the small map");
    }

    [Fact]
    public void The_destination_marker_points_from_the_player_towards_the_current_goal()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        // Level three's first guidance point is the second waypoint, up the road.
        var goal = Map.Destination!;
        Assert.Same(gm.Arrow!.target, goal);
        var marker = Map.DirectionImage!;
        Assert.True(Shown(marker.SceneObject));
        var player = MapProjection.Unclamped(Map.Cam!, gm.Player!.Transform.Position, Map.AreaSize);
        var towards = MapProjection.Unclamped(Map.Cam!, goal.Position, Map.AreaSize);
        float expected = MapProjection.ScreenAngle(player, towards);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, marker.Transform.LocalEulerAngles.Z)) < 0.5f);
        Assert.True(Vector2.Distance(MapProjection.ToMap(Map.Cam!, goal.Position, Map.AreaSize, Map.EdgeInset(Map.IconSize, turns: true)), marker.AnchoredPosition) < 0.06f);

        // A destination chosen by name wins over the goal; an unknown name changes nothing.
        Map.SetTarget("Home");
        Assert.Equal(SceneObject.Find(MiniMapWidgets.HomeName)!.Transform, Map.Destination);
        Map.SetTarget("BuyField1");
        Assert.Equal(SceneObject.Find(MiniMapWidgets.HomeName)!.Transform, Map.Destination);
        Map.SetTarget(null);
        Assert.Same(goal, Map.Destination);
    }

    [Fact]
    public void A_tap_opens_the_overview_of_the_whole_farm_and_the_back_action_closes_it()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var main = Furrow.Engine.Camera.Main!;
        bool fog = RenderSettings.Current.Fog;
        Assert.True(fog);
        var small = Map.Cam!.TargetTexture;
        Assert.Null(gm.BackDelegate);

        Tap(MiniMapWidgets.ButtonName);
        Assert.True(Map.isZoom);
        Assert.True(Shown(SceneObject.Find(MiniMapWidgets.OverviewName)));
        Assert.Equal(Map.OverviewPosition, Map.Transform.Position);
        Assert.Equal(Map.OverviewFarClip, Map.Cam.FarClip);
        Assert.NotSame(small, Map.Cam.TargetTexture);
        Assert.False(RenderSettings.Current.Fog);
        Assert.False(main.Enabled, "the main view is not drawn under the full-screen overview");
        Assert.NotNull(gm.BackDelegate);
        // The whole ground lies in the overview camera's view.
        float half = FarmLayout.GroundSize / 2;
        foreach (var corner in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half), new Vector3(half, 0, -half) })
        {
            var v = Map.Cam.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
            Assert.True(Vector3.Distance(Map.Cam.Transform.Position, corner) < Map.Cam.FarClip, "the corner is inside the far clip");
        }
        // The map leaves out plants and the merged woods: they would cost a second view of the whole farm's trees.
        Assert.False(Map.Cam.DrawsDetail);
        Assert.True(SceneObject.Find(FarmBuilder.EnvironmentName + "/" + FarmBuilder.TreesName)!.GetComponent<MeshRenderer>()!.IsScenery);
        // The small map's frame gave way, so the map key now finds the overview's BACK.
        Assert.False(Shown(SceneObject.Find(MiniMapWidgets.ButtonName)));
        // Opening again does nothing.
        Map.ZoomCamera();
        Assert.Equal(Map.OverviewPosition, Map.Transform.Position);

        // The vehicle drives on meanwhile: the overview stays put, the player's icon moves.
        var before = Map.TargetImage!.AnchoredPosition;
        Teleport(gm.Player!, gm.Player!.Transform.Position + new Vector3(20f, 0f, 20f), gm.Player.Transform.Rotation);
        RunSeconds(0.2f);
        Assert.Equal(Map.OverviewPosition, Map.Transform.Position);
        Assert.True(Vector2.Distance(before, Map.TargetImage.AnchoredPosition) > 10f);

        Tap(MiniMapWidgets.CloseButtonName);
        Assert.False(Map.isZoom);
        Assert.False(Shown(SceneObject.Find(MiniMapWidgets.OverviewName)));
        Assert.True(Shown(SceneObject.Find(MiniMapWidgets.ButtonName)));
        Assert.Same(small, Map.Cam.TargetTexture);
        Assert.Equal(Map.MapFarClip, Map.Cam.FarClip);
        Assert.Equal(Map.MapHeight, Map.Transform.Position.Y, 3);
        Assert.Equal(gm.Player.Transform.Position.X, Map.Transform.Position.X, 2);
        Assert.True(RenderSettings.Current.Fog);
        Assert.True(main.Enabled);
        Assert.Null(gm.BackDelegate);
        // Closing the small map again does nothing.
        Map.ZoomOut();
        Assert.Equal(Map.MapHeight, Map.Transform.Position.Y, 3);
    }

    [Fact]
    public void Pausing_closes_the_overview_so_the_level_shows_behind_the_pause_panel()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        var main = Furrow.Engine.Camera.Main!;
        Tap(MiniMapWidgets.ButtonName);
        Assert.False(main.Enabled);
        gm.OnClickPause();
        Host.RunFrames(2, Frame);
        Assert.True(Shown(gm.PausePanel));
        Assert.False(Map.isZoom);
        Assert.True(main.Enabled);
        Assert.Null(gm.BackDelegate);
    }

    [Fact]
    public void A_drag_on_the_overview_turns_the_map_and_closing_straightens_it()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Tap(MiniMapWidgets.ButtonName);
        var picture = SceneObject.Find(MiniMapWidgets.OverviewImageName)!.GetComponent<RectTransform>()!;
        var input = InputState.Current;
        var from = picture.ScreenCenter;
        input.SetPointer(UiEventSystem.VirtualPointerBase, from, true);
        Host.Frame(Frame);
        for (int i = 1; i <= 20; i++)
        {
            input.SetPointer(UiEventSystem.VirtualPointerBase, from + new Vector2(8f * i, 0f), true);
            Host.Frame(Frame);
        }
        float turned = Map.Transform.EulerAngles.Y;
        Assert.True(Mathx.DeltaAngle(0f, turned) > 5f, $"the map turned by {turned}°");
        // Held still, the drag reads nothing: the map stays where it is.
        Host.RunFrames(5, Frame);
        Assert.Equal(0f, DragInput.inputMove);
        Assert.Equal(turned, Map.Transform.EulerAngles.Y, 3);
        // Icons follow the turned picture.
        var station = StationPosition("DropStation");
        Assert.True(Vector2.Distance(MapProjection.ToMap(Map.Cam!, station, Map.AreaSize, Map.EdgeInset(Map.OverviewIconSize, turns: false)), ItemOf("DropStation").ItemTransform!.AnchoredPosition) < 0.5f);
        input.SetPointer(UiEventSystem.VirtualPointerBase, from + new Vector2(160f, 0f), false);
        Host.Frame(Frame);

        Tap(MiniMapWidgets.CloseButtonName);
        Assert.Equal(0f, MathF.Abs(Mathx.DeltaAngle(0f, Map.Transform.EulerAngles.Y)), 3);
    }
}
