namespace Hookblade.Platform.Physics;

/// <summary>A contact found in a step, waiting to be reported; the points are as <see cref="A"/> sees them.</summary>
internal readonly record struct PendingContact(Collider A, Collider B, bool Trigger, ContactPoint[] Points);
