using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>A finger touching the screen (the held left mouse button counts as one).</summary>
public readonly record struct Finger(int Id, Vector2 ScreenPosition, Vector2 ScreenDelta, Vector2 ScaledDelta, bool StartedThisFrame);
