using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// Holds a level's baked navigation mesh. The surface baked last, while it lives, is the one agents
/// walk on, so agents cloned from templates need no reference to it.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private static readonly RunLocal<NavMeshSurface?> ActiveSurface = new();

    /// <summary>How the mesh is baked; designer data.</summary>
    [field: Designer]
    public NavMeshSettings Settings { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();

    public NavMesh? Mesh { get; private set; }

    /// <summary>The live surface baked last, or none.</summary>
    public static NavMeshSurface? Active => ActiveSurface.Value.IsAlive() ? ActiveSurface.Value : null;

    /// <summary>Bakes the collected geometry with this surface's settings and makes this the active surface.</summary>
    public NavMesh Bake(NavMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Mesh = builder.Bake(Settings);
        ActiveSurface.Value = this;
        return Mesh;
    }

    protected override void OnDestroyed()
    {
        if (ActiveSurface.Value == this)
        {
            ActiveSurface.Value = null;
        }
    }
}
