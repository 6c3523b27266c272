using System.Runtime.InteropServices;

namespace Tower.Game.Tests.Support;

/// <summary>
/// Presses and releases sent to the X display the way a device sends them (XTest), straight after
/// one another, so both reach the window between two of its frames: a click or a key shorter than a frame.
/// </summary>
static class FakeInput
{
    const string X11 = "libX11.so.6", XTest = "libXtst.so.6";

    [DllImport(X11)]
    static extern nint XOpenDisplay(string name);

    [DllImport(X11)]
    static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    static extern int XFlush(nint display);

    [DllImport(X11)]
    static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(XTest)]
    static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport(XTest)]
    static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [DllImport(XTest)]
    static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

    /// <summary>The Return key's symbol.</summary>
    public const uint Return = 0xff0d;

    /// <summary>The pointer to that screen point, then the left button down and up at once.</summary>
    public static void QuickClick(string display, int x, int y) => Send(display, d =>
    {
        Sent(XTestFakeMotionEvent(d, -1, x, y, 0));
        _ = XFlush(d);
        Thread.Sleep(100);
        Sent(XTestFakeButtonEvent(d, 1, 1, 0));
        Sent(XTestFakeButtonEvent(d, 1, 0, 0));
    });

    /// <summary>The key down and up at once.</summary>
    public static void QuickKey(string display, uint keysym) => Send(display, d =>
    {
        uint code = XKeysymToKeycode(d, keysym);
        Sent(XTestFakeKeyEvent(d, code, 1, 0));
        Sent(XTestFakeKeyEvent(d, code, 0, 0));
    });

    static void Send(string name, Action<nint> events)
    {
        nint display = XOpenDisplay(name);
        Assert.True(display != 0, "the X display could not be opened");
        try
        {
            events(display);
            _ = XFlush(display);
        }
        finally { _ = XCloseDisplay(display); }
    }

    /// <summary>XTest answers false when the server has no XTest to take the event.</summary>
    static void Sent(int result) => Assert.True(result != 0, "the X server did not take the event (no XTest?)");
}
