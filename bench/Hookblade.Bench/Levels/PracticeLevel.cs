using System.Numerics;
using Hookblade.Bench.Audio;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Bench.Levels;

/// <summary>A shipped level's scene on a headless host, with the runner running in wide circles so the rig keeps following; its sounds go to a device that keeps nothing.</summary>
internal sealed class PracticeLevel : IDisposable
{
    /// <param name="level">The level number played, 1 for the first.</param>
    public PracticeLevel(int level = 1)
    {
        Host = Requested(level, Input);
        Host.Step(120);
        Player = PlayerController.Instance;
        Rig = Player.cameraController!;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public PlayerController Player { get; }

    public CameraController Rig { get; }

    /// <summary>One frame with the view turning a degree, as a finger holding a slow turn would.</summary>
    public void Frame()
    {
        Host.Engine.MakeCurrent();
        Rig.finalRotation += new Vector3(0f, 1f, 0f);
        Host.Loop.RunFrame(HeadlessHost.DefaultFrameTime);
    }

    /// <summary>Runs past the titans' first decisions, into steady walking and sensing; an error logged on the way stops the run.</summary>
    public void Settle()
    {
        Host.Step(120);
        if (Host.Log.Errors.FirstOrDefault() is { } error)
        {
            throw new InvalidOperationException("The level logged an error while setting up: " + error);
        }
    }

    /// <summary>Adds titans of both kinds round the tower until the level holds <paramref name="total"/>; a level with as many adds none.</summary>
    public void AddTitans(int total)
    {
        var kinds = GameContent.TitanKinds;
        var extra = total - Game.Instance.titanAmount;
        for (var i = 0; i < extra; i++)
        {
            var angle = i * MathF.Tau / extra;
            var radius = 30f + (10f * (i % 3));
            var at = new Vector3(MathF.Sin(angle) * radius, 0f, 5f + (MathF.Cos(angle) * radius));
            Host.Engine.Clone(kinds[i % kinds.Count].Template, at, Rotations.FromEuler(0f, (angle * Rotations.Rad2Deg) + 180f, 0f));
        }
    }

    /// <summary>A fresh run, its content registered, whose next frame loads the level's scene.</summary>
    public static HeadlessHost Requested(int level, IInputSource input)
    {
        var host = new HeadlessHost();
        host.Engine.Input.Source = input;
        host.Engine.Audio.UseDevice(new DroppingAudioDevice());
        GameContent.Register(host.Engine);
        GameMain.Instance.currentLevel = level;
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        return host;
    }

    public void Dispose() => Host.Dispose();
}
