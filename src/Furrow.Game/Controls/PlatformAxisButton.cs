using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// A touch widget of the platform's virtual input: while held it reads 1 on its axis ("Jump" for the
/// handbrake), 0 otherwise.
/// </summary>
public sealed class PlatformAxisButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string axis = AxisNames.Jump;
    public float pressedValue = 1f;

    [NonSerialized] bool held;

    public bool IsHeld => held;

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        InputState.Current.SetAxis(axis, pressedValue);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!held) return;
        held = false;
        InputState.Current.SetAxis(axis, 0f);
    }
}
