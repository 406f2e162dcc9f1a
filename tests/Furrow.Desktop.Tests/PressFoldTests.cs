namespace Furrow.Desktop.Tests;

/// <summary>What one button shows the game, frame by frame, from what it did between frames.</summary>
public sealed class PressFoldTests
{
    /// <summary>
    /// Each frame is a token: the events since the last frame in order ('p' press, 'r' release), then
    /// the state read now ('^' held, '_' up). The expected string has one digit per frame: 1 down, 0 up.
    /// </summary>
    [Theory]
    [InlineData("pr_ _", "10")]                 // a tap inside one frame: down for exactly one frame
    [InlineData("p^ r_ _", "100")]              // a click over two frames: once, no second down
    [InlineData("p^ ^ ^ r_ _", "11100")]        // held: down until the release
    [InlineData("prp^ ^ r_", "110")]            // press, release, press in one frame: held from then on
    [InlineData("p^ rp^ ^ r_", "1010")]         // let go and pressed again inside a frame: a second press after an up frame
    [InlineData("pr_ pr_ _ _", "1010")]         // two taps in two frames: two presses
    [InlineData("pr_ rp^ r_ _", "1010")]        // a tap, then a new press held a frame
    [InlineData("prpr_ _", "10")]               // two taps inside one frame count as one
    [InlineData("^ ^ _ ^ _", "11010")]          // a device without events: the state read
    [InlineData("_ _", "00")]
    [InlineData("r_ _", "00")]                  // a stray release presses nothing
    public void A_press_shows_for_at_least_one_frame_and_each_press_once(string frames, string expected)
    {
        var fold = new PressFold();
        var shown = new System.Text.StringBuilder();
        foreach (var token in frames.Split(' '))
        {
            bool held = token[^1] == '^';
            var events = token[..^1];
            shown.Append(fold.Next(held, events.Contains('p'), events.Contains('r')) ? '1' : '0');
        }
        Assert.Equal(expected, shown.ToString());
    }

    [Fact]
    public void Reset_forgets_a_press_waiting_for_its_frame()
    {
        var fold = new PressFold();
        fold.Next(true, true, false);
        Assert.False(fold.Next(true, true, true));   // the second press waits for the next frame
        fold.Reset();
        Assert.False(fold.Next(false, false, false));
        Assert.False(fold.Shown);
    }
}
