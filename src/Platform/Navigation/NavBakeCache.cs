namespace Hookblade.Platform.Navigation;

/// <summary>
/// The meshes baked in this run, by what went into them: the geometry's numbers and the settings, agent
/// radius included. Clones of one level template feed the same numbers and share one mesh; a level whose
/// geometry changed feeds others and gets a fresh bake, so a cached mesh is never stale.
/// </summary>
internal sealed class NavBakeCache
{
    private static readonly RunLocal<NavBakeCache?> Current = new();

    private readonly Dictionary<Key, NavMesh> meshes = [];

    public static NavBakeCache ForThisRun() => Current.Value ??= new NavBakeCache();

    /// <summary>Fills <paramref name="into"/> with a mesh per radius, baking only those not cached yet, in one bake.</summary>
    public void GetOrBake(NavMeshBuilder source, NavMeshSettings settings, ReadOnlySpan<float> radii, Span<NavMesh> into)
    {
        var geometry = new Geometry(source.Fingerprint());
        var missing = new List<float>();
        for (var i = 0; i < radii.Length; i++)
        {
            if (meshes.TryGetValue(new Key(geometry, settings with { AgentRadius = radii[i] }), out var cached))
            {
                into[i] = cached;
            }
            else if (!missing.Contains(radii[i]))
            {
                missing.Add(radii[i]);
            }
        }

        if (missing.Count == 0)
        {
            return;
        }

        foreach (var mesh in source.Bake(settings, [.. missing]))
        {
            meshes.Add(new Key(geometry, mesh.Settings), mesh);
        }

        for (var i = 0; i < radii.Length; i++)
        {
            into[i] = meshes[new Key(geometry, settings with { AgentRadius = radii[i] })];
        }
    }

    private readonly record struct Key(Geometry Geometry, NavMeshSettings Settings);

    /// <summary>The geometry's numbers, compared in full: a hash alone could hand out another level's mesh.</summary>
    private sealed class Geometry(float[] numbers) : IEquatable<Geometry>
    {
        private readonly float[] numbers = numbers;
        private readonly int hash = Hash(numbers);

        public bool Equals(Geometry? other) => other is not null && hash == other.hash && numbers.AsSpan().SequenceEqual(other.numbers);

        public override bool Equals(object? obj) => Equals(obj as Geometry);

        public override int GetHashCode() => hash;

        private static int Hash(float[] numbers)
        {
            var h = default(HashCode);
            foreach (var n in numbers)
            {
                h.Add(n);
            }

            return h.ToHashCode();
        }
    }
}
