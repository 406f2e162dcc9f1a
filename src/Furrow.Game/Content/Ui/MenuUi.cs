/*
 * Builds the whole menu canvas in code and returns the MenuManager that runs it. Build adds the
 * manager to the object it is given, puts the title on a new canvas and then calls one builder per
 * screen. Most builders wire their buttons to the manager or to a component on their own panel,
 * and return the panel's root for Build to store on the manager. The manager has to exist first,
 * because the builders take its methods as click handlers and leave references on it. The privacy
 * notice stands apart: the manager is given no reference to it, and a stored preference decides
 * whether it shows.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// The menu's screens over the farm backdrop: the title, the main panel (PLAY, SETTINGS, QUIT and a
/// ticker of farm tips), the level strip, the settings, the quit question, the loading bar and the
/// privacy notice. Every widget has its own object name; the desktop's keys press them by name.
/// </summary>
public static class MenuUi
{
    /// <summary>
    /// Distance between the centres of neighbouring level buttons. With buttons 180 wide it leaves
    /// a gap of 40, and the selector frame, 20 wider than a button, must still fit inside it.
    /// </summary>
    public const float LevelSpacing = 220f;
    public const float LevelButtonWidth = 180f;
    /// <summary>
    /// Shows exactly five level slots (5 × 220 = 1100). The viewport, the scrollbar track, the
    /// bar's handle share and LevelSelection's ViewportWidth all take it from here, so they stay in
    /// step.
    /// </summary>
    public const float StripWidth = 1100f;

    static readonly Color Wood = UiKit.MenuWood;
    static readonly Color Cream = UiKit.Cream;
    static readonly Color Shade = new(0.04f, 0.06f, 0.03f, 0.55f);
    static readonly Color SelectorColor = new(1f, 0.95f, 0.55f, 1f);

    /// <summary>Tips that scroll along the foot of the main panel.</summary>
    public const string TickerText =
        "Plough, sow, spray and harvest 20 levels of farm work   •   Back onto a machine to hitch it, WORK switches it on   •   " +
        "Keep out of the pond and do not spill the load   •   The combine can drive its own rows once it is in a ripe field   •   ";

    /// <summary>
    /// Later siblings draw on top, so the order of the builder calls matters: the quit, loading and
    /// privacy panels fill the screen and must come after the title and the ordinary panels to
    /// cover them.
    /// </summary>
    public static MenuManager Build(SceneObject managerObject)
    {
        var menu = managerObject.AddComponent<MenuManager>();
        var canvas = UiKit.Canvas("MenuCanvas");
        var root = canvas.SceneObject;

        // A soft shade at the top and bottom keeps the text readable over the farm.
        UiKit.Box(root, "TitleShade", UiKit.TopCenter, Vector2.Zero, new Vector2(4000, 230), Shade, false);
        var title = UiKit.Text(root, "MenuTitle", GameInfo.Title.ToUpperInvariant(), 110f, UiKit.TopCenter, new Vector2(0, 28), new Vector2(1000, 130), color: Cream);
        title.SceneObject.Name = "MenuTitle";
        UiKit.Text(root, "MenuSubtitle", "PLOUGH  ·  SOW  ·  HARVEST", 28f, UiKit.TopCenter, new Vector2(0, 158), new Vector2(900, 44), color: new Color(0.95f, 0.78f, 0.3f));

        menu.MenuPanel = BuildMain(root, menu);
        menu.LevelSelectionPanel = BuildLevelSelection(root, menu);
        menu.SettingPanel = BuildSettings(root, menu);
        menu.QuitPanel = BuildQuit(root, menu);
        menu.LoadingPanel = BuildLoading(root, menu);
        BuildPrivacy(root);
        // Comes after the panel properties are set, since the manager can only switch panels it
        // already holds. The privacy panel is not among them and keeps the state BuildPrivacy gave
        // it.
        menu.PanelActivity(true, false, false, false, false, false);
        return menu;
    }

    /// <summary>
    /// Returns its panel still active, unlike the builders of the other screens the manager holds.
    /// The three buttons are placed by their top edges: PLAY ends at 86, SETTINGS runs from 104 to
    /// 170 and QUIT starts at 188, which leaves 18 between them.
    /// </summary>
    static SceneObject BuildMain(SceneObject root, MenuManager menu)
    {
        var panel = UiKit.Group(root, "MenuPanel");
        var column = UiKit.Box(panel, "MainButtons", UiKit.Center, new Vector2(0, 70), new Vector2(420, 300), Color.Clear, false);
        MenuButton(column, "PlayButton", "PLAY", new Vector2(0, 0), new Vector2(380, 86), menu.OnclickPlay, UiKit.ButtonColor, 40f);
        MenuButton(column, "SettingsButton", "SETTINGS", new Vector2(0, 104), new Vector2(320, 66), menu.OnClickSetting, Cream, 28f);
        MenuButton(column, "QuitButton", "QUIT", new Vector2(0, 188), new Vector2(320, 66), menu.ShowQuit, Cream, 28f);

        var strip = UiKit.Box(panel, "TickerStrip", UiKit.BottomCenter, Vector2.Zero, new Vector2(4000, 46), Shade, false);
        strip.AddComponent<RectMask>();
        // The strip is 4000 wide and centred, so on a canvas 1280 wide its left edge lies 1360
        // beyond the screen's. A start of 1400 therefore puts the text 40 in from the visible left
        // edge.
        var ticker = UiKit.Text(strip, "MenuTicker", TickerText, 22f, UiKit.MiddleLeft, new Vector2(1400, 0), new Vector2(2600, 40), TextAnchor.MiddleLeft, Cream);
        // With the pivot on the left edge, the label's x position is where its text begins,
        // whatever the label's width.
        ticker.RectTransform.Pivot = new Vector2(0f, 0.5f);
        ticker.SceneObject.AddComponent<ScrollingLabel>();
        ServicesUi.BuildMenuLinks(panel);
        return panel;
    }

    static SceneObject BuildLevelSelection(SceneObject root, MenuManager menu)
    {
        var panel = UiKit.Group(root, "LevelSelectionPanel");
        var board = UiKit.Box(panel, "LevelBoard", UiKit.Center, new Vector2(0, 70), new Vector2(1200, 400), Wood);
        UiKit.Text(board, "LevelHeader", "CHOOSE A LEVEL", 34f, UiKit.TopCenter, new Vector2(0, 14), new Vector2(800, 48), color: Cream);

        var viewport = UiKit.Box(board, "LevelStrip", UiKit.TopCenter, new Vector2(0, 74), new Vector2(StripWidth, 200), new Color(0f, 0f, 0f, 0.25f));
        viewport.AddComponent<RectMask>();
        var content = viewport.CreateChild("LevelContent");
        var contentRt = content.AddComponent<RectTransform>();
        // One full slot per level, so the first and last buttons keep half a slot minus half a
        // button, 20, to the ends. Twenty levels would make it 4400 wide.
        contentRt.Place(UiKit.MiddleLeft, Vector2.Zero, new Vector2(LevelCatalog.LevelCount * LevelSpacing, 200));
        // Created before the buttons because their click handlers capture it.
        var selection = panel.AddComponent<LevelSelection>();
        selection.scrollContent = contentRt;
        selection.ViewportWidth = StripWidth;

        // The selector goes first so it draws behind the buttons, as a frame round the chosen one.
        var selector = UiKit.Box(content, "LevelSelector", UiKit.MiddleLeft, new Vector2(LevelX(1), 0), new Vector2(LevelButtonWidth + 20, 180), SelectorColor, false);
        // LevelX gives centres, so the selector and the buttons both need a centred pivot; the
        // same x then lines them up.
        selector.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        selection.Selector = selector.GetComponent<RectTransform>();
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each
            // button would pass the value left after the loop, LevelCount + 1.
            int chosen = level;
            var button = UiKit.Button(content, MenuScene.LevelButtonName(level), level.ToString(CultureInfo.InvariantCulture),
                UiKit.MiddleLeft, new Vector2(LevelX(level), 0), new Vector2(LevelButtonWidth, 160), () => selection.OnClickLevel(chosen));
            button.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            // Fetched before the caption and lock labels are added below, so it cannot pick up one
            // of those.
            var number = button.GetComponentInChildren<Label>()!;
            number.FontSize = 64f;
            // The number takes 18 to 108 of the tile's 160 height and the caption below it 110 to
            // 144, so the two do not overlap.
            number.RectTransform.Place(UiKit.TopCenter, new Vector2(0, 18), new Vector2(LevelButtonWidth, 90));
            UiKit.Text(button.SceneObject, "LevelCaption", "LEVEL", 22f, UiKit.BottomCenter, new Vector2(0, -16), new Vector2(LevelButtonWidth, 34), color: UiKit.DarkText);
            // Created for each level whether or not it is open; nothing in this loop reads the
            // player's progress. Level 7 reads "7" with "LOCKED" on the line below.
            var lockText = UiKit.Text(button.SceneObject, "LevelLock", level.ToString(CultureInfo.InvariantCulture) + "\nLOCKED", 26f, UiKit.Center, Vector2.Zero, new Vector2(LevelButtonWidth, 120), color: Cream);
            lockText.Wrap = true;
            // The locked look is the button's own colour; the tint stays plain.
            var colors = button.Colors;
            colors.Disabled = Color.White;
            button.Colors = colors;
            // Added in rising order, so the button of a level sits at index level - 1.
            selection.LevelButtons.Add(button);
        }

        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = contentRt;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        // The strip ends at 74 + 200 = 274 and this track fills 284 to 298. PLAY, the taller
        // button of the bottom row, starts at 400 - 20 - 72 = 308.
        var barTrack = UiKit.Box(board, "LevelScrollbar", UiKit.TopCenter, new Vector2(0, 284), new Vector2(StripWidth, 14), new Color(0f, 0f, 0f, 0.35f));
        var handle = UiKit.Box(barTrack, "LevelScrollHandle", UiKit.Center, Vector2.Zero, Vector2.Zero, Cream, false);
        var bar = barTrack.AddComponent<Scrollbar>();
        bar.HandleRect = handle.GetComponent<RectTransform>();
        bar.TargetGraphic = handle.GetComponent<Image>();
        bar.Direction = SliderDirection.LeftToRight;
        // The share of the content that is visible at once: with 20 levels, 1100 / 4400 = 0.25.
        // Fewer than five levels would push it above 1.
        bar.Size = StripWidth / (LevelCatalog.LevelCount * LevelSpacing);
        // The bar and the strip follow each other with the bar's value as the share of the content's width scrolled.
        bar.OnValueChanged.AddListener(selection.OnBarMoved);
        // The handler is given no position, so the selection has to read the scrolled place from
        // the content itself.
        scroll.OnValueChanged.AddListener(_ => selection.OnStripScrolled());
        selection.bar = bar;

        // The strip spans -550 to 550 on a board reaching from -600 to 600. An arrow 40 wide
        // centred at 570 fills 550 to 590, just beside it, so a change to StripWidth means moving
        // both arrows. Their vertical centre, 114 + 60 = 174, is also the strip's.
        MenuButton(board, "LevelPrevButton", "<", new Vector2(-570, 114), new Vector2(40, 120), () => selection.StepLevel(-1), Cream, 34f, UiKit.TopCenter);
        MenuButton(board, "LevelNextButton", ">", new Vector2(570, 114), new Vector2(40, 120), () => selection.StepLevel(1), Cream, 34f, UiKit.TopCenter);
        MenuButton(board, "LevelBackButton", "BACK", new Vector2(-170, -20), new Vector2(240, 64), menu.ShowMenu, Cream, 28f, UiKit.BottomCenter);
        MenuButton(board, "LevelPlayButton", "PLAY", new Vector2(170, -20), new Vector2(280, 72), menu.LoadGamePlay, UiKit.ButtonColor, 34f, UiKit.BottomCenter);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The centre of level <paramref name="level"/>'s button in the strip.</summary>
    public static float LevelX(int level) => (level - 1) * LevelSpacing + LevelSpacing / 2f;

    /// <summary>
    /// The volume sliders, the fullscreen caption and the bindings list get fixed starting values
    /// here, not stored ones. Their references go to the SettingsPanel component, which is added
    /// before the widgets so that its click handler can be wired.
    /// </summary>
    static SceneObject BuildSettings(SceneObject root, MenuManager menu)
    {
        var panel = UiKit.Group(root, "SettingPanel");
        var board = UiKit.Box(panel, "SettingsBoard", UiKit.Center, new Vector2(0, 84), new Vector2(1160, 480), Wood);
        UiKit.Text(board, "SettingsHeader", "SETTINGS", 34f, UiKit.TopCenter, new Vector2(0, 14), new Vector2(800, 48), color: Cream);
        var settings = panel.AddComponent<SettingsPanel>();

        var left = UiKit.Box(board, "SoundSettings", UiKit.TopLeft, new Vector2(30, 72), new Vector2(520, 300), Color.Clear, false);
        // The switches fill the row from 0 to 56. The slider rows follow at 76, 130 and 184, each
        // 44 high, so the last ends at 228, just above the address field at 236.
        AudioSwitchesUi.Build(left, UiKit.TopLeft, new Vector2(0, 0), new Vector2(260, 0), new Vector2(240, 56));
        settings.MasterSlider = VolumeSlider(left, "MasterVolumeSlider", "MASTER VOLUME", 76);
        settings.MusicSlider = VolumeSlider(left, "MusicVolumeSlider", "MUSIC VOLUME", 130);
        settings.EffectsSlider = VolumeSlider(left, "EffectsVolumeSlider", "EFFECTS VOLUME", 184);

        var right = UiKit.Box(board, "ScreenSettings", UiKit.TopRight, new Vector2(-30, 72), new Vector2(540, 300), Color.Clear, false);
        var full = MenuButton(right, "FullscreenButton", "FULLSCREEN OFF", new Vector2(0, 0), new Vector2(300, 56), settings.OnClickFullscreen, AudioSwitches.OffColor, 24f, UiKit.TopLeft);
        settings.FullscreenImage = full.GetComponent<Image>();
        settings.FullscreenCaption = full.GetComponentInChildren<Label>();
        UiKit.Text(right, "BindingsHeader", "CONTROLS", 22f, UiKit.TopLeft, new Vector2(0, 70), new Vector2(540, 30), TextAnchor.MiddleLeft, new Color(0.95f, 0.78f, 0.3f));
        // The list ends above the BACK row; a longer list takes a smaller size rather than run into it.
        settings.BindingsText = UiKit.Text(right, "BindingsText", "", 15f, UiKit.TopLeft, new Vector2(0, 102), new Vector2(540, 220), TextAnchor.UpperLeft, Cream);
        settings.BindingsText.Wrap = true;
        // The text shrinks from 15 to 10 at the least, so the list's length still has a limit.
        settings.BindingsText.BestFit = true;
        settings.BindingsText.MinSize = 10f;
        settings.BindingsText.MaxSize = 15f;

        MenuButton(board, "SettingsBackButton", "BACK", new Vector2(30, -20), new Vector2(240, 64), menu.ShowMenu, Cream, 28f, UiKit.BottomLeft);
        // Built before the address field, which needs the object this call returns.
        var services = ServicesUi.BuildSettingsRow(board);
        ServicesUi.BuildAddressField(left, new Vector2(0, 236), 500, services);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The Slider sits on the track itself, so the given name finds the slider; the caption, fill
    /// and handle add a suffix to it. The value y is the top of the caption's row.
    /// </summary>
    static Slider VolumeSlider(SceneObject parent, string name, string caption, float y)
    {
        UiKit.Text(parent, name + "Caption", caption, 20f, UiKit.TopLeft, new Vector2(0, y), new Vector2(220, 44), TextAnchor.MiddleLeft, Cream);
        // The caption is 44 high and the track 20, so an offset of 12 centres the track on it (12
        // + 10 = 22).
        var track = UiKit.Box(parent, name, UiKit.TopLeft, new Vector2(220, y + 12), new Vector2(280, 20), new Color(0f, 0f, 0f, 0.4f));
        var fill = UiKit.Box(track, name + "Fill", UiKit.MiddleLeft, Vector2.Zero, new Vector2(0, 0), UiKit.ButtonColor, false);
        var fillRt = fill.GetComponent<RectTransform>()!;
        // Anchored to the track's corners, the fill takes its extent from the track and not from
        // its own zero size.
        fillRt.SetAnchors(Vector2.Zero, Vector2.One);
        var handle = UiKit.Box(track, name + "Handle", UiKit.Center, Vector2.Zero, new Vector2(24, 16), Cream, false);
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.Direction = SliderDirection.LeftToRight;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillRt;
        slider.HandleRect = handle.GetComponent<RectTransform>();
        // Set once the range is known, at its upper end, and without raising the change event, so
        // building the menu does not count as the player moving a slider.
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    static SceneObject BuildQuit(SceneObject root, MenuManager menu)
    {
        var panel = UiKit.FullPanel(root, "QuitPanel", new Color(0f, 0f, 0f, 0.55f));
        var card = UiKit.Box(panel, "QuitCard", UiKit.Center, new Vector2(0, 40), new Vector2(620, 260), Wood);
        UiKit.Text(card, "QuitText", "Leave the farm for now?", 34f, UiKit.TopCenter, new Vector2(0, 40), new Vector2(560, 60), color: Cream);
        UiKit.Text(card, "QuitNote", "Your progress and settings are kept.", 22f, UiKit.TopCenter, new Vector2(0, 100), new Vector2(560, 34), color: Cream);
        var yes = MenuButton(card, "QuitYesButton", "YES", new Vector2(-130, -28), new Vector2(200, 64), menu.OnClickYES, Cream, 28f, UiKit.BottomCenter);
        var no = MenuButton(card, "QuitNoButton", "NO", new Vector2(130, -28), new Vector2(200, 64), menu.OnClickNO, UiKit.ButtonColor, 28f, UiKit.BottomCenter);
        panel.SetActive(false);
        // The quit question carries an advert: its buttons wait for it; the self-promotion banner shows under it.
        panel.AddComponent<Services.PanelAdvert>().Buttons.AddRange(new Selectable[] { yes, no });
        return panel;
    }

    static SceneObject BuildLoading(SceneObject root, MenuManager menu)
    {
        var panel = UiKit.FullPanel(root, "LoadingPanel", new Color(0.05f, 0.08f, 0.04f, 0.9f));
        UiKit.Text(panel, "LoadingTitle", "LOADING THE FARM...", 40f, UiKit.Center, new Vector2(0, -50), new Vector2(900, 60), color: Cream);
        // Leaves a border of 4 round the fill: 8 more than its full width, and 36 high against 28.
        // The fill starts 4 in from the left with no width, which agrees with the "0 %" below.
        // Taking the width from the manager keeps the frame right if that width changes.
        var bar = UiKit.Box(panel, "LoadingBar", UiKit.Center, new Vector2(0, 30), new Vector2(menu.LoadingFillWidth + 8, 36), new Color(0f, 0f, 0f, 0.6f), false);
        var fill = UiKit.Box(bar, "LoadingBarFill", UiKit.MiddleLeft, new Vector2(4, 0), new Vector2(0, 28), UiKit.ButtonColor, false);
        menu.LoadingFill = fill.GetComponent<RectTransform>();
        menu.LoadingPercent = UiKit.Text(panel, "LoadingPercent", "0 %", 24f, UiKit.Center, new Vector2(0, 80), new Vector2(300, 40), color: Cream);
        panel.SetActive(false);
        return panel;
    }

    static void BuildPrivacy(SceneObject root)
    {
        var panel = UiKit.FullPanel(root, "PrivacyPanel", new Color(0f, 0f, 0f, 0.7f));
        // The with expression makes an opaque copy, so the shared Wood colour keeps its own alpha.
        var card = UiKit.Box(panel, "PrivacyCard", UiKit.Center, Vector2.Zero, new Vector2(900, 480), Wood with { A = 1f });
        UiKit.Text(card, "PrivacyTitle", "YOUR PRIVACY", 34f, UiKit.TopCenter, new Vector2(0, 20), new Vector2(800, 50), color: Cream);
        var text = UiKit.Text(card, "PrivacyText", PrivacyText(), 21f, UiKit.TopCenter, new Vector2(0, 80), new Vector2(820, 300), TextAnchor.UpperLeft, Cream);
        text.Wrap = true;
        // Placed on the canvas root, not on the panel, so hiding the panel does not switch this
        // component off.
        var policy = root.AddComponent<PrivacyPolicy>();
        policy.privacyPanel = panel;
        MenuButton(card, "PrivacyAcceptButton", "ACCEPT", new Vector2(0, -24), new Vector2(260, 64), policy.OnClickAccept, UiKit.ButtonColor, 30f, UiKit.BottomCenter);
        // Awake has run while the object was built; the stored answer decides again now the panel is wired.
        panel.SetActive(!Prefs.HasKey(PrefsKeys.Privacy));
    }

    /// <summary>What the game keeps and where, named by path.</summary>
    public static string PrivacyText()
    {
        string prefs = Prefs.Location;
        // GetDirectoryName gives null for a root and an empty string for a bare file name; either
        // way the preferences path stands in for the folder. For example "data/prefs.txt" gives
        // "data", while "prefs.txt" gives "prefs.txt".
        string folder = Path.GetDirectoryName(prefs) is { Length: > 0 } dir ? dir : prefs;
        // The log's path is put together here from the preferences folder, so the text holds only
        // while the log is written beside the preferences. The wording is fixed too: a change in
        // what the game stores or sends needs a change here.
        return "Furrow keeps two things, both on this computer in its data folder " + folder + ":\n\n" +
               "•  your preferences and progress (unlocked levels, cash, sound and screen settings) in " + prefs + ";\n" +
               "•  a local event log of what happens in play (levels started, won and lost, buttons such as PLAY), one JSON line an event, in " +
               Path.Combine(folder, Services.NimbusHandler.EventLogFileName) + " (the settings' EVENT LOG switch turns it off).\n\n" +
               "Nothing leaves this machine: the game's adverts are its own pictures, made here, and it fetches nothing unless you give it a configuration address. Delete the folder to forget everything.";
    }

    /// <summary>
    /// The anchor is nullable because a Vector2 such as UiKit.TopCenter cannot be a default
    /// parameter value; leaving it out means top centre.
    /// </summary>
    static Button MenuButton(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick, Color color, float fontSize, Vector2? anchor = null)
    {
        var button = UiKit.Button(parent, name, caption, anchor ?? UiKit.TopCenter, position, size, onClick, color);
        button.GetComponentInChildren<Label>()!.FontSize = fontSize;
        return button;
    }
}
