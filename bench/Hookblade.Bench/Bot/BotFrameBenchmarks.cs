using BenchmarkDotNet.Attributes;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Bench.Bot;

/// <summary>
/// The bot on the practice level, a few seconds in, hunting with both titans standing: its own look at the
/// screen and choice of touch for one frame, which is what it adds to every frame of a level (compare the
/// practice level's whole frame in <c>PracticeLevelBenchmarks</c>).
/// </summary>
[MemoryDiagnoser]
public class BotFrameBenchmarks
{
    private readonly InputFrame frame = new();
    private HeadlessHost host = null!;
    private PlayerBot bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameContent.Register(host.Engine);
        bot = PlayerBot.Attach(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.StepSeconds(3f);
        if (bot.Target is null)
        {
            throw new InvalidOperationException("The bot has no titan to go for, so its hunt would not be measured.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void BotLooksAndTouches()
    {
        host.Engine.MakeCurrent();
        bot.Fill(frame);
    }
}
