namespace Hookblade.Platform.Scenes;

/// <summary>
/// Named scene builders, loading by name, the loaded scenes and the active one. Loads requested during a
/// frame take effect at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    private const string PersistentSceneName = "Persistent";

    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly Queue<(string Name, LoadMode Mode)> requests = new();
    private readonly Stack<Scene?> buildTargets = new();
    private readonly Scene persistent = new(PersistentSceneName);

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("Untitled");
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised once for every finished load, after the new scene's creation steps.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public IEnumerable<string> SceneNames => builders.Keys.Order(StringComparer.Ordinal);

    public bool HasPendingLoads => requests.Count > 0;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        }
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Requests a load; it takes effect at the start of the next frame.</summary>
    public void Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is named '{name}'. Known scenes: {string.Join(", ", SceneNames)}.", nameof(name));
        }

        requests.Enqueue((name, mode));
    }

    /// <summary>The first component of type T on an object active in a loaded scene, or none.</summary>
    public T? FindActive<T>()
        where T : class
    {
        foreach (var root in persistent.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        foreach (var scene in loaded)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the scenes requested before this frame and raises one notification for each. A load
    /// requested by a handler waits for the next frame, like any other request.
    /// </summary>
    internal void ApplyPendingLoads()
    {
        for (var pending = requests.Count; pending > 0; pending--)
        {
            var (name, mode) = requests.Dequeue();
            var scene = Build(name, mode);
            SceneLoaded?.Invoke(scene, mode);
        }
    }

    /// <summary>Builds a template hierarchy outside every scene; it is never stepped.</summary>
    internal SceneObject BuildTemplate(Func<SceneObject> build)
    {
        buildTargets.Push(null);
        engine.Lifecycle.BeginBuild();
        try
        {
            var template = build();
            Cloner.CheckCloneable(template);
            return template;
        }
        finally
        {
            buildTargets.Pop();
            engine.Lifecycle.EndBuild();
        }
    }

    internal void PlaceNewRoot(SceneObject obj)
    {
        if (buildTargets.Count > 0 && buildTargets.Peek() is null)
        {
            obj.Scene = null;
            obj.IsTemplate = true;
            return;
        }

        var scene = buildTargets.Count > 0 ? buildTargets.Peek()! : ActiveScene;
        obj.Scene = scene;
        obj.IsTemplate = false;
        scene.AddRoot(obj);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.IsTemplate || root.Scene == persistent)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(persistent, template: false);
        persistent.AddRoot(root);
    }

    internal void DestroyEverything()
    {
        UnloadAll();
        persistent.DestroyAll();
    }

    private void UnloadAll()
    {
        // The active scene goes last: objects that destruction steps make land in it.
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            loaded[i].DestroyAll();
            loaded[i].IsLoaded = false;
        }

        loaded.Clear();
    }

    private Scene Build(string name, LoadMode mode)
    {
        if (mode == LoadMode.Single)
        {
            UnloadAll();
        }

        var scene = new Scene(name);
        loaded.Add(scene);
        if (mode == LoadMode.Single)
        {
            ActiveScene = scene;
        }

        buildTargets.Push(scene);
        engine.Lifecycle.BeginBuild();
        try
        {
            builders[name](scene);
        }
        finally
        {
            buildTargets.Pop();
            engine.Lifecycle.EndBuild();
        }

        return scene;
    }
}
