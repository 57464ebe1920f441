using System.Diagnostics;

namespace Hookblade.Platform.Desktop;

/// <summary>What the desktop offers the window: the work area (the monitor less panels and docks) and the frame a window manager draws around it.</summary>
internal static class DesktopArea
{
    /// <summary>How long to wait for a window manager to say how big its frame will be.</summary>
    private static readonly TimeSpan FrameAnswerWait = TimeSpan.FromMilliseconds(500);

    /// <summary>The part of <paramref name="monitor"/> that windows may cover; the whole monitor when the desktop does not say.</summary>
    public static PixelRect WorkArea(PixelRect monitor)
    {
        var display = X11.Open();
        if (display == 0)
        {
            return monitor;
        }

        try
        {
            var root = X11.XDefaultRootWindow(display);
            var desktop = X11.ReadCardinals(display, root, "_NET_CURRENT_DESKTOP") is [var current, ..] ? (int)current : 0;
            if (X11.ReadCardinals(display, root, "_NET_WORKAREA") is { } areas && areas.Length >= 4 * (desktop + 1))
            {
                var i = 4 * desktop;
                var area = new PixelRect((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
                return monitor.Intersect(area) ?? monitor;
            }

            return monitor;
        }
        finally
        {
            _ = X11.XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The frame around this process's window: what the window manager set, or what it answers when asked (EWMH's
    /// frame-extents request); none without a window manager.
    /// </summary>
    public static FrameExtents Frame()
    {
        var display = X11.Open();
        if (display == 0)
        {
            return default;
        }

        try
        {
            var window = X11.FindOwnWindow(display);
            if (window == 0)
            {
                return default;
            }

            if (ReadFrame(display, window) is { } known)
            {
                return known;
            }

            var root = X11.XDefaultRootWindow(display);
            if (X11.ReadCardinals(display, root, "_NET_SUPPORTING_WM_CHECK") is null)
            {
                return default;
            }

            // Window-manager requests go to the root, seen by whoever redirects its children's changes.
            const nint substructureMasks = (1 << 19) | (1 << 20);
            X11.SendMessage(display, root, substructureMasks, window, "_NET_REQUEST_FRAME_EXTENTS");
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < FrameAnswerWait)
            {
                Thread.Sleep(10);
                if (ReadFrame(display, window) is { } answered)
                {
                    return answered;
                }
            }

            return default;
        }
        finally
        {
            _ = X11.XCloseDisplay(display);
        }
    }

    private static FrameExtents? ReadFrame(nint display, nuint window) =>
        X11.ReadCardinals(display, window, "_NET_FRAME_EXTENTS") is [var left, var right, var top, var bottom]
            ? new FrameExtents((int)left, (int)right, (int)top, (int)bottom)
            : null;
}
