using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// A designer's curve of a value over time (or any other float). Before its first key and after its
/// last it holds their values; with no keys it reads 0.
/// </summary>
[Serializable]
public sealed class Curve
{
    [Designer]
    private readonly CurveKey[] keys;

    public Curve() => keys = [];

    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
            {
                throw new ArgumentException($"Curve key {i} has time {keys[i].Time} and value {keys[i].Value}; both must be finite numbers.", nameof(keys));
            }
        }

        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new CurveKey(t0, v0, slope, slope, CurveSegment.Linear), new CurveKey(t1, v1, slope, slope, CurveSegment.Linear));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (!(time > k[0].Time))
        {
            return k[0].Value;
        }

        if (time >= k[^1].Time)
        {
            return k[^1].Value;
        }

        // The last key at or before the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = k[lo];
        var b = k[hi];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        switch (a.Segment)
        {
            case CurveSegment.Constant:
                return a.Value;
            case CurveSegment.Linear:
                return a.Value + ((b.Value - a.Value) * s);
            default:
                var s2 = s * s;
                var s3 = s2 * s;
                var h00 = (2f * s3) - (3f * s2) + 1f;
                var h10 = s3 - (2f * s2) + s;
                var h01 = (-2f * s3) + (3f * s2);
                var h11 = s3 - s2;
                return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
        }
    }
}
