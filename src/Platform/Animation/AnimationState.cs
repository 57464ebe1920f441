using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>A state of a controller's layer: the clip it plays, at what speed, and the ways out.</summary>
[SharedAsset]
public sealed class AnimationState
{
    private readonly List<AnimationTransition> transitions = [];

    internal AnimationState(string name, string fullPath, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        FullPath = fullPath;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    /// <summary>The short name.</summary>
    public string Name { get; }

    /// <summary>The layer's name, a dot and the short name.</summary>
    public string FullPath { get; }

    /// <summary>The clip; none for an empty state that holds the pose.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; }

    public IReadOnlyList<AnimationTransition> Transitions => transitions;

    /// <summary>Seconds one play through the state takes.</summary>
    public float Length => Clip is null || Speed == 0f ? 0f : Clip.Length / MathF.Abs(Speed);

    internal int Index { get; }

    internal void AddTransition(AnimationTransition transition) => transitions.Add(transition);
}
