namespace Hookblade.Platform.Scenes;

public enum LoadMode
{
    /// <summary>Replaces every loaded scene; persistent objects survive.</summary>
    Single,

    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Destroys every root, also those that destruction steps make here meanwhile.</summary>
    internal void DestroyAll()
    {
        // Destruction steps may destroy other roots or make new ones, so the list is read afresh each time.
        while (roots.Count > 0)
        {
            var root = roots[^1];
            root.Destroy();
            roots.Remove(root);
        }
    }
}
