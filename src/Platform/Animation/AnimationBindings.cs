/*
 * Turns clips, which name their targets by path, into indices into flat lists for one machine's
 * hierarchy. The constructor binds the clip of each state, looking paths up and recording rest
 * values as they stand at that moment, then sizes both pose buffers to match. After that, Sample
 * fills a buffer from a clip and Write combines A and B into the transforms and properties, so the
 * buffers Write is to read must be filled first. The lists here and the arrays in the buffers
 * share their indices.
 */
using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// A machine's clips bound to its own objects: each track's target found once by path, the targets'
/// rest values kept for channels a clip leaves alone during a cross-fade, and sampling and writing
/// of poses without allocation.
/// </summary>
internal sealed class AnimationBindings
{
    private readonly Transform root;
    /// <summary>
    /// Entries at one index in this list and the three rest lists describe the same bone; null
    /// marks a path that was not found.
    /// </summary>
    private readonly List<Transform?> bones = [];
    private readonly List<Vector3> restPositions = [];
    private readonly List<Vector3> restEuler = [];
    private readonly List<Vector3> restScales = [];
    private readonly List<(IAnimatedProperties? Target, string Name, float RestValue)> properties = [];
    private readonly Dictionary<string, int> boneByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), int> propertyByPath = [];
    /// <summary>
    /// For each clip, one entry per track in track order: an index into properties for a property
    /// track, into bones otherwise. Keyed by reference, so two clips with equal content keep
    /// separate maps.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> clipMaps = new(ReferenceEqualityComparer.Instance);

    public AnimationBindings(Transform root, AnimationController controller)
    {
        this.root = root;
        foreach (var state in controller.States)
        {
            if (state.Clip is not null)
            {
                Bind(state.Clip);
            }
        }

        // The buffers can be sized only now, since binding the clips is what finds out how many
        // distinct bones and properties there are.
        A.Resize(bones.Count, properties.Count);
        B.Resize(bones.Count, properties.Count);
    }

    public PoseBuffer A { get; } = new();

    public PoseBuffer B { get; } = new();

    /// <summary>Samples a clip at a time (seconds of clip time, looped or held at the ends) into a buffer.</summary>
    public void Sample(AnimationClip clip, float time, PoseBuffer into)
    {
        into.Clear();
        var map = clipMaps[clip];
        var t = ClipTime(clip, time);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var index = map[i];
            if (index < 0)
            {
                continue;
            }

            var track = tracks[i];
            var v = track.Curve.Evaluate(t);
            // The cases depend on the enum's order: once Property is taken out, the range patterns
            // expect position, rotation and scale axes to follow one another. Subtracting a
            // group's X member leaves the axis, so RotationX and ScaleX both give 0.
            switch (track.Channel)
            {
                case ClipChannel.Property:
                    into.Properties[index] = v;
                    into.PropertyDriven[index] = true;
                    break;
                case <= ClipChannel.PositionZ:
                    Begin(into, index, PoseBuffer.Position);
                    Set(ref into.Positions[index], (int)track.Channel, v);
                    break;
                case <= ClipChannel.RotationZ:
                    Begin(into, index, PoseBuffer.Rotation);
                    Set(ref into.Euler[index], (int)track.Channel - (int)ClipChannel.RotationX, v);
                    break;
                default:
                    Begin(into, index, PoseBuffer.Scale);
                    Set(ref into.Scales[index], (int)track.Channel - (int)ClipChannel.ScaleX, v);
                    break;
            }
        }
    }

    /// <summary>Writes <see cref="A"/>, or <see cref="A"/> faded toward <see cref="B"/> by <paramref name="weight"/>.</summary>
    public void Write(bool fading, float weight)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var a = A.Driven[i];
            // B keeps its flags from an earlier fade, so they count only while one is running.
            var b = fading ? B.Driven[i] : (byte)0;
            var bone = bones[i];
            if ((a | b) == 0 || bone is null)
            {
                continue;
            }

            if (((a | b) & PoseBuffer.Position) != 0)
            {
                var pa = (a & PoseBuffer.Position) != 0 ? A.Positions[i] : restPositions[i];
                // When only one side drives the position, the other contributes the rest position,
                // so the bone eases to or from rest instead of jumping.
                bone.LocalPosition = fading ? Vector3.Lerp(pa, (b & PoseBuffer.Position) != 0 ? B.Positions[i] : restPositions[i], weight) : pa;
            }

            if (((a | b) & PoseBuffer.Rotation) != 0)
            {
                // Angles become quaternions before blending, so a fade follows one rotation arc
                // rather than mixing three angles separately.
                var ra = Rotations.FromEuler((a & PoseBuffer.Rotation) != 0 ? A.Euler[i] : restEuler[i]);
                bone.LocalRotation = fading
                    ? Quaternion.Slerp(ra, Rotations.FromEuler((b & PoseBuffer.Rotation) != 0 ? B.Euler[i] : restEuler[i]), weight)
                    : ra;
            }

            if (((a | b) & PoseBuffer.Scale) != 0)
            {
                var sa = (a & PoseBuffer.Scale) != 0 ? A.Scales[i] : restScales[i];
                bone.LocalScale = fading ? Vector3.Lerp(sa, (b & PoseBuffer.Scale) != 0 ? B.Scales[i] : restScales[i], weight) : sa;
            }
        }

        for (var i = 0; i < properties.Count; i++)
        {
            var a = A.PropertyDriven[i];
            var b = fading && B.PropertyDriven[i];
            var (target, name, rest) = properties[i];
            if (!(a || b) || target is null)
            {
                continue;
            }

            var va = a ? A.Properties[i] : rest;
            // With A at 2, a rest value of 10 and B not driving, a weight of 0.25 gives 2 + (10 -
            // 2) * 0.25 = 4.
            target.TrySetAnimatedProperty(name, fading ? va + (((b ? B.Properties[i] : rest) - va) * weight) : va);
        }
    }

    /// <summary>Clip time within one play: wrapped for looping clips, held at the ends otherwise.</summary>
    private static float ClipTime(AnimationClip clip, float time)
    {
        var length = clip.Length;
        // Also keeps the remainder below from dividing by zero, which would give NaN.
        if (length <= 0f)
        {
            return 0f;
        }

        if (clip.Looping)
        {
            var t = time % length;
            // The remainder keeps the sign of the time, so backward play needs the shift: with
            // length 2, a time of -0.5 becomes 1.5. A time of exactly 2 wraps to 0.
            return t < 0f ? t + length : t;
        }

        return Math.Clamp(time, 0f, length);
    }

    /// <summary>
    /// Starts a channel the first time a clip touches it on this bone by filling all three axes
    /// from rest; later tracks then overwrite only their own axis. With rest (1, 0, 0) and a single
    /// Y track at 3, the position becomes (1, 3, 0).
    /// </summary>
    private void Begin(PoseBuffer into, int bone, byte channel)
    {
        if ((into.Driven[bone] & channel) != 0)
        {
            return;
        }

        into.Driven[bone] |= channel;
        switch (channel)
        {
            case PoseBuffer.Position:
                into.Positions[bone] = restPositions[bone];
                break;
            case PoseBuffer.Rotation:
                into.Euler[bone] = restEuler[bone];
                break;
            default:
                into.Scales[bone] = restScales[bone];
                break;
        }
    }

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }

    private void Bind(AnimationClip clip)
    {
        // Several states may play the same clip, which needs only one map.
        if (clipMaps.ContainsKey(clip))
        {
            return;
        }

        var map = new int[clip.Tracks.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var track = clip.Tracks[i];
            map[i] = track.Channel == ClipChannel.Property ? PropertyIndex(track.Path, track.Property!) : BoneIndex(track.Path);
        }

        clipMaps[clip] = map;
    }

    /// <summary>
    /// Finds or adds the slot of a path. A path that leads nowhere still gets one, with a null
    /// bone, so the lists stay aligned, the search is not repeated and Write passes over it.
    /// </summary>
    private int BoneIndex(string path)
    {
        if (boneByPath.TryGetValue(path, out var index))
        {
            return index;
        }

        var bone = Find(path);
        index = bones.Count;
        bones.Add(bone);
        restPositions.Add(bone?.LocalPosition ?? Vector3.Zero);
        restEuler.Add(bone is null ? Vector3.Zero : bone.LocalEulerAngles);
        restScales.Add(bone?.LocalScale ?? Vector3.One);
        boneByPath[path] = index;
        return index;
    }

    /// <summary>
    /// The first component that knows the name supplies the target and its rest value;
    /// ColorProperties is asked only when none does. The entry is stored even without a target, and
    /// Write then skips it.
    /// </summary>
    private int PropertyIndex(string path, string name)
    {
        if (propertyByPath.TryGetValue((path, name), out var index))
        {
            return index;
        }

        IAnimatedProperties? target = null;
        var rest = 0f;
        if (Find(path) is { } t)
        {
            foreach (var c in t.Object.Components)
            {
                if (c is IAnimatedProperties p && p.TryGetAnimatedProperty(name, out rest))
                {
                    target = p;
                    break;
                }
            }

            if (target is null && ColorProperties.For(t.Object, name) is { } colors)
            {
                target = colors;
                colors.TryGetAnimatedProperty(name, out rest);
            }
        }

        index = properties.Count;
        properties.Add((target, name, rest));
        propertyByPath[(path, name)] = index;
        return index;
    }

    /// <summary>
    /// Walks the path one name at a time from the root. An empty path means the root itself, and
    /// one missing step makes the whole result null.
    /// </summary>
    private Transform? Find(string path)
    {
        var t = root;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (var part in path.Split('/'))
        {
            var next = t.Find(part);
            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }
}
