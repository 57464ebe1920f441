namespace Hookblade.Platform.Animation;

/// <summary>
/// The state a layer is playing: its names, its length in seconds and its normalised time (completed
/// loops plus the fraction of the current one, so 1 at the end of the first play).
/// </summary>
public readonly record struct AnimationStateInfo(string ShortName, string FullPath, float Length, float NormalizedTime, bool IsLooping)
{
    /// <summary>Whether the state is the one named, by short name or by full path with the layer's name.</summary>
    public bool IsName(string name) => name == ShortName || name == FullPath;
}
