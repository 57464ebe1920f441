using System.Diagnostics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade;

/// <summary>
/// Runs frames without a window, through the host's loop as a window run does (with no device to pump): a fixed
/// count as fast as possible, or paced in real time, until stopped.
/// </summary>
internal static class HeadlessLoop
{
    public const int FramesPerSecond = 60;

    /// <summary>The longest timed run: as many frames as a run can count.</summary>
    public const double MaxSeconds = (double)int.MaxValue / FramesPerSecond;

    private const float FrameTime = 1f / FramesPerSecond;

    /// <summary>Runs <paramref name="seconds"/> of frames, or until <paramref name="stop"/>.</summary>
    public static RunEnd Run(Engine engine, float? seconds, CancellationToken stop)
    {
        var loop = new HostLoop(engine);
        if (seconds is { } s)
        {
            var frames = (int)Math.Ceiling(s * (double)FramesPerSecond);
            for (var i = 0; i < frames; i++)
            {
                if (stop.IsCancellationRequested)
                {
                    return RunEnd.Signalled;
                }

                loop.RunFrame(FrameTime);
            }

            return RunEnd.TimeUp;
        }

        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!stop.IsCancellationRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            loop.RunFrame((float)(now - last));
            last = now;
            var next = TimeSpan.FromSeconds(last + FrameTime) - clock.Elapsed;
            if (next > TimeSpan.Zero)
            {
                stop.WaitHandle.WaitOne(next);
            }
        }

        return RunEnd.Signalled;
    }

    /// <summary>Runs every frame of <paramref name="replay"/> at its recorded time, as fast as possible, or until <paramref name="stop"/>.</summary>
    public static RunEnd Replay(Engine engine, ReplayInput replay, CancellationToken stop)
    {
        var loop = new HostLoop(engine);
        while (replay.TryGetNextFrameTime(out var frameTime))
        {
            if (stop.IsCancellationRequested)
            {
                return RunEnd.Signalled;
            }

            loop.RunFrame(frameTime);
        }

        return RunEnd.ReplayEnded;
    }
}
