using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;

namespace Hookblade.Bot;

/// <summary>
/// Turns where the bot wants to look into finger travel: a drag sideways turns the view (and the runner runs
/// along it), a drag up or down tilts it. It closes on the camera as drawn, a share of the remaining turn each
/// second, slower than the rig follows a drag, so the view settles instead of swinging past.
/// </summary>
internal static class ViewSteering
{
    /// <summary>Share of the remaining turn asked for per second.</summary>
    public const float Gain = 4f;

    /// <summary>Fastest turn, in degrees a second.</summary>
    public const float MaxDegreesPerSecond = 300f;

    /// <summary>Finger travel in pixels for this frame that turns the view from the facing <paramref name="cameraForward"/> toward yaw and pitch in degrees.</summary>
    public static Vector2 Drag(Vector3 cameraForward, float yaw, float pitch, float dt, float densityScale)
    {
        var yawError = Wrap(yaw - Yaw(cameraForward));
        var pitchError = pitch - Pitch(cameraForward);
        var step = MaxDegreesPerSecond * dt;
        var turn = new Vector2(
            Math.Clamp(yawError * Gain * dt, -step, step),
            Math.Clamp(pitchError * Gain * dt, -step, step));

        // Sideways travel adds yaw; upward travel lifts the view, lowering its pitch.
        var pixelsPerDegree = densityScale / CameraRigBuilder.Sensitivity;
        return new Vector2(turn.X, -turn.Y) * pixelsPerDegree;
    }

    /// <summary>The heading of a direction in degrees, 0 along +Z, positive toward +X.</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg;

    /// <summary>How far a direction looks down, in degrees.</summary>
    public static float Pitch(Vector3 direction) =>
        MathF.Asin(Math.Clamp(-VectorMath.NormalizedOrZero(direction).Y, -1f, 1f)) * Rotations.Rad2Deg;

    /// <summary>An angle brought into -180..180.</summary>
    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    /// <summary>The flat unit direction of a heading.</summary>
    public static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * Rotations.Deg2Rad), 0f, MathF.Cos(yaw * Rotations.Deg2Rad));
}
