/*
 * Gathers parameters, states and transitions by name, then turns the names into direct references
 * once. The Add methods check and store entries while the controller is open; a transition's
 * source state must already exist, but its destination and tested parameters may be added later.
 * Seal, which a machine calls when it binds, resolves those and closes the controller, so that
 * several machines can share it while each keeps its own parameter values.
 */
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// The shared description of an animation state machine: its parameters and, on its one layer, its
/// states and transitions. Built in code or from content, then used by any number of machines.
/// </summary>
[SharedAsset]
public sealed class AnimationController
{
    private readonly List<AnimationParameter> parameters = [];
    /// <summary>
    /// Maps a name to its position in parameters, which is also its position in a machine's array
    /// of values.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationState> states = [];
    private readonly List<AnimationTransition> anyState = [];
    /// <summary>
    /// Transitions waiting for Seal; only then do they reach their source state's own list.
    /// </summary>
    private readonly List<(AnimationState From, AnimationTransition Transition)> pending = [];
    private bool sealedForUse;

    public AnimationController(string name, string layerName = "Base Layer")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(layerName);
        Name = name;
        LayerName = layerName;
    }

    public string Name { get; }

    public string LayerName { get; }

    public IReadOnlyList<AnimationParameter> Parameters => parameters;

    public IReadOnlyList<AnimationState> States => states;

    public IReadOnlyList<AnimationTransition> AnyStateTransitions => anyState;

    /// <summary>The state a machine starts in: the first one added unless set.</summary>
    public AnimationState? DefaultState { get; private set; }

    public AnimationController AddParameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        ThrowIfInUse();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // The count before the add is the index the new parameter will take; a duplicate throws
        // before either collection changes.
        if (!parameterIndex.TryAdd(name, parameters.Count))
        {
            throw new ArgumentException($"Animation controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        }

        parameters.Add(new AnimationParameter(name, kind, defaultValue));
        return this;
    }

    public AnimationController AddState(string name, AnimationClip? clip, float speed = 1f, bool isDefault = false)
    {
        ThrowIfInUse();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // FindState matches full paths too, so a short name equal to another state's full path is
        // refused as well.
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Animation controller '{Name}' already has a state named '{name}'.", nameof(name));
        }

        // Zero and negative speeds pass; only NaN and the infinities are refused.
        if (!float.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' of '{Name}' needs a finite speed.");
        }

        var state = new AnimationState(name, $"{LayerName}.{name}", clip, speed, states.Count);
        states.Add(state);
        // The first state becomes the default, and a later one marked isDefault replaces it, the
        // last such call winning.
        if (isDefault || DefaultState is null)
        {
            DefaultState = state;
        }

        return this;
    }

    public AnimationController AddTransition(string from, AnimationTransition transition)
    {
        ThrowIfInUse();
        ArgumentNullException.ThrowIfNull(transition);
        var source = FindState(from) ?? throw new ArgumentException($"Animation controller '{Name}' has no state '{from}' to leave.", nameof(from));
        pending.Add((source, transition));
        return this;
    }

    public AnimationController AddAnyStateTransition(AnimationTransition transition)
    {
        ThrowIfInUse();
        ArgumentNullException.ThrowIfNull(transition);
        anyState.Add(transition);
        return this;
    }

    /// <summary>The state with this short name or full path, or none.</summary>
    public AnimationState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name || s.FullPath == name)
            {
                return s;
            }
        }

        return null;
    }

    internal bool TryGetParameter(string name, out int index) => parameterIndex.TryGetValue(name, out index);

    /// <summary>Resolves every transition's destination and parameters; the controller cannot change afterwards.</summary>
    internal void Seal()
    {
        // Machines sharing the controller each call this, and the work must happen once, or the
        // states would receive their transitions twice.
        if (sealedForUse)
        {
            return;
        }

        // Machines rely on this check when they enter DefaultState without testing it for null.
        if (DefaultState is null)
        {
            throw new InvalidOperationException($"Animation controller '{Name}' has no states.");
        }

        foreach (var (from, transition) in pending)
        {
            Resolve(transition, $"the transition from '{from.Name}'");
            from.AddTransition(transition);
        }

        pending.Clear();
        foreach (var transition in anyState)
        {
            Resolve(transition, "a transition from any state");
        }

        sealedForUse = true;
    }

    /// <summary>
    /// Stores the target state and the parameter positions in the transition itself.
    /// ParameterIndices lines up with Conditions entry for entry, so a machine can test each
    /// condition without looking up a name.
    /// </summary>
    private void Resolve(AnimationTransition transition, string what)
    {
        transition.Target = FindState(transition.Destination)
            ?? throw new InvalidOperationException($"Animation controller '{Name}': {what} leads to unknown state '{transition.Destination}'.");
        var indices = new int[transition.Conditions.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            var name = transition.Conditions[i].Parameter;
            indices[i] = parameterIndex.TryGetValue(name, out var index)
                ? index
                : throw new InvalidOperationException($"Animation controller '{Name}': {what} tests unknown parameter '{name}'.");
        }

        transition.ParameterIndices = indices;
    }

    /// <summary>
    /// Called first in each Add method. A machine sizes its values and binds the clips from what it
    /// finds when it starts, so a later addition would not fit what it holds.
    /// </summary>
    private void ThrowIfInUse()
    {
        if (sealedForUse)
        {
            throw new InvalidOperationException($"Animation controller '{Name}' is in use by a machine and can no longer change.");
        }
    }
}
