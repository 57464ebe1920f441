using Hookblade.Platform.Navigation;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.LevelFiles;

/// <summary>
/// Bakes its level's navigation mesh into the surface beside it as the level is cloned, before any titan
/// walks: the ground group's solid box tops are walkable, the solid colliders of the other groups stand
/// in the way. Titans are left out, so none is baked as an obstacle where it happened to start.
/// </summary>
public sealed class LevelNavigation : Component
{
    public SceneObject? Ground;
    public SceneObject[] Obstacles = [];

    /// <summary>The physics layer whose colliders count, for ground and obstacles alike.</summary>
    public string Layer = GameLayers.Solid;

    protected override void OnCreated()
    {
        var surface = GetComponent<NavMeshSurface>()
            ?? throw new InvalidOperationException($"The {nameof(LevelNavigation)} of '{Object.Name}' has no {nameof(NavMeshSurface)} to bake into.");
        var ground = Ground ?? throw new InvalidOperationException($"The {nameof(LevelNavigation)} of '{Object.Name}' has no ground.");
        var solid = Engine.Physics.Layers.Mask(Layer);
        var builder = new NavMeshBuilder().AddColliders(ground, solid, 0);
        foreach (var obstacle in Obstacles)
        {
            builder.AddColliders(obstacle, 0, solid);
        }

        surface.Bake(builder);
    }
}
