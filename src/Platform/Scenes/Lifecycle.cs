namespace Hookblade.Platform.Scenes;

/// <summary>
/// Runs components' creation and destruction steps and keeps the lists of components to step.
/// While a scene, template or clone is being built, creation waits until the build is complete, so that
/// creation steps see the designer data and the whole hierarchy.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Stack<List<Component>> creationScopes = new();
    private readonly Stack<List<Component>> spareScopes = new();
    private readonly StepList pendingFirstFrame = new();

    public StepList FrameSteps { get; } = new();

    public StepList PhysicsSteps { get; } = new();

    public StepList AfterFrameSteps { get; } = new();

    public StepList PauseSteps { get; } = new();

    public Lifecycle(Engine engine) => Routines = engine.Routines;

    private Routines.RoutineScheduler Routines { get; }

    /// <summary>Defers creation steps until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => creationScopes.Push(spareScopes.Count > 0 ? spareScopes.Pop() : []);

    public void EndBuild()
    {
        var scope = creationScopes.Pop();
        try
        {
            foreach (var component in scope)
            {
                TryCreate(component);
            }
        }
        finally
        {
            scope.Clear();
            spareScopes.Push(scope);
        }
    }

    /// <summary>Creates the component now, after the current build, or when its object becomes active.</summary>
    public void Submit(Component component)
    {
        if (component.Created || component.IsDestroyed)
        {
            return;
        }

        if (creationScopes.Count > 0)
        {
            creationScopes.Peek().Add(component);
        }
        else
        {
            TryCreate(component);
        }
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Created)
        {
            component.RunDestroyed();
        }

        component.MarkDestroyed();
        Routines.StopAll(component);

        // The frame lists drop their destroyed components as they are walked every frame; the pause list is
        // walked only when the app pauses, so without this a long run keeps every destroyed listener (a level's
        // whole UI per level played).
        if (component.Created && (component.Steps & StepKinds.AppPause) != 0)
        {
            PauseSteps.Remove(component);
        }
    }

    /// <summary>First-active-frame steps of components that are active and enabled and have not had one.</summary>
    public void RunFirstFrames()
    {
        var count = pendingFirstFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pendingFirstFrame[i];
            if (c is null)
            {
                continue;
            }

            if (c.IsDestroyed)
            {
                pendingFirstFrame.RemoveAt(i);
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            pendingFirstFrame.RemoveAt(i);
            c.Started = true;
            c.RunFirstFrame();
        }

        pendingFirstFrame.Compact();
        PauseSteps.Compact();
    }

    private void TryCreate(Component component)
    {
        if (component.Created || component.IsDestroyed || !component.Object.ActiveInHierarchy)
        {
            return;
        }

        component.Created = true;
        component.RunCreated();
        if (component.IsDestroyed)
        {
            return;
        }

        pendingFirstFrame.Add(component);
        var steps = component.Steps;
        if ((steps & StepKinds.Frame) != 0)
        {
            FrameSteps.Add(component);
        }

        if ((steps & StepKinds.PhysicsStep) != 0)
        {
            PhysicsSteps.Add(component);
        }

        if ((steps & StepKinds.AfterFrame) != 0)
        {
            AfterFrameSteps.Add(component);
        }

        if ((steps & StepKinds.AppPause) != 0)
        {
            PauseSteps.Add(component);
        }
    }
}
