using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>The game's own toast: a short line at the foot of the screen for 2 s of real time.</summary>
public sealed class ToastPanel : Behaviour, IToast
{
    public Label? Text;
    public float Seconds = 2f;

    [NonSerialized] public string LastMessage = "";

    public void Show(string message)
    {
        LastMessage = message;
        if (Text != null) Text.Text = message;
        SceneObject.SetActive(true);
        StopRoutine("Hide");
        StartRoutine(HideLater(), "Hide");
    }

    IEnumerator<object?> HideLater()
    {
        yield return Wait.RealSeconds(Seconds);
        SceneObject.SetActive(false);
    }
}
