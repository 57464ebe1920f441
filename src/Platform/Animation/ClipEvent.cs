namespace Hookblade.Platform.Animation;

/// <summary>
/// A call made when playback passes <see cref="Time"/> (seconds into the clip): the method of that
/// name on the animated object's components, with the argument when there is one.
/// </summary>
public sealed record ClipEvent(float Time, string Method, object? Argument = null);
