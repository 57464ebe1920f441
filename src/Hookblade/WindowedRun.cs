using System.Runtime.CompilerServices;
using Hookblade.Platform;
using Hookblade.Platform.Desktop;

namespace Hookblade;

/// <summary>
/// The run in a window. Kept apart from the program's entry so that a headless run never loads the window
/// library at all.
/// </summary>
internal static class WindowedRun
{
    /// <summary>Opens the window and runs until it is closed or the timed run ends; 1 when no window can open here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(Engine engine, CommandLine options, TextWriter errors)
    {
        var (width, height) = options.Size ?? (engine.Screen.Width, engine.Screen.Height);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(engine, width, height);
        }
        catch (WindowUnavailableException e)
        {
            errors.WriteLine("error: " + e.Message);
            return 1;
        }

        using (window)
        {
            window.Run(options.Seconds, options.Screenshot);
        }

        return 0;
    }
}
