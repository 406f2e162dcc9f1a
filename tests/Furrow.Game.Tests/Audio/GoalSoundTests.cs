/*
 * Runs levels with hand-made goal steps on a recording device and counts how often the waypoint
 * chime and the closing fanfare are started. Counts go by clip name and cover the whole test, so a
 * sound that starts twice is caught even after it has ended.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Goals;

namespace Furrow.Game.Tests.Audio;

/// <summary>The sounds the level's goals make: the chime at each guidance waypoint and the fanfare at the end.</summary>
[Collection("Engine")]
public class GoalSoundTests : GoalTest
{
    static readonly List<string> Route = new() { "Waypoint1", "Waypoint2" };
    readonly RecordingAudioBackend device = new();

    /// <summary>
    /// The device goes in before a test starts its level, so no start is missed.
    /// </summary>
    public GoalSoundTests() => AudioSystem.ForHost().Backend = device;

    [Fact]
    public void Driving_through_each_shown_waypoint_rings_the_chime_once()
    {
        // The level gets a copy of the route, which keeps the shared static list out of its reach.
        var gm = StartWith(4, new[] { Step(At(60f, -80f), active: true), Step(At(60f, -60f)) }, waypoints: new List<string>(Route));
        Tap("BriefingOkButton");
        var chime = GameSounds.CheckPoint().Name;
        Assert.Equal(0, device.Count(chime));
        var tractor = gm.Player!;
        for (int i = 0; i < Route.Count; i++)
        {
            DriveThrough(tractor, Node(Route[i]));
            // Checked after each waypoint, so a chime that is late or doubled fails at the
            // waypoint concerned.
            Assert.Equal(i + 1, device.Count(chime));
        }
        // Driving on past the hidden waypoints rings nothing more.
        RunSeconds(1f);
        Assert.Equal(Route.Count, device.Count(chime));
    }

    [Fact]
    public void Completing_the_level_plays_the_celebration_once_through_the_effects_group()
    {
        var gm = StartWith(3, new[] { Step(At(60f, -80f), pick: true) });
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var fanfare = AudioController.GetOrCreate().celebration!;
        Assert.False(fanfare.IsPlaying);
        // The hitch is reported to the manager directly, with no driving.
        gm.OnAttachment(); // the only step: a hitch
        RunSeconds(0.5f);
        Assert.True(gm.isLevelComplete);
        Assert.True(fanfare.IsPlaying, "the celebration sounds");
        Assert.Same(AudioController.GetOrCreate().SoundsGroup, fanfare.OutputGroup);
        // The count is taken only after the completion sequence, so a second fanfare during it
        // would show.
        RunPastCompletion();
        Assert.Equal(1, device.Count(GameSounds.Celebration().Name));
    }
}
