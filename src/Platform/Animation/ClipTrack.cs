namespace Hookblade.Platform.Animation;

/// <summary>
/// One curve of a clip: the object it drives, by path of child names below the animated object
/// ("" for the object itself, "Hips/Spine" for a bone), the channel, and for properties their name.
/// </summary>
public sealed record ClipTrack(string Path, ClipChannel Channel, Curve Curve, string? Property = null);
