/*
 * Runs the registered scenes, resources and levels headless, and checks the titans' kill cutscenes
 * against the animators, methods and bones they rely on. The first test loads, clones and steps,
 * gathering faults into one list; the other two read cutscene tracks and cues without playing
 * them. Each test registers the content on its own host before it reads GameContent.Levels or
 * GameContent.TitanKinds.
 */
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Scenes;

namespace Hookblade.ContentTests;

/// <summary>Everything the game registers builds, runs and bakes headless without a single error line.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void Every_template_scene_and_level_builds_runs_and_bakes_without_errors()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        GameContent.Register(engine);
        var failures = new List<string>();
        // Turns an exception into a labelled entry and lets the run go on, so one broken scene
        // does not hide the next. Calls nest: a resource that fails inside a scene is caught by
        // the inner call and the scene's other resources are still cloned.
        void Try(string what, Action action)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e}");
            }
        }

        // Without this, an empty list would skip the level loop below and pass.
        Assert.NotEmpty(GameContent.Levels);
        foreach (var scene in engine.Scenes.SceneNames)
        {
            Try("scene " + scene, () =>
            {
                if (scene == GameMain.sceneLevelUI)
                {
                    // The level UI only ever opens beside a level, whose runner and level run it reads.
                    engine.Scenes.Load(GameMain.sceneLevel);
                    // Additive keeps the level just loaded in place beside the UI.
                    engine.Scenes.Load(scene, LoadMode.Additive);
                }
                else
                {
                    engine.Scenes.Load(scene);
                }

                host.Step(3);
                // The whole set of resources is cloned again in each scene, so a template that
                // fails in just one of them is found too.
                foreach (var name in engine.Resources.Names)
                {
                    Try("resource " + name, () => engine.Clone(engine.Resources.Load(name)));
                }

                // Lets the clones run a few frames. What they log as errors, rather than throw, is
                // added to the failures at the end.
                host.Step(5);
            });
        }

        // Levels hold titans, which report to a level run: they are cloned where one is.
        engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(3);
        foreach (var level in GameContent.Levels)
        {
            Try("level " + level.Name, () => CheckNavigation(engine.Clone(level)));
        }

        host.Step(5);
        failures.AddRange(host.Log.Errors);
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void Every_titans_kill_cutscene_plays_states_its_machines_have_and_calls_a_method_the_titan_has()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        var runner = PlayerAnimations.Build();
        var titans = new List<Titan>();
        foreach (var level in GameContent.Levels)
        {
            level.GetComponentsInChildren(titans, includeInactive: true);
        }

        Assert.NotEmpty(titans);
        foreach (var titan in titans)
        {
            var name = titan.Object.Name;
            var director = titan.Object.GetComponent<CutsceneDirector>()!;
            var cutscene = director.Asset!;
            foreach (var track in cutscene.Tracks.OfType<AnimationTrack>())
            {
                // The runner's animator is bound when the kill begins; every other track is bound by the titan's designer.
                var controller = track.Name == Titan.PlayerTrackName ? runner : director.GetBinding(track)?.Controller;
                // The controller is null when the track has no binding, or its binding has no
                // controller; either way nothing would move.
                Assert.True(controller is not null, $"{name}: track '{track.Name}' drives nothing");
                Assert.All(track.Cues, cue => Assert.True(controller!.FindState(cue.State) is not null, $"{name}: '{track.Name}' plays '{cue.State}', which {controller.Name} lacks"));
            }

            // The first track has to be an animation track, or the cast throws, and it has to
            // drive the titan's own animator.
            Assert.Same(titan.animator, director.GetBinding((AnimationTrack)cutscene.Tracks[0]));
            var signals = cutscene.Tracks.OfType<SignalTrack>().SelectMany(t => t.Cues).ToArray();
            // Exactly two signals in this order, which is what lets signals[1] stand for the kill
            // below.
            Assert.Equal([nameof(TitanSounds.SwordStrike), nameof(Titan.GetKill)], signals.Select(s => s.Method));
            // GetMethod with no parameter types finds public methods without arguments, so making
            // the method private or giving it a parameter fails here. The titan's root object is
            // searched, not its children.
            Assert.All(signals, s => Assert.Contains(titan.Object.Components, c => c.GetType().GetMethod(s.Method, Type.EmptyTypes) is not null));

            // The death comes after the runner's control is handed back at 0.7 s and before the end.
            Assert.InRange(signals[1].Time, 0.75f, cutscene.Duration - 0.1f);
        }
    }

    [Fact]
    public void The_runner_states_a_kill_cutscene_plays_move_only_bones_under_its_render_object()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        var runner = host.Engine.MakeTemplate(() => PlayerRigBuilder.Build());
        var animator = runner.GetComponentInChildren<AnimationStateMachine>()!;
        Assert.Equal(PlayerRigBuilder.RenderName, animator.Transform.Parent!.Object.Name);
        var played = GameContent.TitanKinds
            .SelectMany(k => k.Template.GetComponent<CutsceneDirector>()!.Asset!.Tracks)
            .OfType<AnimationTrack>()
            .Where(t => t.Name == Titan.PlayerTrackName)
            .SelectMany(t => t.Cues)
            .Select(c => c.State)
            .Distinct()
            .ToArray();

        // If no track bore the player track's name, the list would be empty and the loop would
        // check nothing.
        Assert.NotEmpty(played);
        foreach (var state in played)
        {
            var clip = animator.Controller!.FindState(state)!.Clip!;
            // Clip paths are resolved from the animator's transform, so a path that leads nowhere
            // below it is refused, as is an empty one.
            Assert.All(clip.Tracks, t => Assert.True(t.Path.Length > 0 && Resolve(animator.Transform, t.Path) is not null, $"{state} drives '{t.Path}'"));
        }
    }

    /// <summary>
    /// Takes the path one name at a time: "A/B" finds A under the start, then B under A. Once a
    /// name is missing the result stays null to the end.
    /// </summary>
    private static Transform? Resolve(Transform from, string path)
    {
        var at = from;
        foreach (var name in path.Split('/'))
        {
            at = at?.Find(name);
        }

        return at;
    }

    // The level's own surface is baked as it is cloned: the runner's start and every titan stand on its mesh.
    private static void CheckNavigation(SceneObject level)
    {
        var titans = new List<Titan>();
        level.GetComponentsInChildren(titans);
        var surface = level.GetComponent<NavMeshSurface>();
        // A level without titans must carry no surface at all, and then there is no mesh to check.
        if (titans.Count == 0)
        {
            Assert.Null(surface);
            return;
        }

        // With titans present, a missing surface or mesh throws here, and the caller records it
        // under the level's name.
        var mesh = surface!.Mesh!;
        var start = level.Transform.Find(LevelTemplates.StartPointName)!.Position;
        Assert.True(mesh.IsWalkable(start), $"{level.Name}: the start {start} is off the baked navigation mesh");
        Assert.All(titans, t => Assert.True(mesh.IsWalkable(t.Transform.Position), $"{level.Name}: {t.Object.Name} at {t.Transform.Position} is off the mesh"));
    }
}
