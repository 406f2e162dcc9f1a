using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Core;

/// <summary>
/// The level's note box: a message, an OK button that closes it and an action button. It sits on an
/// object that stays active (the canvas), so it is attached even while the box itself is hidden.
/// </summary>
public sealed class NotePanel : Behaviour, INotePanel
{
    public SceneObject? box;
    public Label? text;
    public Button? okButton;
    public Button? actionButton;

    public bool IsShown => box != null && box.ActiveInHierarchy;

    [NonSerialized] int covers;
    [NonSerialized] bool heldBack;

    /// <summary>Whether a panel over the game (pause, outcome, map) is holding an open note back.</summary>
    public bool HeldBack => heldBack;

    protected override void Awake()
    {
        Notification.Attach(this);
        if (okButton != null) okButton.OnClick.AddListener(Hide);
        if (actionButton != null) actionButton.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy() => Notification.Detach(this);

    public void Show()
    {
        if (covers > 0) { heldBack = true; return; }
        if (box != null) box.SetActive(true);
    }

    public void Hide()
    {
        heldBack = false;
        if (box != null) box.SetActive(false);
    }

    /// <summary>A panel over the game came up: an open note waits behind it, out of sight and out of reach.</summary>
    public void Cover()
    {
        if (covers++ > 0 || box == null || !box.ActiveSelf) return;
        heldBack = true;
        box.SetActive(false);
    }

    /// <summary>The panel went: a note it held back shows again, as it was.</summary>
    public void Uncover()
    {
        if (covers == 0 || --covers > 0 || !heldBack) return;
        heldBack = false;
        if (box != null) box.SetActive(true);
    }

    public void SetMessage(string richText)
    {
        if (text != null) text.Text = richText;
    }

    public void ShowButtons(bool plain, bool action)
    {
        if (okButton != null) okButton.SceneObject.SetActive(plain);
        if (actionButton != null) actionButton.SceneObject.SetActive(action);
        // Two buttons stand side by side; one alone stands in the middle of the box.
        Place(okButton, plain && action ? -ButtonOffset : 0f);
        Place(actionButton, plain && action ? ButtonOffset : 0f);
    }

    /// <summary>How far each of two buttons stands from the box's middle.</summary>
    public const float ButtonOffset = 80f;

    static void Place(Button? button, float x)
    {
        var rt = button?.SceneObject.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }

    public void AddActionListener(Action listener)
    {
        if (actionButton != null) actionButton.OnClick.AddListener(listener);
    }

    public void RemoveActionListener(Action listener)
    {
        if (actionButton != null) actionButton.OnClick.RemoveListener(listener);
    }
}

/// <summary>On a panel that holds the game (pause, complete, failed, the farm map): while it is up the level's note box keeps out of sight.</summary>
public sealed class NoteCover : Behaviour
{
    public NotePanel? Notes;

    protected override void OnEnable() => Notes?.Cover();

    protected override void OnDisable() => Notes?.Uncover();
}
