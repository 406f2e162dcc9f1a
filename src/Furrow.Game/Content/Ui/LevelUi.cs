/*
 * Builds the level's canvas in code and stores the panels, labels and buttons in the game
 * manager's fields, with most presses bound directly to the manager's methods. Build runs one
 * helper per screen, and their order matters twice: later panels draw over earlier ones, and later
 * steps read fields that earlier ones set, such as GamePlayPanel and progressbar. The briefing,
 * pause, complete, failed, loading, watch-video and note panels are built complete and then
 * hidden, so showing them is left to whoever holds the references. The gameplay panel also gets
 * three control layouts, listed in gm.Controls.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// The level scene's screens: the gameplay HUD with both control layouts, and the briefing, pause,
/// complete, failed, loading, watch-video, note, backdrop and fade panels, wired to the game manager.
/// Every widget has its own object name; the desktop's keys press them by name.
/// </summary>
public static class LevelUi
{
    /// <summary>How fast the pedal and steering buttons move their axes (units per second).</summary>
    public const float PedalSensitivity = 3f;
    /// <summary>
    /// At 4 units a second an axis goes from 0 to 1 in a quarter of a second, against a third for
    /// the pedals.
    /// </summary>
    public const float SteerSensitivity = 4f;

    /// <summary>
    /// Reads gm.fieldManager and gm.env while building, so both have to be set before the call: the
    /// progress caption keeps the field manager it is given here, and without env there is no map.
    /// </summary>
    public static Canvas Build(GameManager gm)
    {
        var canvas = UiKit.Canvas("LevelCanvas");
        var root = canvas.SceneObject;

        // The backdrop goes first so every other panel draws over it.
        gm.BackGroundPanel = UiKit.FullPanel(root, "BackGroundPanel", new Color(0.05f, 0.07f, 0.05f, 0.6f));
        // Created first for its place in the drawing order, but not shown yet.
        gm.BackGroundPanel.SetActive(false);

        // Has to run before the economy and the note wiring below, which look up GamePlayPanel and
        // progressbar on the manager.
        BuildGameplay(root, gm);
        BuildBriefing(root, gm);
        EconomyUi.Build(root, gm);
        // Notes draw over the market panel (a sale says what it paid) but under the pause, complete and
        // failed panels, which hold the game still: a note left open sits dimmed behind them.
        var notes = BuildNotes(root, gm);
        // The strip was made with the progress bar, before the notes existed, so it gets the note
        // box's rectangle only now.
        var levelStrip = gm.progressbar?.GetComponent<LevelStrip>();
        if (levelStrip != null) levelStrip.note = notes.box?.GetComponent<RectTransform>();
        BuildPause(root, gm);
        BuildComplete(root, gm);
        BuildFailed(root, gm);
        // A note left open (a tutorial step, a sale) waits out of sight while one of these is up.
        var holders = new[] { gm.PausePanel, gm.levelCompletePanel, gm.levelFailedPanel, gm.GamePlayPanel?.Transform.Find(MiniMapWidgets.OverviewName)?.SceneObject };
        // Any of the four can be null, and the map overview is when no map was built; those are
        // skipped. This has to follow the pause, complete and failed builders, which set the
        // fields the array was filled from.
        foreach (var holder in holders)
            if (holder != null) holder.AddComponent<NoteCover>().Notes = notes;
        // This panel and the loading panel come after the notes, so they draw over an open one
        // without needing a NoteCover.
        BuildWatchVideo(root, gm);
        BuildLoading(root, gm);

        // Added last so that a fade covers every panel, the loading panel included.
        var fader = UiKit.FullPanel(root, "Fader", Color.Black);
        var image = fader.GetComponent<Image>()!;
        // The image spans the whole canvas above everything else; as a raycast target it would
        // catch the presses meant for the buttons below.
        image.RaycastTarget = false;
        fader.AddComponent<UIFader>().img = image;
        gm.Fader = fader;
        return canvas;
    }

    /// <summary>
    /// Fills the always-present HUD: counters, progress strip, tool bar, control layouts and map.
    /// The panel is stored on the manager first, and unlike the other screens it is not hidden at
    /// the end.
    /// </summary>
    static void BuildGameplay(SceneObject root, GameManager gm)
    {
        var panel = UiKit.Group(root, "GamePlayPanel");
        gm.GamePlayPanel = panel;

        // The left column stacks with gaps of 8: this box ends at 16 + 48 = 64 and the cash panel
        // starts at 72. The fuel gauge continues the same column at 124, so a change of height
        // here moves the ones below too.
        var counter = UiKit.Box(panel, "LevelCounter", UiKit.TopLeft, new Vector2(16, 16), new Vector2(190, 48), UiKit.PanelColor, false);
        UiKit.Text(counter, "LevelText", "LEVEL: 1", 26f);
        gm.levelCounter = counter;

        var cash = UiKit.Box(panel, "CashPanel", UiKit.TopLeft, new Vector2(16, 72), new Vector2(190, 44), UiKit.PanelColor, false);
        UiKit.Text(cash, "CashCaption", "CASH", 18f, UiKit.MiddleLeft, new Vector2(12, 0), new Vector2(70, 40), TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        gm.TotalCash = UiKit.Text(cash, "CashText", "0", 24f, UiKit.MiddleRight, new Vector2(-12, 0), new Vector2(110, 40), TextAnchor.MiddleRight);

        // The briefing on top, the field progress in its own strip below it with a caption of what it counts.
        // The strip fits itself to the level's text (LevelStrip): wider, then taller, for a long one.
        var bar = UiKit.Box(panel, "ProgressBar", UiKit.TopCenter, new Vector2(0, 16), new Vector2(LevelStrip.Width, LevelStrip.Height), UiKit.PanelColor, false);
        // The width between the strip's side margins; the fill and the half-way mark both derive
        // from it.
        float barWidth = LevelStrip.Width - 2 * LevelStrip.BarMargin;
        var fill = UiKit.Box(bar, "ProgressFill", UiKit.BottomLeft, new Vector2(LevelStrip.BarMargin, -6), new Vector2(barWidth, 24), new Color(0.3f, 0.75f, 0.3f, 0.9f), false);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        // Filled horizontally, so FillAmount maps straight to a point along the bar, and 0.5 ends
        // at the half-way mark.
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        // Given the strip's width less a text margin on each side, so wrapped lines stay inside
        // the box.
        var barText = UiKit.Text(bar, "ProgressText", "", 16f, UiKit.TopCenter, new Vector2(0, 4), new Vector2(LevelStrip.Width - 2 * LevelStrip.TextMargin, LevelStrip.TextHeight));
        barText.Wrap = true;
        // Lets the font size vary between MinSize and MaxSize to suit the text, so the 16 passed
        // above is not a fixed size.
        barText.BestFit = true;
        barText.MinSize = LevelStrip.MinSize;
        barText.MaxSize = LevelStrip.MaxSize;
        // More than half of a field finishes its stage: the mark shows where that is on the bar.
        var half = UiKit.Box(bar, "ProgressGoal", UiKit.BottomLeft, new Vector2(LevelStrip.BarMargin + barWidth / 2 - 1, -4), new Vector2(2, 28), new Color(1f, 1f, 1f, 0.7f), false);
        var strip = bar.AddComponent<LevelStrip>();
        strip.text = barText;
        strip.fill = fill.GetComponent<RectTransform>();
        // The mark's x is the middle of the bar less 1, which centres its width of 2 there. The
        // strip holds the rectangles of both fill and mark because both depend on its width.
        strip.halfMark = half.GetComponent<RectTransform>();
        // Right-aligned, clear of the half-way mark.
        var caption = UiKit.Text(bar, "ProgressCaption", "", 15f, UiKit.BottomRight, new Vector2(-14, -6), new Vector2(290, 24), TextAnchor.MiddleRight);
        var counts = bar.AddComponent<FieldProgressCaption>();
        counts.label = caption;
        // Copied once, so replacing gm.fieldManager later does not reach this caption.
        counts.fields = gm.fieldManager;
        gm.progressbar = bar;

        // Set in by 96 to leave room for the pause button: 16 margin + 64 button + 16 gap.
        var timer = UiKit.Box(panel, "TimerPanel", UiKit.TopRight, new Vector2(-96, 16), new Vector2(150, 48), UiKit.PanelColor, false);
        gm.TimerText = UiKit.Text(timer, "TimerText", "00 : 00", 26f);

        UiKit.Button(panel, "PauseButton", "II", UiKit.TopRight, new Vector2(-16, 16), new Vector2(64, 48), gm.OnClickPause);
        var speed = UiKit.Box(panel, "SpeedPanel", UiKit.BottomCenter, new Vector2(0, -16), new Vector2(160, 44), UiKit.PanelColor, false);
        var speedText = UiKit.Text(speed, "SpeedText", "0 km/h", 24f);
        // The component sits on the gameplay panel rather than on the small speed box and only
        // refers to the label.
        panel.AddComponent<SpeedDisplay>().label = speedText;

        // The tool bar on the right: machine and view buttons in a row that grows to the left; the lever
        // layout's controller fits its background to the buttons shown.
        var tools = UiKit.Box(panel, "ToolBar", UiKit.MiddleRight, new Vector2(-16, -60), new Vector2(124, 92), new Color(0, 0, 0, 0.25f), false);
        var row = tools.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(10f, 10f, 10f, 10f);
        row.Spacing = 10f;
        row.ChildAlignment = TextAnchor.MiddleRight;
        // One button plus the padding of 10 on each side is 124 × 92, the starting size of the
        // bar. That matches the start, when only VIEW is active.
        var entry = new Vector2(104, 72);
        // The lift and the horn come first, so they join the row on its left and the others keep their places.
        var lift = UiKit.Button(tools, "LiftButton", "LIFT", UiKit.TopLeft, Vector2.Zero, entry, gm.LiftImplement);
        // These buttons are passed Vector2.Zero because the layout group places them; their order
        // of creation is their order in the row, so a new button's place depends on where its line
        // stands.
        var horn = UiKit.Button(tools, "HornButton", "HORN", UiKit.TopLeft, Vector2.Zero, entry, gm.SoundHorn);
        var task = UiKit.Button(tools, "taskButton", "WORK", UiKit.TopLeft, Vector2.Zero, entry, gm.StartStopMachine);
        var detach = UiKit.Button(tools, "DetachingButton", "DETACH", UiKit.TopLeft, Vector2.Zero, entry, gm.AttachmentMachine);
        var seed = UiKit.Button(tools, "seedButton", "SEED", UiKit.TopLeft, Vector2.Zero, entry, gm.ChangeSeed);
        var autoDrive = UiKit.Button(tools, "AutoDriveButton", "AUTO", UiKit.TopLeft, Vector2.Zero, entry, gm.AutoDrive);
        var camera = UiKit.Button(tools, "CameraButton", "VIEW", UiKit.TopLeft, Vector2.Zero, entry, () => gm.NextCameraView());
        // The manager gets the six buttons that start hidden. VIEW stays active and is kept only
        // by the lever layout's controller.
        gm.taskButton = task.SceneObject;
        gm.DetachingButton = detach.SceneObject;
        gm.seedButton = seed.SceneObject;
        gm.autoDriveButton = autoDrive.SceneObject;
        gm.hornButton = horn.SceneObject;
        gm.liftButton = lift.SceneObject;
        // All six are switched off here, after their references are stored; VIEW is the one left
        // showing.
        lift.SceneObject.SetActive(false);
        horn.SceneObject.SetActive(false);
        autoDrive.SceneObject.SetActive(false);
        task.SceneObject.SetActive(false);
        detach.SceneObject.SetActive(false);
        seed.SceneObject.SetActive(false);

        // Sits under the pause button, which ends at 16 + 48 = 64, with a gap of 8.
        UiKit.Button(panel, "ControlSwitchButton", "CONTROLS", UiKit.TopRight, new Vector2(-16, 72), new Vector2(140, 44), gm.SwitchControl);

        // The three layouts are built whatever the player's choice is, so a switch only has to
        // change which one is active.
        var buttons = BuildButtonLayout(panel);
        var handles = UiKit.Group(panel, "HandleControls");
        // The sliders go into the layout group, but the controller goes onto the gameplay panel,
        // so it is not a component of the group hidden below. The list must name every button of
        // the tool bar, because the controller fits the bar's background to these entries; a
        // button added to the row belongs here too.
        HandleWidgets.Build(handles, panel, tools, new[] { lift.SceneObject, horn.SceneObject, task.SceneObject, detach.SceneObject, seed.SceneObject, autoDrive.SceneObject, camera.SceneObject });
        handles.SetActive(false);
        var wheel = WheelWidgets.Build(panel);
        // The position is the layout's index: 0 buttons, 1 lever and slider, 2 wheel. Reordering
        // changes what an index into Controls means.
        gm.Controls = new SceneObject?[] { buttons, handles, wheel };
        // Skipped when the manager has no env; Build then finds no overview under this panel and
        // attaches no NoteCover for it.
        if (gm.env != null) MiniMapWidgets.Build(panel, gm, gm.env);
    }

    /// <summary>
    /// Returns the group so that it can take its place in gm.Controls. Each button only feeds a
    /// named axis and none calls the manager.
    /// </summary>
    static SceneObject BuildButtonLayout(SceneObject panel)
    {
        var layout = UiKit.Group(panel, "ButtonControls");
        // Stretched over the gameplay panel so that the corner anchors below mean the corners of
        // the screen area, not those of a small group.
        layout.GetComponent<RectTransform>()!.Stretch();
        var size = new Vector2(130, 130);
        // The steering pair drives one axis towards -1 and 1, and GO and BRAKE do the same on the
        // vertical one, so a renamed axis has to change in both buttons of its pair.
        UiKit.PressButton(layout, "SteerLeftButton", "<", UiKit.BottomLeft, new Vector2(30, -30), size, AxisNames.Horizontal, -1f, SteerSensitivity);
        UiKit.PressButton(layout, "SteerRightButton", ">", UiKit.BottomLeft, new Vector2(180, -30), size, AxisNames.Horizontal, 1f, SteerSensitivity);
        UiKit.PressButton(layout, "AccelerateButton", "GO", UiKit.BottomRight, new Vector2(-30, -30), new Vector2(120, 180), AxisNames.Vertical, 1f, PedalSensitivity);
        // Offsets count from the right edge: GO covers 30 to 150, BRAKE 170 to 290 and the
        // handbrake starts at 310, which keeps gaps of 20.
        UiKit.PressButton(layout, "BrakeButton", "BRAKE", UiKit.BottomRight, new Vector2(-170, -30), new Vector2(120, 130), AxisNames.Vertical, -1f, PedalSensitivity);
        var handbrake = UiKit.Box(layout, "HandBrakeButton", UiKit.BottomRight, new Vector2(-310, -30), new Vector2(110, 80), UiKit.PedalColor);
        // Built by hand from a box, an axis component and a caption; only the axis is set, with no
        // direction or sensitivity as the press buttons have.
        handbrake.AddComponent<PlatformAxisButton>().axis = AxisNames.Jump;
        UiKit.Text(handbrake, "Caption", "P", 30f);
        return layout;
    }

    /// <summary>
    /// The text starts empty and is kept in gm.levelDescriptionText, to be filled before the panel
    /// is shown.
    /// </summary>
    static void BuildBriefing(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "levelDescriptionPanel", new Color(0, 0, 0, 0.55f));
        var card = UiKit.Box(panel, "BriefingCard", UiKit.Center, Vector2.Zero, new Vector2(720, 380), UiKit.PanelColor);
        UiKit.Text(card, "BriefingTitle", "MISSION", 36f, UiKit.TopCenter, new Vector2(0, 20), new Vector2(600, 50));
        var text = UiKit.Text(card, "BriefingText", "", 24f, UiKit.Center, new Vector2(0, -10), new Vector2(640, 200), TextAnchor.MiddleCenter);
        // The label is 640 wide, so a mission longer than one line has to wrap to stay on the
        // card.
        text.Wrap = true;
        gm.levelDescriptionText = text;
        UiKit.Button(card, "BriefingOkButton", "OK", UiKit.BottomCenter, new Vector2(0, -24), new Vector2(200, 64), gm.OnClickOK);
        gm.levelDescriptionPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// The three buttons are 64 high and 80 apart, which leaves 16 between them; the layout list
    /// follows at 190.
    /// </summary>
    static void BuildPause(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "PausePanel", new Color(0, 0, 0, 0.6f));
        var card = UiKit.Box(panel, "PauseCard", UiKit.Center, Vector2.Zero, new Vector2(480, 460), UiKit.PanelColor);
        UiKit.Text(card, "PauseTitle", "PAUSED", 40f, UiKit.TopCenter, new Vector2(0, 20), new Vector2(400, 60));
        UiKit.Button(card, "ResumeButton", "RESUME", UiKit.Center, new Vector2(0, -40), new Vector2(280, 64), gm.OnClickResume);
        UiKit.Button(card, "PauseRestartButton", "RESTART", UiKit.Center, new Vector2(0, 40), new Vector2(280, 64), gm.OnClickRestart);
        UiKit.Button(card, "PauseHomeButton", "HOME", UiKit.Center, new Vector2(0, 120), new Vector2(280, 64), gm.OnClickHome);
        // Below the buttons: the control layout, as a list that lets presses through to the buttons above.
        UiKit.Text(card, "ControlLayoutCaption", "CONTROLS", 20f, UiKit.Center, new Vector2(-150, 190), new Vector2(120, 44), TextAnchor.MiddleRight);
        // Made before the dropdown because its Choose method is the dropdown's callback; the
        // dropdown is then handed back to it. Setting gm last is in time, since DropdownWidget
        // adds the listener only after the options and Choose then waits for a pick.
        var choice = card.AddComponent<ControlLayoutChoice>();
        var layouts = DropdownWidget.Build(card, "ControlLayoutDropdown", UiKit.Center, new Vector2(50, 190), new Vector2(240, 44), ControlLayoutChoice.Layouts, choice.Choose);
        choice.dropdown = layouts;
        choice.gm = gm;
        gm.PausePanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// The reward line is a child box with its own label, "RewardText", showing 0 until it is
    /// written. No field on the manager points to that label here, so its name and that of
    /// "RewardPanel" are the way to reach it.
    /// </summary>
    static void BuildComplete(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "levelCompletePanel", new Color(0.05f, 0.2f, 0.05f, 0.8f));
        var reward = UiKit.Box(panel, "RewardPanel", UiKit.Center, new Vector2(0, -90), new Vector2(520, 70), UiKit.PanelColor, false);
        UiKit.Text(reward, "RewardText", "REWARD:   0", 34f);
        UiKit.Text(panel, "CompleteTitle", "LEVEL COMPLETE", 48f, UiKit.Center, new Vector2(0, -190), new Vector2(700, 70));
        UiKit.Button(panel, "NextButton", "NEXT", UiKit.Center, new Vector2(0, 10), new Vector2(260, 64), gm.OnClickNext);
        UiKit.Button(panel, "CompleteRestartButton", "RESTART", UiKit.Center, new Vector2(0, 90), new Vector2(260, 64), gm.OnClickRestart);
        UiKit.Button(panel, "CompleteHomeButton", "HOME", UiKit.Center, new Vector2(0, 170), new Vector2(260, 64), gm.OnClickHome);
        gm.levelCompletePanel = panel;
        // The flag is set before the panel is hidden, so it is in place by the time the panel is
        // first shown.
        panel.AddComponent<Services.NativeAdScript>().IsNative = true;
        panel.SetActive(false);
    }

    /// <summary>
    /// Offers the same restart and home handlers as the pause and complete panels, so a change to
    /// either handler affects all three screens.
    /// </summary>
    static void BuildFailed(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "levelFailedPanel", new Color(0.25f, 0.04f, 0.04f, 0.8f));
        UiKit.Text(panel, "FailedTitle", "LEVEL FAILED", 48f, UiKit.Center, new Vector2(0, -150), new Vector2(700, 70));
        UiKit.Button(panel, "FailedRestartButton", "RESTART", UiKit.Center, new Vector2(0, 0), new Vector2(260, 64), gm.OnClickRestart);
        UiKit.Button(panel, "FailedHomeButton", "HOME", UiKit.Center, new Vector2(0, 80), new Vector2(260, 64), gm.OnClickHome);
        gm.levelFailedPanel = panel;
        panel.AddComponent<Services.NativeAdScript>().IsNative = true;
        panel.SetActive(false);
    }

    /// <summary>
    /// Its colour has an alpha of 1, unlike the other full panels, so nothing of the level shows
    /// through while it is up.
    /// </summary>
    static void BuildLoading(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "loadingPanel", new Color(0.05f, 0.05f, 0.05f, 1f));
        UiKit.Text(panel, "LoadingText", "LOADING...", 40f);
        gm.loadingPanel = panel;
        panel.SetActive(false);
    }

    static void BuildWatchVideo(SceneObject root, GameManager gm)
    {
        var panel = UiKit.FullPanel(root, "WatchVideoPanel", new Color(0, 0, 0, 0.7f));
        UiKit.Text(panel, "WatchVideoText", "Watch a video for a reward?", 32f, UiKit.Center, new Vector2(0, -80), new Vector2(700, 60));
        // CLOSE uses OnClickResume, the handler behind RESUME on the pause panel, so whatever that
        // does has to suit both panels.
        UiKit.Button(panel, "WatchVideoCloseButton", "CLOSE", UiKit.Center, new Vector2(0, 40), new Vector2(240, 64), gm.OnClickResume);
        gm.WatchVideoPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Returns the NotePanel so that Build can link it to the progress strip and to the covers.
    /// </summary>
    static NotePanel BuildNotes(SceneObject root, GameManager gm)
    {
        // A light card with dark words: the notes' markup colours (red, blue) read on it, where the
        // pure blue of a place name vanished into the dark HUD colour.
        var panel = UiKit.Box(root, "Notificationpanel", UiKit.TopCenter, new Vector2(0, 110), new Vector2(640, 150), UiKit.Cream);
        var text = UiKit.Text(panel, "NotificationText", "", 22f, UiKit.TopCenter, new Vector2(0, 10), new Vector2(600, 80), color: UiKit.DarkText);
        text.Wrap = true;
        // Added to the root and not to the box, so hiding the box does not switch off the
        // component that has to show it again.
        var notes = root.AddComponent<NotePanel>();
        notes.box = panel;
        notes.text = text;
        // Both buttons start with empty handlers, so a press does nothing by itself; NotePanel
        // holds them. At 80 either side of the centre and 140 wide they stand 20 apart.
        notes.okButton = UiKit.Button(panel, "NoteOkButton", "OK", UiKit.BottomCenter, new Vector2(-80, -10), new Vector2(140, 48), () => { });
        notes.actionButton = UiKit.Button(panel, "NoteActionButton", "GO", UiKit.BottomCenter, new Vector2(80, -10), new Vector2(140, 48), () => { });
        gm.Notificationpanel = panel;
        // The manager's field and notes.box are the same object, so hiding it through either one
        // hides it for both.
        panel.SetActive(false);
        return notes;
    }
}
