/*
 * Starts real levels and compares the scene's look with the environment named in the level's file:
 * which elements show, the road materials, the sky and the fog. Theme fetches the
 * EnvironmentManager from the running GameManager for the tests that inspect or change the look.
 * Other tests guard the scenery's side effects, namely that it brings no colliders or bodies and
 * that its placement rule keeps clear of the poses used in play.
 */
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Ambient;

/// <summary>The level's look in the real level scene, as the level file sets it.</summary>
[Collection("Engine")]
public class ThemeTests : GameplayTest
{
    static EnvironmentManager Theme(GameManager gm)
    {
        Assert.True(gm.environment != null, "the level scene has a look manager");
        return gm.environment!;
    }

    [Theory]
    [InlineData(2, EnvironmentName.Snow)]
    [InlineData(14, EnvironmentName.Snow)]
    [InlineData(1, EnvironmentName.Forest)]
    [InlineData(11, EnvironmentName.Forest)]
    public void A_level_is_dressed_as_its_file_says(int level, EnvironmentName look)
    {
        var gm = Start(level);
        RunSeconds(0.2f);
        var theme = Theme(gm);
        // Checks the level file first, so an edited level fails here and is not mistaken for a
        // fault in the dressing.
        Assert.Equal(LevelCatalog.Load(level).Environment, look);
        Assert.Equal(look, theme.Environment);
        bool snow = look == EnvironmentName.Snow;
        Assert.Equal(snow, theme.SnowFall!.ActiveSelf);
        Assert.Equal(snow, theme.SnowEnvironmentElements!.ActiveSelf);
        Assert.Equal(!snow, theme.ForestEnvironmentElements!.ActiveSelf);
        // Assert.Same compares references: the road must carry the manager's own texture object,
        // not an equal copy.
        Assert.Same(snow ? theme.SnowRoadTexture : theme.ForestRoadTexture, theme.Road!.MainTexture);
        Assert.Same(snow ? theme.SnowTexture : theme.ForestSideTexture, theme.RoadSides!.MainTexture);
        Assert.Equal(snow ? EnvironmentManager.SnowRoadTint : EnvironmentManager.ForestRoadTint, theme.Road.Color);
        var sky = snow ? theme.SnowSkyBox : theme.ForestSkyBox;
        Assert.Equal(sky.Fog, RenderSettings.Current.FogColor);
        Assert.Equal(sky.Top, RenderSettings.Current.SkyTopColor);
        // The farm's roads and road sides wear the themed materials.
        Assert.Same(theme.Road, gm.env!.Transform.Find("Roads")!.SceneObject.GetComponent<MeshRenderer>()!.Material);
        if (snow) Assert.True(theme.SnowFall.GetComponent<ParticleEmitter>()!.ParticleCount > 0, "snow is falling");
    }

    [Fact]
    public void Switching_from_snow_to_forest_in_play_hides_the_snow_on_the_next_frame()
    {
        // Level 2 is a snow level, which the check on SnowFall below confirms before the switch.
        var gm = Start(2);
        RunSeconds(0.2f);
        var theme = Theme(gm);
        Assert.True(theme.SnowFall!.ActiveSelf);
        // Only the property changes; the single frame that follows must be enough for the manager
        // to notice it and redress the scene.
        theme.Environment = EnvironmentName.Forest;
        Host.Frame(Frame);
        Assert.False(theme.SnowFall.ActiveSelf);
        Assert.False(theme.SnowEnvironmentElements!.ActiveSelf);
        Assert.True(theme.ForestEnvironmentElements!.ActiveSelf);
        // Spelled out as numbers instead of using ForestRoadTint, so a change to that constant is
        // noticed here.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), theme.Road!.Color);
        Assert.Equal(theme.ForestSkyBox.Fog, RenderSettings.Current.FogColor);
    }

    [Fact]
    public void Nothing_that_dresses_or_moves_by_itself_has_a_collider_or_a_body()
    {
        var gm = Start(1);
        RunSeconds(4f);   // the first train is out
        foreach (var name in new[] { AmbientScenery.RootName, ThemeScenery.ManagerName })
        {
            var node = gm.env!.Transform.Find(name)!.SceneObject;
            Assert.Empty(node.GetComponentsInChildren<Collider>(includeInactive: true));
        }
        // Level 1 is a forest level and its snow elements are hidden, so the search has to include
        // inactive objects to reach them.
        foreach (var name in new[] { ThemeScenery.SnowElementsName, ThemeScenery.ForestElementsName })
            Assert.Empty(gm.env!.Transform.Find(name)!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
        var train = SceneObject.FindObjectOfType<TrainMovement>();
        Assert.True(train != null, "a train is running");
        Assert.Empty(train!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(train.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
    }

    [Fact]
    public void Scenery_keeps_out_of_every_level_pose()
    {
        // ClearOfPlay answers true where scenery may stand, so a pose used in play must give
        // false.
        foreach (var (name, position, _) in FarmLayout.Poses)
            Assert.False(ThemeScenery.ClearOfPlay(position), $"scenery could stand on {name}");
        // Steps without an explicit pose are passed over, as they hold no position to test here.
        foreach (var level in LevelCatalog.LoadAll())
            foreach (var step in level.CheckPoints)
                if (step.Point.Explicit is { } pose)
                    Assert.False(ThemeScenery.ClearOfPlay(pose.position), $"scenery could stand on a step at {pose.position}");
        // The opposite case: places where scenery does stand must be clear, so a ClearOfPlay that
        // refused everything would fail.
        Assert.True(ThemeScenery.ClearOfPlay(AmbientScenery.PaddockCentre));
        Assert.True(ThemeScenery.ClearOfPlay(AmbientScenery.WindmillAt));
        Assert.True(ThemeScenery.ClearOfPlay(AmbientScenery.TrackPoint(AmbientScenery.StationWaypoint)));
    }

    [Fact]
    public void Taking_the_look_manager_away_says_so_in_the_log()
    {
        var gm = Start(1);
        RunSeconds(0.2f);
        // Disabling the component is enough to write the message, and the log is read at once
        // without another frame.
        Theme(gm).Enabled = false;
        Assert.Contains(EnvironmentManager.RemovedMessage, LogLines());
    }
}
