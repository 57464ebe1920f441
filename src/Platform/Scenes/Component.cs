using Hookblade.Platform.Routines;

namespace Hookblade.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the steps a subclass overrides, and only those:
/// creation, first active frame, every frame, every physics step, after every frame's updates,
/// destruction, and app pause or resume.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Object.Transform;

    public Engine Engine => Object.Engine;

    /// <summary>A disabled component gets no steps; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled, on an object that is active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is not null && owner.ActiveInHierarchy;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal StepKinds Steps { get; private set; }

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public Routine StartRoutine(IEnumerator<Wait> body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Removes this component from its object, running its destruction step.</summary>
    public void Destroy() => Object.RemoveComponent(this);

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        Steps = StepKindsOf(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RunCreated() => OnCreated();

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunAfterFrame() => OnAfterFrame();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunAppPause(bool paused) => OnAppPause(paused);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnAfterFrame()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnAppPause(bool paused)
    {
    }

    private static StepKinds StepKindsOf(Type type) => StepKindCache.For(type);
}
