using System.Numerics;

namespace Hookblade.Platform;

/// <summary>
/// Rotation helpers. The world is left-handed: right is +X, up is +Y, forward is +Z. Euler angles are
/// in degrees and apply roll (Z), then pitch (X), then yaw (Y); a positive yaw turns forward toward right.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The world's up direction.</summary>
    public static readonly Vector3 WorldUp = new(0f, 1f, 0f);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    /// <summary>The Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(forward.Y) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so roll is folded into yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            var unYawPitch = Quaternion.Inverse(Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
            var localRight = Vector3.Transform(right, unYawPitch);
            roll = MathF.Atan2(localRight.Y, localRight.X);
        }

        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: pick any right that is square to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Values a hair under 360 read as 0, so 0 round-trips as 0.
        return d >= 359.9999f ? 0f : d;
    }
}
