using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// First-time instructions through the level's note panel. Only the first level start of a data
/// folder runs the sequence: the stored key says the tutorial has begun, and every later start
/// shows nothing. Each note's GO button moves on to the next note.
/// </summary>
public sealed class TutorialSystem : Behaviour
{
    public const string RoutineName = "GameTutorial";

    public static TutorialSystem? instance;

    /// <summary>The preferences key of the tutorial.</summary>
    public string _name = PrefsKeys.TutorialSystem;
    public int Stage;
    /// <summary>The texts; stage and attachment notes pick their entry by position.</summary>
    public string[] AllText = Array.Empty<string>();

    /// <summary>The texts of this game, in the order the stages and attachment ids use them.</summary>
    public static readonly string[] GameTexts =
    {
        // 0..4: the first level start, one after another.
        "Welcome to the farm! Hold the " + Notification.Yellow("GO") + " pedal (W) to drive forwards and " + Notification.Yellow("BRAKE") + " (S) to stop and reverse. Steer with " + Notification.Yellow("<") + " and " + Notification.Yellow(">") + " (A and D).",
        "Back the tractor onto a machine to hitch it. " + Notification.Yellow("WORK") + " (E) switches the hitched machine on and off.",
        "When the job is done, " + Notification.Yellow("DETACH") + " (Q) unhitches the implement or trailer.",
        Notification.Yellow("VIEW") + " (C) steps through the camera views.",
        "Drag the open view with the mouse to swing the camera round; it eases back when you let go. Good luck!",
        // 5..9: moments of a level (attachment ids 1..5).
        "Hitched! Press " + Notification.Yellow("WORK") + " to start the machine.",
        "Drive over the field with the machine working to finish it.",
        "The trailer is full. Take it to the marked point.",
        "Unload here: stop inside the marker.",
        "Well done. Follow the arrow to the next goal.",
        // 10..12: the later stages of the sequence.
        "Watch the time at the top: finish before it runs out.",
        "Keep out of the water and do not lose the load on the way.",
        "That is all. Enjoy the harvest!",
    };

    static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    [NonSerialized] bool firstStart;

    protected override void Awake()
    {
        instance = this;
        if (AllText.Length == 0) AllText = GameTexts;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (!Prefs.HasKey(_name))
        {
            firstStart = true;
            Stage = 1;
            StartTutorialRoutine();
        }
        SaveStage();
    }

    public void SaveStage()
    {
        DataHandler.dataName = _name;
        DataHandler.Save(Stage);
    }

    public void StartTutorialRoutine()
    {
        StopRoutine(RoutineName);
        StartRoutine(Lessons(), RoutineName);
    }

    /// <summary>The GO button of a tutorial note: the next stage.</summary>
    public void StageIncrement()
    {
        Stage++;
        StartTutorialRoutine();
    }

    /// <summary>A plain note for a moment of the level, chosen by <paramref name="attachmentID"/> 1..5; id 2 also moves the sequence to stage 7.</summary>
    public void Attachment(int attachmentID)
    {
        if (attachmentID < 1 || attachmentID > 5) return;
        Notification.Note(Text(attachmentID + 4));
        if (attachmentID == 2)
        {
            StartTutorialRoutine();
            Stage = 7;
        }
    }

    IEnumerator<object?> Lessons()
    {
        // The key is written in the very frame the sequence begins, so only a run begun on the first
        // level start of this data folder goes on; every later start ends here.
        if (!firstStart)
        {
            yield return OneSecond;
            yield break;
        }
        // The notes wait for the briefing to be confirmed, so they never cover it.
        yield return null;
        var gm = GameManager.instance;
        while (gm != null && gm.isLevelDescription) yield return null;
        switch (Stage)
        {
            case 1: yield return Wait.Seconds(1f); Notification.Note(Text(0), StageIncrement); break;
            case 2: yield return Wait.Seconds(2f); Notification.Note(Text(1), StageIncrement); break;
            case 3: yield return Wait.Seconds(5f); Notification.Note(Text(2), StageIncrement); break;
            case 4: yield return Wait.Seconds(3f); Notification.Note(Text(3), StageIncrement); break;
            case 5: yield return Wait.Seconds(1f); Notification.Note(Text(4)); break;
            case 6: Notification.Note(Text(10)); break;
            case 7: yield return Wait.Seconds(5f); Notification.Note(Text(11)); break;
            case 8: Notification.Note(Text(12)); break;
        }
    }

    string Text(int k) => k < AllText.Length ? AllText[k] : "";
}
