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

    /// <summary>
    /// A left click at a point of the screen, its press and release sent together so both arrive before the game's
    /// next frame reads its events; with <paramref name="dragTo"/>, the pointer moves there between them.
    /// </summary>
    public void Click(int x, int y, (int X, int Y)? dragTo = null)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        if (dragTo is { } to)
        {
            _ = XTestFakeMotionEvent(display, -1, to.X, to.Y, 0);
        }

        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = X11.XSync(display, 0);
    }

    /// <summary>The left button pressed or released where the pointer is, or moved to a point of the screen while held.</summary>
    public void Press(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = X11.XSync(display, 0);
    }

    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = X11.XSync(display, 0);
    }

    public void Release()
    {
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = X11.XSync(display, 0);
    }

    /// <summary>The screen's pixels as the X server shows them, rows from the top, each 0xRRGGBB.</summary>
    public uint[,] CaptureScreen(int width, int height)
    {
        var image = XGetImage(display, Root, 0, 0, (uint)width, (uint)height, ~0ul, 2);
        Assert.NotEqual(0, image);
        try
        {
            var pixels = new uint[height, width];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    pixels[y, x] = (uint)XGetPixel(image, x, y) & 0xffffffu;
                }
            }

            return pixels;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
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

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);
}
