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

    protected override void Awake()
    {
        Notification.Attach(this);
        if (okButton != null) okButton.OnClick.AddListener(Hide);
        if (actionButton != null) actionButton.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy() => Notification.Detach(this);

    public void Show()
    {
        if (box != null) box.SetActive(true);
    }

    public void Hide()
    {
        if (box != null) box.SetActive(false);
    }

    public void SetMessage(string richText)
    {
        if (text != null) text.Text = richText;
    }

    public void ShowButtons(bool plain, bool action)
    {
        if (okButton != null) okButton.SceneObject.SetActive(plain);
        if (actionButton != null) actionButton.SceneObject.SetActive(action);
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
