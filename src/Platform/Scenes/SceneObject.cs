namespace Hookblade.Platform.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, a physics layer, an active flag, a transform, children and components.
/// New objects land in the scene or template being built, else in the active scene.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Engine = Engine.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            Engine.Scenes.PlaceNewRoot(this);
            ActiveInHierarchy = !IsTemplate;
        }
        else
        {
            // A child made under a template is part of that template.
            IsTemplate = parent.Object.IsTemplate;
            Transform.SetParent(parent, keepWorldPlacement: false);
        }
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Physics layer index, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; templates are never active in a hierarchy.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this object lives in; none for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Part of a template hierarchy, kept outside every scene and never stepped.</summary>
    public bool IsTemplate { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this object's hierarchy alive across single-mode scene loads.</summary>
    public void MarkPersistent()
    {
        ThrowIfDestroyed();
        Engine.Scenes.MakePersistent(Transform.Root.Object);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        components.Add(component);
        Engine.Lifecycle.Submit(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        if (IsTemplate && !includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !(IsTemplate ? activeSelf : ActiveInHierarchy))
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this object, its children and their components at once; none of them is live afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroySubtree();
        var parent = Transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildForDestroy(Transform);
            Transform.DetachForDestroy();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component)
    {
        if (component.IsDestroyed || !components.Remove(component))
        {
            return;
        }

        Engine.Lifecycle.Destroy(component);
    }

    internal void OnParentChanging(SceneObject? newParent)
    {
        ThrowIfDestroyed();
        if (newParent is not null && newParent.IsTemplate != IsTemplate)
        {
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' cannot be joined: one is a template and the other is not.");
        }

        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            Engine.Scenes.PlaceNewRoot(this);
        }
        else
        {
            SetSceneRecursive(parent.Object.Scene, parent.Object.IsTemplate);
        }

        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene, bool template)
    {
        Scene = scene;
        IsTemplate = template;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.SetSceneRecursive(scene, template);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = activeSelf && !IsTemplate && (parent is null || parent.Object.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;
        if (active)
        {
            // By index: a creation step may add components, which are created as they are added.
            for (var i = 0; i < components.Count; i++)
            {
                Engine.Lifecycle.Submit(components[i]);
            }
        }
        else
        {
            foreach (var c in components)
            {
                Engine.Routines.StopAll(c);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.RefreshActiveInHierarchy();
        }
    }

    private void DestroySubtree()
    {
        for (var i = components.Count - 1; i >= 0; i--)
        {
            Engine.Lifecycle.Destroy(components[i]);
        }

        // Destruction steps may destroy siblings, which then leave the list.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < Transform.ChildCount)
            {
                Transform.GetChild(i).Object.DestroySubtree();
            }
        }

        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
    }
}
