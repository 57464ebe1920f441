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

    internal void DestroyAll()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            roots[i].Destroy();
        }
    }
}
