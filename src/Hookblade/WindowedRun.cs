using System.Runtime.CompilerServices;
using Hookblade.Bot;
using Hookblade.Platform;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade;

/// <summary>
/// The run in a window. Kept apart from the program's entry so that a headless run never loads the window
/// library at all.
/// </summary>
internal static class WindowedRun
{
    /// <summary>Opens the window and runs until it is closed, the timed run ends or <paramref name="stop"/>; none when no window can open here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static RunEnd? Run(Engine engine, CommandLine options, DataFolder folder, CancellationToken stop, TextWriter errors)
    {
        var settings = new Preferences(new JsonPreferencesFile(folder.SettingsFile), engine.Log);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(engine, options.Size, new WindowSettings(settings));
        }
        catch (WindowUnavailableException e)
        {
            errors.WriteLine("error: " + e.Message);
            return null;
        }

        using (window)
        {
            Program.LogStart(engine, folder, window.Describe());
            if (options.Autoplay)
            {
                // Over the window's own input: its keys still work, the bot's finger is the pointer.
                PlayerBot.Attach(engine);
            }

            var closed = window.Run(options.Seconds, options.Screenshot, stop);
            return closed ? RunEnd.Closed : stop.IsCancellationRequested ? RunEnd.Signalled : RunEnd.TimeUp;
        }
    }
}
