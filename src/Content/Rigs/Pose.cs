using System.Numerics;
using Hookblade.Platform.Animation;

namespace Hookblade.Content.Rigs;

/// <summary>
/// A whole-body key pose of the humanoid: each bone's local rotation (Euler degrees, rest is 0) and
/// how far the hips rise above their rest height, in reference units. Bones left out rest.
/// </summary>
internal sealed class Pose
{
    private readonly Dictionary<string, Vector3> bones = new(StringComparer.Ordinal);

    /// <summary>Hips raised above rest (negative: lowered), in units of the reference-height skeleton.</summary>
    public float Rise { get; init; }

    /// <summary>Hips thrown forward of rest (negative: back), in the same units: a lunge or a recoil.</summary>
    public float Lunge { get; init; }

    public Vector3 this[string bone]
    {
        get => bones.GetValueOrDefault(bone);
        init => bones[bone] = value;
    }

    /// <summary>A copy with one bone turned a little further.</summary>
    public Pose Nudged(string bone, Vector3 degrees)
    {
        var nudged = Copy();
        nudged.bones[bone] = this[bone] + degrees;
        return nudged;
    }

    /// <summary>A copy with the hips raised <paramref name="by"/> so much (lowered when negative).</summary>
    public Pose Raised(float by)
    {
        var copy = new Pose { Rise = Rise + by, Lunge = Lunge };
        foreach (var (bone, euler) in bones)
        {
            copy.bones[bone] = euler;
        }

        return copy;
    }

    /// <summary>The same pose with left and right swapped, as a stride's other half.</summary>
    public Pose Mirrored()
    {
        var mirrored = new Pose { Rise = Rise, Lunge = Lunge };
        foreach (var (bone, euler) in bones)
        {
            mirrored.bones[Opposite(bone)] = new Vector3(euler.X, -euler.Y, -euler.Z);
        }

        return mirrored;
    }

    private Pose Copy() => Raised(0f);

    private static string Opposite(string bone) =>
        bone.EndsWith(".L", StringComparison.Ordinal) ? bone[..^2] + ".R"
        : bone.EndsWith(".R", StringComparison.Ordinal) ? bone[..^2] + ".L"
        : bone;
}

/// <summary>
/// Clips made of key poses. Every clip drives every bone's rotation and the hips' height and lunge, so a cut
/// from one state to the next never leaves a limb where the last clip put it.
/// </summary>
internal static class PoseClips
{
    public static AnimationClip Build(string name, float length, bool looping, params (float Time, Pose Pose)[] keys) =>
        BuildUnder(null, name, length, looping, keys);

    /// <summary>A clip for an animator on an object above the humanoid, which is its child <paramref name="humanoid"/>.</summary>
    public static AnimationClip BuildUnder(string? humanoid, string name, float length, bool looping, params (float Time, Pose Pose)[] keys)
    {
        ArgumentOutOfRangeException.ThrowIfZero(keys.Length);
        var clip = new AnimationClip(name, length, looping);
        var times = Array.ConvertAll(keys, k => k.Time);
        string PathOf(string bone) => humanoid is null ? HumanoidBones.PathOf(bone) : $"{humanoid}/{HumanoidBones.PathOf(bone)}";
        foreach (var bone in HumanoidBones.All)
        {
            var path = PathOf(bone);
            clip.Add(path, ClipChannel.RotationX, Smooth(times, Array.ConvertAll(keys, k => k.Pose[bone].X), looping, length));
            clip.Add(path, ClipChannel.RotationY, Smooth(times, Array.ConvertAll(keys, k => k.Pose[bone].Y), looping, length));
            clip.Add(path, ClipChannel.RotationZ, Smooth(times, Array.ConvertAll(keys, k => k.Pose[bone].Z), looping, length));
        }

        var rest = Humanoid.Entry(HumanoidBones.Hips).Offset;
        var hips = PathOf(HumanoidBones.Hips);
        clip.Add(hips, ClipChannel.PositionY, Smooth(times, Array.ConvertAll(keys, k => rest.Y + k.Pose.Rise), looping, length));
        clip.Add(hips, ClipChannel.PositionZ, Smooth(times, Array.ConvertAll(keys, k => rest.Z + k.Pose.Lunge), looping, length));
        return clip;
    }

    /// <summary>
    /// A curve through the values with each key's slope taken from its neighbours, so motion keeps its
    /// speed through in-between keys and eases only at turning points; a loop wraps, a one-shot settles.
    /// </summary>
    private static Curve Smooth(float[] times, float[] values, bool looping, float length)
    {
        var n = times.Length;
        var keys = new CurveKey[n];
        for (var i = 0; i < n; i++)
        {
            float slope;
            if (i > 0 && i < n - 1)
            {
                slope = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
            }
            else if (looping && n > 2)
            {
                // The first and last keys are the same moment of the loop.
                slope = (values[1] - values[n - 2]) / (times[1] + length - times[n - 2]);
            }
            else
            {
                slope = 0f;
            }

            keys[i] = new CurveKey(times[i], values[i], slope, slope);
        }

        return new Curve(keys);
    }
}
