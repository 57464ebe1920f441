using System.Runtime.CompilerServices;
using Hookblade.Platform;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;

namespace Hookblade;

/// <summary>
/// The run in a window. Kept apart from the program's entry so that a headless run never loads the window
/// library at all.
/// </summary>
internal static class WindowedRun
{
    /// <summary>Opens the window and runs until it is closed, the timed run ends or <paramref name="stop"/>; none when no window can open here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static RunEnd? Run(RunSession session, DataFolder folder, CancellationToken stop, TextWriter errors)
    {
        var (engine, options) = (session.Engine, session.Options);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(new HostLoop(engine), options.Size, new WindowSettings(engine.Settings.Store));
        }
        catch (WindowUnavailableException e)
        {
            errors.WriteLine("error: " + e.Message);
            return null;
        }

        using (window)
        {
            Program.Begin(engine, folder.Root, window.Describe(), options);
            using var audio = new RaylibAudioDevice(engine.Log);
            engine.Audio.UseDevice(audio);
            try
            {
                session.AttachInput();
                var closed = window.Run(options.Seconds, options.Screenshot, stop, session.Player is null ? null : session.NextReplayFrameTime);
                return closed ? RunEnd.Closed
                    : stop.IsCancellationRequested ? RunEnd.Signalled
                    : session.Player is { Finished: true } ? RunEnd.ReplayEnded
                    : RunEnd.TimeUp;
            }
            finally
            {
                // The device closes with this block; the engine outlives it and must not call it after.
                engine.Audio.UseDevice(null);
            }
        }
    }
}
