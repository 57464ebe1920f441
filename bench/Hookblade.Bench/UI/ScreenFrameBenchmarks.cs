using BenchmarkDotNet.Attributes;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.Bench.UI;

/// <summary>
/// Headless frames of the level with its HUD, and of the victory panel once its coin burst and count-up are over:
/// both should allocate nothing per frame, since labels remake their text only when it changes.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmarks
{
    private HeadlessHost hud = null!;
    private HeadlessHost victory = null!;

    [GlobalSetup]
    public void Setup()
    {
        hud = Level();
        victory = Level();
        PlayerController.Instance.realCoins = 12;
        Game.Instance.LevelCompleted();

        // The panel opens 2 s after the win; its burst and count-up are over 3.5 s later at the latest.
        victory.StepSeconds(6f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        hud.Dispose();
        victory.Dispose();
    }

    [Benchmark]
    public void LevelFrameWithHud() => Frame(hud);

    [Benchmark]
    public void VictoryPanelFrame() => Frame(victory);

    private static void Frame(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }

    private static HeadlessHost Level()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneMainMenu);
        host.Step();
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(1f);
        return host;
    }
}
