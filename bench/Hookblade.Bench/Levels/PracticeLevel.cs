using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Bench.Levels;

/// <summary>The shipped level scene on a headless host, with the runner running in wide circles so the rig keeps following.</summary>
internal sealed class PracticeLevel : IDisposable
{
    public PracticeLevel()
    {
        Host.Engine.Input.Source = Input;
        GameContent.Register(Host.Engine);
        Host.Engine.Scenes.Load(GameMain.sceneLevel);
        Host.Step(120);
        Player = PlayerController.Instance;
        Rig = Player.cameraController!;
    }

    public HeadlessHost Host { get; } = new();

    public ScriptedInput Input { get; } = new();

    public PlayerController Player { get; }

    public CameraController Rig { get; }

    /// <summary>One frame with the view turning a degree, as a finger holding a slow turn would.</summary>
    public void Frame()
    {
        Host.Engine.MakeCurrent();
        Rig.finalRotation += new Vector3(0f, 1f, 0f);
        Host.Engine.RunFrame(HeadlessHost.DefaultFrameTime);
    }

    public void Dispose() => Host.Dispose();
}
