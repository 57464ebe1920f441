using BenchmarkDotNet.Attributes;
using Hookblade.Bot.Novice;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;

namespace Hookblade.Bench.Bot;

/// <summary>
/// The novice on level 1, a few seconds in: what the drawn frame costs to take (projection, culling and the
/// occlusion rays for everything drawn), and the novice's whole look and touch for one frame, which is what
/// it adds to every frame it plays (compare the practice level's frame in <c>PracticeLevelBenchmarks</c>).
/// </summary>
[MemoryDiagnoser]
public class NoviceFrameBenchmarks
{
    private readonly InputFrame frame = new();
    private readonly DrawnFrame drawn = new();
    private HeadlessHost host = null!;
    private NoviceBot novice = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameContent.Register(host.Engine);
        novice = NoviceBot.Attach(host.Engine);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(3f);
        drawn.Capture(host.Engine);
        if (drawn.Items.Count == 0)
        {
            throw new InvalidOperationException("Nothing is drawn, so the drawn frame would not be measured.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void DrawnFrameCapture()
    {
        host.Engine.MakeCurrent();
        drawn.Capture(host.Engine);
    }

    [Benchmark]
    public void NoviceLooksAndTouches()
    {
        host.Engine.MakeCurrent();
        novice.Fill(frame);
    }
}
