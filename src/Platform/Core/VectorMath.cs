using System.Numerics;

namespace Hookblade.Platform;

/// <summary>Vector helpers whose edge cases are settled: a zero vector normalises to zero, not to NaN.</summary>
public static class VectorMath
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero when it has no length.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-9f ? v / length : Vector3.Zero;
    }

    /// <summary><paramref name="v"/> shortened to at most <paramref name="maxLength"/>, direction kept.</summary>
    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        var length = v.Length();
        return length > maxLength && length > 0f ? v * (maxLength / length) : v;
    }

    /// <summary>The unsigned angle between two directions, in degrees; 0 when either has no length.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return d < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rotations.Rad2Deg;
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onto"/>; zero when <paramref name="onto"/> has no length.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        var lengthSquared = onto.LengthSquared();
        return lengthSquared < 1e-18f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / lengthSquared);
    }
}
