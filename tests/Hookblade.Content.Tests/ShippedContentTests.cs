using Hookblade.Content;
using Hookblade.Content.LevelFiles;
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

        Assert.NotEmpty(GameContent.Levels);
        foreach (var scene in engine.Scenes.SceneNames)
        {
            Try("scene " + scene, () =>
            {
                if (scene == GameMain.sceneLevelUI)
                {
                    // The level UI only ever opens beside a level, whose runner and level run it reads.
                    engine.Scenes.Load(GameMain.sceneLevel);
                    engine.Scenes.Load(scene, LoadMode.Additive);
                }
                else
                {
                    engine.Scenes.Load(scene);
                }

                host.Step(3);
                foreach (var name in engine.Resources.Names)
                {
                    Try("resource " + name, () => engine.Clone(engine.Resources.Load(name)));
                }

                foreach (var level in GameContent.Levels)
                {
                    Try("level " + level.Name, () => Bake(engine.Clone(level)));
                }

                host.Step(5);
            });
        }

        failures.AddRange(host.Log.Errors);
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    // The ground boxes are walkable; blocks and the tower stand in the way. The runner's start must be on the mesh.
    private static void Bake(SceneObject level)
    {
        var solid = level.Engine.Physics.Layers.Mask(GameLayers.Solid);
        var builder = new NavMeshBuilder();
        for (var i = 0; i < level.Transform.ChildCount; i++)
        {
            var part = level.Transform.GetChild(i).Object;
            var ground = part.Name == LevelTemplates.GroundName;
            builder.AddColliders(part, ground ? solid : 0, ground ? 0 : solid);
        }

        var mesh = builder.Bake(new NavMeshSettings());
        var start = level.Transform.Find(LevelTemplates.StartPointName)!.Position;
        Assert.True(mesh.IsWalkable(start), $"{level.Name}: the start {start} is off the baked navigation mesh");
    }
}
