using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Bench.Rendering;

/// <summary>The real window the drawn-frame benchmarks measure, on a private X server where there is no display.</summary>
internal static class BenchWindow
{
    /// <summary>A private display when none is there; dispose it after the window.</summary>
    public static VirtualDisplay? DisplayIfNone() => VirtualDisplay.HasDisplay ? null : VirtualDisplay.Start();

    /// <summary>The window, drawing as fast as it can rather than paced to the display.</summary>
    public static DesktopWindow OpenUnpaced(HostLoop loop)
    {
        var window = DesktopWindow.Open(loop);
        Raylib.SetTargetFPS(0);
        return window;
    }
}
