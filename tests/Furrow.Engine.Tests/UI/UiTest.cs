/*
 * Lets UI tests act as a player's pointer: each helper writes a pointer state into the current
 * InputState and then runs a frame, so the event system has handled it when the helper returns.
 * The constructor sets the screen size that the tests' pixel positions rely on.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>A host with input and the UI event system; helpers press and move pointers and run frames.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly InputState Input;
    protected readonly UiEventSystem Ui;

    protected UiTest(int screenWidth = 1280, int screenHeight = 720)
    {
        Input = InputState.Current;
        Input.ScreenWidth = screenWidth;
        Input.ScreenHeight = screenHeight;
        Ui = UiEventSystem.Current;
    }

    protected void Frame(int count = 1) => Host.RunFrames(count);

    protected void Down(Vector2 p, int id = 1) { Input.SetPointer(id, p, true); Frame(); }
    /// <summary>
    /// The same call as Down: a pointer that is already pressed and gets a new position is a drag.
    /// </summary>
    protected void Move(Vector2 p, int id = 1) { Input.SetPointer(id, p, true); Frame(); }
    protected void Up(Vector2 p, int id = 1) { Input.SetPointer(id, p, false); Frame(); }

    /// <summary>
    /// Press and release take a frame each, since a release in the same frame would overwrite the
    /// press before it was seen.
    /// </summary>
    protected void Tap(Vector2 p, int id = 1) { Down(p, id); Up(p, id); }

    /// <summary>Records pointer events in order as "name:event".</summary>
    protected sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// While this is null, events are dropped without error.
        /// </summary>
        public List<string>? Log;
        void Add(string what) => Log?.Add(Name + ":" + what);
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }
}
