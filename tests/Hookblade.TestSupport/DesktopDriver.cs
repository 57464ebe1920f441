using System.Runtime.InteropServices;
using System.Text;
using Hookblade.Platform.Desktop;

namespace Hookblade.TestSupport;

/// <summary>
/// Plays the desktop's part around the game's window on a bare X server: a work area and scale as a desktop
/// announces them, minimise and close as a window manager does them, focus, and keys typed as a keyboard does.
/// </summary>
public sealed partial class DesktopDriver : IDisposable
{
    private const int PropModeReplace = 0;
    private const int IconicState = 3;
    private const int NormalState = 1;

    private readonly nint display = X11.Open();

    public DesktopDriver() => Assert.NotEqual(0, display);

    private nuint Root => X11.XDefaultRootWindow(display);

    /// <summary>The game's window in this process.</summary>
    public nuint Window
    {
        get
        {
            var window = X11.FindOwnWindow(display);
            Assert.NotEqual(0u, window);
            return window;
        }
    }

    public void SetWorkArea(int x, int y, int width, int height) =>
        Change(Root, "_NET_WORKAREA", "CARDINAL", [x, y, width, height]);

    /// <summary>The desktop's scale as X desktops announce it: the fonts' dots per inch, 96 being 1.</summary>
    public void SetDotsPerInch(int dpi)
    {
        var text = Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
        _ = XChangeProperty(display, Root, X11.XInternAtom(display, "RESOURCE_MANAGER", 0), X11.XInternAtom(display, "STRING", 0), 8, PropModeReplace, text, text.Length);
        _ = X11.XSync(display, 0);
    }

    public void Minimise() => Change(Window, "WM_STATE", "WM_STATE", [IconicState, 0]);

    public void Restore() => Change(Window, "WM_STATE", "WM_STATE", [NormalState, 0]);

    /// <summary>What the close button of a window manager sends.</summary>
    public void RequestClose() =>
        X11.SendMessage(display, Window, 0, Window, "WM_PROTOCOLS", (long)X11.XInternAtom(display, "WM_DELETE_WINDOW", 0));

    public void Focus(bool onGame)
    {
        _ = XSetInputFocus(display, onGame ? Window : Root, 1, 0);
        _ = X11.XSync(display, 0);
    }

    /// <summary>A key pressed and released at once, both before the game's next frame reads its events.</summary>
    public void Tap(uint keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        _ = XTestFakeKeyEvent(display, code, 1, 0);
        _ = XTestFakeKeyEvent(display, code, 0, 0);
        _ = X11.XSync(display, 0);
    }

    /// <summary>The sizes in the window's icon property, in order.</summary>
    public List<(int Width, int Height)> IconSizes()
    {
        var data = X11.ReadCardinals(display, Window, "_NET_WM_ICON") ?? [];
        var sizes = new List<(int, int)>();
        for (var i = 0; i + 1 < data.Length; i += 2 + (int)(data[i] * data[i + 1]))
        {
            sizes.Add(((int)data[i], (int)data[i + 1]));
        }

        return sizes;
    }

    public void Dispose() => _ = X11.XCloseDisplay(display);

    private void Change(nuint window, string property, string type, long[] values)
    {
        _ = XChangeProperty(display, window, X11.XInternAtom(display, property, 0), X11.XInternAtom(display, type, 0), 32, PropModeReplace, values, values.Length);
        _ = X11.XSync(display, 0);
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, long[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
