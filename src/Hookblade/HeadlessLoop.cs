using System.Diagnostics;
using Hookblade.Platform;

namespace Hookblade;

/// <summary>Runs frames without a window: a fixed count as fast as possible, or paced in real time until stopped.</summary>
internal static class HeadlessLoop
{
    private const float FrameTime = 1f / 60f;

    public static void Run(Engine engine, float? seconds)
    {
        if (seconds is { } s)
        {
            var frames = (int)MathF.Ceiling(s / FrameTime);
            for (var i = 0; i < frames; i++)
            {
                engine.RunFrame(FrameTime);
            }

            return;
        }

        using var stop = new CancellationTokenSource();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.Cancel();
        }

        // Unhooked before the token source goes, so a second Ctrl+C during shutdown finds nothing disposed.
        Console.CancelKeyPress += OnCancel;
        try
        {
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            while (!stop.IsCancellationRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                engine.RunFrame((float)(now - last));
                last = now;
                var next = TimeSpan.FromSeconds(last + FrameTime) - clock.Elapsed;
                if (next > TimeSpan.Zero)
                {
                    stop.Token.WaitHandle.WaitOne(next);
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
