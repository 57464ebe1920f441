using BenchmarkDotNet.Attributes;
using Hookblade.Bench.Levels;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Audio;

/// <summary>
/// A frame of the practice level with its sounds going: seven titans walking on the spot, so footfalls keep
/// starting, the runner held on its rope, so the pull loops, and the level's music. The target is 0 B per
/// frame for the sounds: the same frame with every sound component and source switched off is the baseline,
/// since walking titans allocate in the frame without any sound.
/// </summary>
[MemoryDiagnoser]
public class LevelSoundBenchmarks
{
    private PracticeLevel level = null!;

    [Params(true, false)]
    public bool Sounds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new PracticeLevel();
        level.AddTitans(5);
        level.Settle();
        foreach (var titan in Game.Instance.titans)
        {
            titan.behaviourActive = false;
            titan.animator!.SetTrigger(Titan.WalkTrigger);
        }

        var player = level.Player;
        var movement = player.GetComponent<PlayerMovementController>()!;
        var wall = HookableWall();
        player.Hook(wall.Position, -player.Transform.Forward, wall);
        if (!level.Host.RunUntil(() => movement.hooking, 1f))
        {
            throw new InvalidOperationException("The runner did not take hold of the wall, so the rope would not sound.");
        }

        // Held on the rope without arriving, so the pull sounds for the whole run.
        movement.InControl = false;
        if (!Sounds)
        {
            SwitchOff<AudioSource>();
            SwitchOff<RunnerSounds>();
            SwitchOff<TitanSounds>();
            SwitchOff<TowerSounds>();
            SwitchOff<LevelStings>();
            SwitchOff<MusicPlayer>();
        }

        level.Host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();

    [Benchmark]
    public void FrameWithSounds() => level.Frame();

    private void SwitchOff<T>()
        where T : Component
    {
        var found = new List<T>();
        foreach (var scene in level.Host.Engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(found);
            }
        }

        // The music lives outside the level's scenes.
        MusicPlayer.Instance.Object.GetComponentsInChildren(found);
        foreach (var component in found)
        {
            component.Enabled = false;
        }
    }

    private static Transform HookableWall()
    {
        var colliders = new List<Collider>();
        Game.Instance.levelInstance!.GetComponentsInChildren(colliders);
        return colliders.First(c => c.Object.Tag == PlayerController.HookableTag).Transform;
    }
}
