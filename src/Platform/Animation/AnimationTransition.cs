using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: taken when every condition
/// holds and, with an exit time, once the source's normalised time has reached it; the two states
/// cross-fade over <see cref="Duration"/> seconds.
/// </summary>
[SharedAsset]
public sealed class AnimationTransition
{
    public AnimationTransition(string destination, params TransitionCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(destination);
        Destination = destination;
        Conditions = conditions ?? [];
    }

    public string Destination { get; }

    public IReadOnlyList<TransitionCondition> Conditions { get; }

    /// <summary>Normalised time of the source state before which the transition waits; none to take it at once.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; init; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal AnimationState? Target { get; set; }

    internal int[] ParameterIndices { get; set; } = [];
}
