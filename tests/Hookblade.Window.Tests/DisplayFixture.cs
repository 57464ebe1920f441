using Hookblade.Platform.Desktop;
using Hookblade.TestSupport;

namespace Hookblade.Window.Tests;

/// <summary>Gives the window tests a display: the one already there, or a private Xvfb for the test run.</summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualDisplay? started;

    public DisplayFixture()
    {
        // The software renderer's worker threads can outlive its library when a window closes, and the tests
        // open and close many windows in one process; drawing on the calling thread avoids that race.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
        {
            VirtualDisplay.SetVariable("LP_NUM_THREADS", "0");
        }

        PinGraphicsLibraries();
        if (VirtualDisplay.HasDisplay)
        {
            return;
        }

        if (VirtualDisplay.FindXvfb() is null)
        {
            // Only CI gets here (elsewhere the tests are skipped): its set-up should have installed Xvfb.
            throw new InvalidOperationException("There is no display and Xvfb is not on the PATH; .ci/run installs it with apt-get (package xvfb).");
        }

        started = VirtualDisplay.Start();
    }

    public void Dispose() => started?.Dispose();

    /// <summary>
    /// Closing the last window unloads the GL driver, and the tests open many windows one after another, on
    /// several displays; code still pointing into the unloaded driver crashed the test host now and then. A
    /// reference held here for the whole run keeps the driver loaded between windows.
    /// </summary>
    private static void PinGraphicsLibraries()
    {
        foreach (var library in new[] { "libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libGLdispatch.so.0", "libglapi.so.0", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so" })
        {
            System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out _);
        }
    }
}
