namespace Hookblade.Platform.Physics;

/// <summary>
/// A contact found in a step, waiting to be reported: its <see cref="Count"/> points from <see cref="First"/> in the
/// tracker's list, as <see cref="A"/> sees them.
/// </summary>
internal readonly record struct PendingContact(Collider A, Collider B, bool Trigger, int First, int Count);
