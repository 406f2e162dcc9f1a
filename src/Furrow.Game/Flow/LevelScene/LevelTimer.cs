using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Flow;

/// <summary>
/// The level's countdown. Once started it shows the time left as "mm : ss" on its caption once a
/// second of game time (so it stands still while the game is paused) and calls its expiry action one
/// second after the caption shows zero. The routine belongs to the owner and ends with it.
/// </summary>
public sealed class LevelTimer
{
    /// <summary>The name the countdown routine runs under on its owner.</summary>
    public const string RoutineName = "LevelCountdown";

    /// <summary>The longest countdown whose captions are all made before it starts.</summary>
    const int PreparedSeconds = 3600;

    static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    readonly Behaviour owner;
    readonly Action expired;
    double endsAt = double.NaN;

    public LevelTimer(Behaviour owner, Action expired)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        this.expired = expired ?? throw new ArgumentNullException(nameof(expired));
    }

    /// <summary>Seconds of game time left on the countdown started last; null before any started.</summary>
    public float? Remaining => double.IsNaN(endsAt) ? null : (float)Math.Max(0.0, endsAt - Time.GameTime);

    /// <summary>Starts a countdown of <paramref name="seconds"/> shown on <paramref name="caption"/> (none when null).</summary>
    public void Start(float seconds, Label? caption) => owner.StartRoutine(Countdown(seconds, caption), RoutineName);

    IEnumerator<object?> Countdown(float seconds, Label? caption)
    {
        endsAt = Time.GameTime + seconds;
        // The captions of the first hour are made before the clock starts, so the running clock
        // builds no strings.
        int made = seconds > 0 ? (int)MathF.Min(MathF.Ceiling(seconds), PreparedSeconds) : 0;
        var captions = new string[made];
        for (int i = 0; i < made; i++) captions[i] = Caption(seconds, i);
        for (int i = 0; seconds > i; i++)
        {
            if (caption != null) caption.Text = i < made ? captions[i] : Caption(seconds, i);
            yield return OneSecond;
        }
        expired();
    }

    /// <summary>"mm : ss" left after tick <paramref name="tick"/> of a <paramref name="seconds"/>-second countdown.</summary>
    public static string Caption(float seconds, int tick)
    {
        float remaining = seconds - (tick + 1);
        int minutes = (int)(remaining / 60f);
        int secs = (int)(remaining % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + secs.ToString("00", CultureInfo.InvariantCulture);
    }
}
