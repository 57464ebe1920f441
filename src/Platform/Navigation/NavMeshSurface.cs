using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Navigation;

/// <summary>
/// Holds a level's navigation meshes, one per agent radius class: a mesh keeps agents one radius from
/// walls, so wide agents need a mesh of their own. The surface baked last, while it lives, is the one
/// agents walk on, so agents cloned from templates need no reference to it.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private static readonly RunLocal<NavMeshSurface?> ActiveSurface = new();
    private static readonly float[] Classes = [0.5f, 1f, 1.5f, 2f, 3f, 4f];

    private readonly NavMesh?[] meshes = new NavMesh?[Classes.Length];
    private NavMeshBuilder? source;

    /// <summary>
    /// How the meshes are baked; designer data. Each class's mesh uses these settings with the class's
    /// radius; <see cref="Mesh"/> is the mesh of the class of this radius.
    /// </summary>
    [field: Designer]
    public NavMeshSettings Settings { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();

    /// <summary>
    /// The radii of the agents that walk this level. When any is given, the surface bakes their classes
    /// from the static colliders under its object as it is created, before any agent walks.
    /// </summary>
    public float[] AgentRadii = [];

    /// <summary>Physics layers whose box tops are walkable ground, for the bake on creation.</summary>
    public int GroundMask;

    /// <summary>Physics layers whose colliders are obstacles, for the bake on creation.</summary>
    public int ObstacleMask;

    /// <summary>The agent radii a mesh is baked for; an agent walks on the smallest that fits it.</summary>
    public static IReadOnlyList<float> RadiusClasses => Classes;

    /// <summary>The mesh of the class of <see cref="NavMeshSettings.AgentRadius"/>, once baked.</summary>
    public NavMesh? Mesh => source is null ? null : MeshFor(Settings.AgentRadius);

    /// <summary>The live surface baked last, or none.</summary>
    public static NavMeshSurface? Active => ActiveSurface.Value.IsAlive() ? ActiveSurface.Value : null;

    /// <summary>The smallest radius class that fits an agent of <paramref name="radius"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, or wider than the widest class.</exception>
    public static float RadiusClassOf(float radius) => Classes[ClassIndex(radius)];

    /// <summary>
    /// Bakes the collected geometry for the class of <see cref="NavMeshSettings.AgentRadius"/> and those of
    /// <see cref="AgentRadii"/>, or takes the meshes a bake of the same geometry left, and makes this the
    /// active surface. Other classes are baked from the same geometry when an agent first asks for one.
    /// </summary>
    public NavMesh Bake(NavMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var wanted = new List<int> { ClassIndex(Settings.AgentRadius) };
        foreach (var radius in AgentRadii)
        {
            var index = ClassIndex(radius);
            if (!wanted.Contains(index))
            {
                wanted.Add(index);
            }
        }

        Array.Clear(meshes);
        source = builder.Snapshot();
        Fill(wanted);
        ActiveSurface.Value = this;
        return Mesh!;
    }

    /// <summary>The mesh for agents of <paramref name="radius"/>, baked now if its class has not been; none before a bake.</summary>
    public NavMesh? MeshFor(float radius)
    {
        var index = ClassIndex(radius);
        if (source is null)
        {
            return null;
        }

        if (meshes[index] is null)
        {
            Fill([index]);
        }

        return meshes[index];
    }

    protected override void OnCreated()
    {
        if (AgentRadii.Length > 0)
        {
            Bake(new NavMeshBuilder().AddColliders(Object, GroundMask, ObstacleMask));
        }
    }

    protected override void OnDestroyed()
    {
        if (ActiveSurface.Value == this)
        {
            ActiveSurface.Value = null;
        }
    }

    private static int ClassIndex(float radius)
    {
        for (var i = 0; i < Classes.Length; i++)
        {
            if (radius <= Classes[i])
            {
                return radius >= 0f ? i : throw OutOfRange(radius);
            }
        }

        throw OutOfRange(radius);
    }

    private static ArgumentOutOfRangeException OutOfRange(float radius) =>
        new(nameof(radius), radius, $"An agent radius must be a number from 0 to {Classes[^1]}, the widest class a navigation mesh is baked for.");

    private void Fill(List<int> classes)
    {
        var radii = new float[classes.Count];
        for (var i = 0; i < radii.Length; i++)
        {
            radii[i] = Classes[classes[i]];
        }

        var baked = new NavMesh[radii.Length];
        NavBakeCache.ForThisRun().GetOrBake(source!, Settings, radii, baked);
        for (var i = 0; i < radii.Length; i++)
        {
            meshes[classes[i]] = baked[i];
        }
    }
}
