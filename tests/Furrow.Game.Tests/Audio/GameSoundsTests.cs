/*
 * Checks the synthesised clips as raw samples and checks that levels share them. The first class
 * calls each factory by name and scans the whole sample array for level and clean joins. The
 * second recomputes the music bed from sines and compares it with the clip. The third restarts a
 * level through its own buttons and compares the clips its audio sources hold before and after.
 */
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Audio;

/// <summary>The clips made in code: audible, never clipped, one-shots that start and end quietly, loops that wrap without a click.</summary>
[Collection("Engine")] // the clips are made once per process and kept in statics the level scenes share
public class GameSoundsTests
{
    /// <summary>
    /// The flag says whether the clip loops and so which join test applies. A name added here also
    /// needs an arm in Make, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string, bool> Clips => new()
    {
        { nameof(GameSounds.Click), false },
        { nameof(GameSounds.CheckPoint), false },
        { nameof(GameSounds.Celebration), false },
        { nameof(GameSounds.HitchClunk), false },
        { nameof(GameSounds.Horn), false },
        { nameof(GameSounds.MusicBed), true },
        { nameof(GameSounds.EngineHum), true },
    };

    static AudioClip Make(string name) => name switch
    {
        nameof(GameSounds.Click) => GameSounds.Click(),
        nameof(GameSounds.CheckPoint) => GameSounds.CheckPoint(),
        nameof(GameSounds.Celebration) => GameSounds.Celebration(),
        nameof(GameSounds.HitchClunk) => GameSounds.HitchClunk(),
        nameof(GameSounds.Horn) => GameSounds.Horn(),
        nameof(GameSounds.MusicBed) => GameSounds.MusicBed(),
        nameof(GameSounds.EngineHum) => GameSounds.EngineHum(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_unclipped_and_joins_cleanly(string name, bool loops)
    {
        var clip = Make(name);
        var s = clip.Samples;
        Assert.True(clip.Frames > 0);
        float peak = 0f, largestStep = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Checked first, because a NaN would spoil the peak and the step measured from it.
            Assert.True(float.IsFinite(s[i]), $"{name} sample {i} is a number");
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 0.05f, 1f);
        if (loops)
        {
            // Wrapping from the last sample to the first is no bigger a jump than the clip makes anywhere else.
            float wrap = MathF.Abs(s[0] - s[^1]);
            // The allowance scales with the clip's own steepest step, so a loud or bright loop may
            // wrap with a larger jump than a soft one.
            Assert.True(wrap <= largestStep * 1.5f, $"{name} wraps with a jump of {wrap:0.0000} (largest step {largestStep:0.0000})");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name} starts and ends quietly");
            Assert.InRange(clip.Length, 0.02f, 3f);
        }
    }
}

/// <summary>The music bed's stepped oscillators stay on the exact sines over the whole loop.</summary>
public class MusicBedTests
{
    /// <summary>
    /// Rebuilds every 97th sample directly from its index, so an error that builds up from sample
    /// to sample in the clip would show as a growing gap.
    /// </summary>
    [Fact]
    public void The_bed_is_the_four_cross_fading_chords_to_the_last_sample()
    {
        float[][] chords =
        {
            new[] { 110.00f, 220.00f, 261.63f, 329.63f },
            new[] { 87.31f, 174.61f, 220.00f, 261.63f },
            new[] { 130.81f, 196.00f, 261.63f, 329.63f },
            new[] { 98.00f, 196.00f, 246.94f, 293.66f },
        };
        var clip = GameSounds.MusicBed();
        var s = clip.Samples;
        int frames = s.Length;
        Assert.Equal((int)(GameSounds.MusicSeconds * clip.SampleRate), frames);
        float worst = 0f;
        for (int i = 0; i < frames; i += 97)
        {
            double exact = 0;
            for (int k = 0; k < chords.Length; k++)
            {
                // Chord k peaks at k quarters of the loop and fades to nothing one quarter either
                // side, with the distance measured round the loop. At 7/8 of the loop the position
                // is 3.5: chord 3 is 0.5 away, chord 0 is min(3.5, 0.5) = 0.5 away, and each
                // weighs 0.5.
                double d = Math.Abs((double)i / frames * chords.Length - k);
                double weight = Math.Max(0, 1 - Math.Min(d, chords.Length - d));
                foreach (var note in chords[k])
                {
                    // The phase is in cycles. Rounding gives each note a whole number of cycles
                    // over the loop, so it ends where it began.
                    double phase = Math.Round(note * GameSounds.MusicSeconds) / frames * i;
                    exact += (Math.Sin(phase * Math.Tau) + 0.3 * Math.Sin(2 * phase * Math.Tau)) * weight * 0.035;
                }
            }
            worst = MathF.Max(worst, MathF.Abs(s[i] - (float)exact));
        }
        Assert.True(worst < 1e-6f, $"the bed strays {worst:E2} from the exact chords");
    }
}

/// <summary>A level's sounds are made once: building the level again reuses the clips, it does not synthesise new ones.</summary>
[Collection("Engine")]
public class SharedClipTests : GameplayTest
{
    /// <summary>
    /// Inactive objects count too, so a sound whose object is still switched off is included.
    /// </summary>
    static List<AudioClip> ClipsInScene()
    {
        var sources = new List<AudioSource>();
        SceneObject.FindObjectsOfType(sources, includeInactive: true);
        return sources.Where(s => s.Clip != null).Select(s => s.Clip!).Distinct().ToList();
    }

    [Fact]
    public void A_restarted_level_plays_the_clips_it_played_before()
    {
        var first = Start(1);
        var before = ClipsInScene();
        Assert.Contains(GameSounds.EngineHum(), before);
        Assert.Contains(GameSounds.Horn(), before);
        Assert.Contains(GameSounds.HitchClunk(), before);

        Tap("BriefingOkButton");
        Tap("PauseButton");
        Tap("PauseRestartButton");
        // The old manager can still be current for some frames after the tap, so the wait is for a
        // different instance, at most 120 frames.
        Assert.True(Host.RunUntil(() => GameManager.instance != null && !ReferenceEquals(GameManager.instance, first), 120, Frame), "the level restarts");
        Host.Frame(Frame);

        var after = ClipsInScene();
        Assert.NotEmpty(after);
        // A clip synthesised anew for the second level would be missing from the first list and
        // fail here.
        Assert.All(after, clip => Assert.Contains(clip, before));
    }
}
