using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.EndToEnd.Tests.Sound;

/// <summary>The shipped content headless, opened on a scene, with what the recording device heard.</summary>
internal sealed class SoundLevel : IDisposable
{
    public SoundLevel(string? scene = null, int level = 1)
    {
        // Full music volume, so a voice's gain reads as the music's own fades.
        Engine.Settings.MusicVolume = 1f;
        GameContent.Register(Engine);
        GameMain.Instance.currentLevel = level;
        Engine.Scenes.Load(scene ?? GameMain.sceneLevel);
        Host.Step(2);
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public RecordingAudioDevice Audio => Host.Audio;

    public PlayerController Player => PlayerController.Instance;

    public IReadOnlyList<Titan> Titans => Game.Instance.titans;

    public AudioStart[] Starts(string clip) => [.. Audio.Starts.Where(s => s.Clip == clip)];

    /// <summary>The voice playing a clip now, if one is.</summary>
    public RecordedVoice? Playing(string clip) => Audio.Voices.Values.FirstOrDefault(v => v.Clip.Name == clip);

    /// <summary>Steps until a clip starts; false if it has not within the time.</summary>
    public bool RunUntilHeard(string clip, float maxSeconds) => Host.RunUntil(() => Starts(clip).Length > 0, maxSeconds);

    /// <summary>Keeps a titan walking on the spot, its brain idle, so only its walk clip moves it.</summary>
    public static void WalkInPlace(Titan titan)
    {
        titan.behaviourActive = false;
        titan.animator!.SetTrigger(Titan.WalkTrigger);
    }

    /// <summary>A titan's stomping sole pressed onto the runner's hurt box for a frame: one live blow.</summary>
    public void Stomp(Titan titan)
    {
        var sole = titan.hazardsHitboxes[0];
        var home = sole.Transform.Position;
        var hurtbox = Player.Transform.Find(Hitbox.HurtboxName)!;
        sole.Transform.Position = hurtbox.Position + new Vector3(0f, 0f, 0.8f);
        Host.Step();
        sole.Transform.Position = home;
        Host.Step();
    }

    /// <summary>The hookable block nearest the runner, titans' weak spots aside.</summary>
    public Collider NearestHookable()
    {
        var colliders = new List<Collider>();
        foreach (var root in Engine.Scenes.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(colliders);
        }

        var at = Player.Transform.Position;
        return colliders
            .Where(c => c.Object.Tag == PlayerController.HookableTag && c.Object.Name != Hitbox.HurtboxName)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, at))
            .First();
    }

    public void Dispose() => Host.Dispose();
}
