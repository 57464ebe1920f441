namespace Hookblade.Platform.Physics;

/// <summary>
/// The named physics layers (at most 32, matching <see cref="Scenes.SceneObject.Layer"/>), which pairs of
/// layers collide, and the mask that ray casts use when given none. Layer 0 is "Default".
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private readonly string?[] names = new string?[Count];
    private readonly int[] collides = new int[Count];

    internal PhysicsLayers()
    {
        names[0] = DefaultName;
        Array.Fill(collides, -1);
    }

    /// <summary>Layers that a ray cast without a mask of its own tests; every layer unless changed.</summary>
    public int DefaultRaycastMask { get; set; } = -1;

    /// <summary>Names a layer at the first free index, or returns the index it already has.</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = Array.IndexOf(names, name);
        if (existing >= 0)
        {
            return existing;
        }

        var free = Array.IndexOf(names, null);
        if (free < 0)
        {
            throw new InvalidOperationException($"Cannot define physics layer '{name}': all {Count} layers are named.");
        }

        names[free] = name;
        return free;
    }

    /// <summary>The index of a named layer.</summary>
    public int IndexOf(string name) =>
        TryGetIndex(name, out var index) ? index : throw new ArgumentException($"No physics layer is named '{name}'.", nameof(name));

    public bool TryGetIndex(string name, out int index)
    {
        index = Array.IndexOf(names, name);
        return index >= 0;
    }

    /// <summary>The name of a layer, or none when it has not been named.</summary>
    public string? NameOf(int layer) => names[CheckLayer(layer)];

    /// <summary>The mask with the bits of the named layers.</summary>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            mask |= 1 << IndexOf(name);
        }

        return mask;
    }

    /// <summary>Whether colliders on the two layers touch; every pair does unless changed.</summary>
    public bool Collides(int a, int b) => (collides[CheckLayer(a)] & (1 << CheckLayer(b))) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            collides[a] |= 1 << b;
            collides[b] |= 1 << a;
        }
        else
        {
            collides[a] &= ~(1 << b);
            collides[b] &= ~(1 << a);
        }
    }

    public void SetCollides(string a, string b, bool collide) => SetCollides(IndexOf(a), IndexOf(b), collide);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => collides[CheckLayer(layer)];

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
}
