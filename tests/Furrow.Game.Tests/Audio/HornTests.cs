/*
 * Works the horn through the level's tool bar and checks three things: the button starts the
 * vehicle's own source, the clip has a sound shape, and the crowded tool bar stays usable. Starts
 * are counted on the recording device, while loudness is read from the gain of the playing voice.
 * The two differ when the sound switch is off, since the horn then still starts but at zero gain.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Audio;

/// <summary>The horn in the real level: the HORN button on the tool bar sounds the vehicle's own horn, under the sound switch.</summary>
[Collection("Engine")]
public class HornTests : AudioTest
{
    [Theory]
    // level, its vehicle, sound switch
    [InlineData(1, "Tractor", 1f)]
    [InlineData(1, "Tractor", 0f)]
    [InlineData(11, "Harvester", 1f)]
    public void The_horn_button_sounds_the_vehicles_horn(int level, string vehicle, float sound)
    {
        // Both switches are stored before the level loads, so it starts with them in force.
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, 1f);
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, sound);
        var gm = Play(level);
        Assert.StartsWith(vehicle, gm.Player!.Name);
        Assert.True(Shown(gm.hornButton), "the horn button is on the tool bar");
        var horn = gm.Player!.GetComponent<MachineHooks>()!.Horn;
        Assert.True(horn != null && horn.SceneObject.Transform.IsChildOf(gm.Player.Transform), "the horn sits on the vehicle");
        string blast = GameSounds.Horn().Name;
        Assert.Equal(0, Device.Count(blast));

        // The click helper stops on the frame the press lands, so the blast is still sounding for
        // the checks below.
        Click("HornButton");
        Assert.Equal(1, Device.Count(blast));
        Assert.True(horn!.IsPlaying);
        if (sound == 0f) Assert.Equal(0f, Heard(horn));
        else Assert.True(Heard(horn) > 0f, "the player hears the horn");

        // Runs just past the clip's length; a looping horn would still be playing.
        RunSeconds(GameSounds.HornSeconds + 0.2f);
        Assert.False(horn.IsPlaying, "one press, one blast");
        Click("HornButton");
        Assert.Equal(2, Device.Count(blast));
    }

    [Fact]
    public void The_horn_clip_is_a_blast_that_starts_and_ends_silent()
    {
        var clip = GameSounds.Horn();
        Assert.Equal(GameSounds.HornSeconds, clip.Length, 2);
        var samples = clip.Samples;
        Assert.Equal(0f, samples[0]);
        // Three decimals leave the last sample a rounding margin of about 0.0005, while the first
        // must be exactly zero.
        Assert.Equal(0f, samples[^1], 3);
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.2f, 1f);
    }

    /// <summary>
    /// Covers the fullest tool bar in two ways: each widget must receive a press at its own centre,
    /// and the horn and lift rectangles must not overlap another widget even at the edges.
    /// </summary>
    [Fact]
    public void With_every_tool_bar_button_shown_the_horn_and_lift_cover_no_other_widget()
    {
        var gm = Play(6); // the seeder: work, detach, seed, lift and horn all show
        var seeder = gm.extraVehicle!.GetComponent<Seeder>()!;
        // The seeder has to be mounted first, as the check below needs its buttons shown.
        BackOnto(gm.Player!, seeder.SceneObject, () => seeder.IsMounted);
        RunSeconds(3f);
        Assert.True(Shown(gm.liftButton) && Shown(gm.hornButton) && Shown(gm.seedButton) && Shown(gm.taskButton) && Shown(gm.DetachingButton));

        foreach (var widget in Ui.ListInteractables())
        {
            // Each widget still gets a press at its centre, the new ones included.
            var hit = Ui.Raycast(widget.ScreenCenter);
            // The hit may be a child of the widget, such as a label, so ancestry is tested and not
            // identity.
            Assert.True(hit != null && hit.SceneObject.Transform.IsChildOf(widget.Object.Transform), $"{widget.Name} is pressed at its centre (hit {hit?.SceneObject.Name})");
        }
        var horn = gm.hornButton!.GetComponent<RectTransform>()!.ScreenRect;
        var lift = gm.liftButton!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var widget in Ui.ListInteractables())
        {
            // The two buttons would overlap themselves, and their overlap with the camera's drag
            // area is not counted. The loop above still checks that presses reach the buttons.
            if (widget.Object == gm.hornButton || widget.Object == gm.liftButton || widget.Name == "CameraDragArea") continue;
            var rect = widget.Object.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(rect.Overlaps(horn), $"the horn button covers {widget.Name}");
            Assert.False(rect.Overlaps(lift), $"the lift button covers {widget.Name}");
        }
    }
}
