/*
 * Sends fake mouse and key events through the X server to a real raylib window, with press and
 * release both arriving before the next frame reads them. The click test joins that window to a
 * headless session through RaylibDevices and DesktopInput and counts the button's clicks; the key
 * test asks RaylibDevices alone. In both, the order matters: send, sync, wait for delivery, let
 * EndDrawing read the events, and only then look at the devices. XTest wraps the native calls, and
 * XTestWindowFact skips the tests where they cannot run.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Presses and releases sent to a real window through the X server's test extension, both before the
/// next frame reads the devices: a touchpad tap, a very quick key tap.
/// </summary>
[Collection("Engine")]
public sealed class WindowInputTests : ProgramTest
{
    const int Width = 640, Height = 360;

    [XTestWindowFact]
    public void A_click_pressed_and_let_go_between_two_frames_clicks_the_button_once()
    {
        OpenShownWindow("tap test");
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--data-dir", dir.File("data") });
            options.StartScene = TestScene.Name;
            // Disposed on leaving the try block, so the session is gone before the finally block
            // closes the window.
            using var session = new DesktopSession(options, new MemoryPrefsStore());
            session.Start();
            // The headless session has no window of its own to measure, so it is given the real
            // one's size; otherwise the button's position would not match the pointer's.
            session.Input.ScreenWidth = Width;
            session.Input.ScreenHeight = Height;
            var devices = new RaylibDevices();
            var input = new DesktopInput(session.Input, session.Presser, devices);
            Assert.True(RaylibDevices.MouseEventsKnown.Wait(TimeSpan.FromSeconds(10)));
            // Polling sits between EndDrawing and Step so that events read in this frame reach the
            // session in the same frame.
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();   // reads the window's events
                input.Poll();
                session.Step(1f / 60f);
            }
            for (int i = 0; i < 5; i++) Frame();
            Assert.True(devices.HearsMouseEvents, "the mouse button's events are heard on this raylib build");
            var state = SceneObject.FindObjectOfType<TestSceneState>()!;
            Assert.True(session.Presser.Locator.TryLocate(TestScene.ButtonName, out var button));
            // The button is located relative to the window, but fake pointer events use
            // whole-screen coordinates. With the window at (100, 50), a button at (320, 180) is
            // clicked at (420, 230).
            var corner = Raylib.GetWindowPosition();

            using (var x = new XTest())
            {
                x.MovePointer((int)(corner.X + button.X), (int)(corner.Y + button.Y));
                x.Sync();
                Thread.Sleep(100);
                // Lets the program read the new pointer position before the click arrives.
                Frame();
                x.Click(1);
                x.Sync();
            }
            // Both events are at the window before the frame that reads them.
            Thread.Sleep(150);
            // Frame's steps are written out here so the test can look between reading the events,
            // polling and stepping.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            // The button already reads as up, so looking at its current state alone would miss the
            // click. The pointer must still be reported down for one step.
            Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left), "press and release came in one frame");
            input.Poll();
            Assert.True(session.Input.Pointers.TryGetValue(0, out var pointer) && pointer.Down, "the tap is down for its frame");
            session.Step(1f / 60f);
            for (int i = 0; i < 5; i++) Frame();
            // Exactly one click: the tap is neither lost nor repeated by the frames that follow,
            // and its pointer is removed after the release.
            Assert.Equal(1, state.Clicks);
            Assert.False(session.Input.Pointers.ContainsKey(0));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [XTestWindowFact]
    public void A_key_tapped_between_two_frames_is_in_that_frame_s_presses()
    {
        OpenShownWindow("key tap test");
        try
        {
            var devices = new RaylibDevices();
            var corner = Raylib.GetWindowPosition();
            using (var x = new XTest())
            {
                // Keys go to the window under the pointer.
                x.MovePointer((int)corner.X + Width / 2, (int)corner.Y + Height / 2);
                x.Sync();
                // Lets the window handle the pointer's arrival before the key is sent.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Thread.Sleep(100);
                x.TapKey(XTest.Escape);
                x.Sync();
            }
            Thread.Sleep(150);
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            // Called after EndDrawing has read the events, so that the key's press is there to
            // collect.
            devices.BeginFrame();
            // The key is already up again; only the list of presses still shows that it was
            // tapped.
            Assert.False(devices.IsKeyDown(KeyboardKey.Escape));
            Assert.Contains(KeyboardKey.Escape, devices.KeysPressed);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A window on screen: events go only to a mapped window (a hidden one, which other window tests ask for, gets none).</summary>
    static void OpenShownWindow(string title)
    {
        XvfbDisplay.ExportToNative();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        // The hidden flag can carry over from an earlier window, and it can only be cleared this
        // way once the window exists.
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Three drawn frames with short pauses give the X server time to put the window on screen.
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(20);
        }
    }

    /// <summary>The X test extension: fake pointer and key events, as xdotool sends them.</summary>
    sealed class XTest : IDisposable
    {
        /// <summary>
        /// A keysym, not a keycode: TapKey translates it through the display's own keyboard
        /// mapping.
        /// </summary>
        public const ulong Escape = 0xFF1B;
        const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

        /// <summary>
        /// A connection separate from the raylib window's own, opened by the constructor and closed
        /// by Dispose.
        /// </summary>
        readonly nint display;

        public XTest()
        {
            display = XOpenDisplay(XvfbDisplay.Display);
            Assert.True(display != 0, "the X display opens");
        }

        /// <summary>
        /// Screen -1 means the one the pointer is on; x and y are absolute positions there, and the
        /// delay of 0 sends the event at once.
        /// </summary>
        public void MovePointer(int x, int y) => XTestFakeMotionEvent(display, -1, x, y, 0);

        /// <summary>Press and release with nothing in between.</summary>
        public void Click(uint button)
        {
            XTestFakeButtonEvent(display, button, true, 0);
            XTestFakeButtonEvent(display, button, false, 0);
        }

        public void TapKey(ulong keysym)
        {
            uint code = XKeysymToKeycode(display, keysym);
            XTestFakeKeyEvent(display, code, true, 0);
            XTestFakeKeyEvent(display, code, false, 0);
        }

        /// <summary>
        /// Xlib buffers requests, so this sends them and waits until the server has handled them.
        /// The window may still receive its events a little later, hence the sleeps in the tests.
        /// </summary>
        public void Sync() => XSync(display, false);

        public void Dispose() => XCloseDisplay(display);

        /// <summary>
        /// TryLoad returns false for a missing library and does not throw, so the tests can be
        /// skipped instead of failing.
        /// </summary>
        public static bool Available => NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _);

        /// <summary>
        /// These signatures fit 64-bit Linux, where C's unsigned long has 8 bytes like ulong; a
        /// bool is passed as a 4-byte integer, as X's Bool is.
        /// </summary>
        [DllImport(X11)] static extern nint XOpenDisplay(string? name);
        [DllImport(X11)] static extern int XCloseDisplay(nint display);
        [DllImport(X11)] static extern int XSync(nint display, bool discard);
        [DllImport(X11)] static extern byte XKeysymToKeycode(nint display, ulong keysym);
        [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
        [DllImport(Xtst)] static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, ulong delay);
    }

    /// <summary>A window fact that also needs the X test extension's library (apt-get install libxtst6).</summary>
    public sealed class XTestWindowFactAttribute : FactAttribute
    {
        public XTestWindowFactAttribute()
        {
            // A missing display is reported first, and the libraries are tried only when there is
            // one. If Skip stays null, the test runs.
            if (XvfbDisplay.SkipReason is { } reason) Skip = reason;
            else if (!XTest.Available) Skip = "Sending a real click needs the X test extension's library: libXtst.so.6 is not installed (apt-get install libxtst6).";
        }
    }
}
