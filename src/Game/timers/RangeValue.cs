using Hookblade.Platform;

namespace Zavel.Timers;

/// <summary>A designer-edited range of floats.</summary>
[Serializable]
public struct RangeValue
{
    public float min;
    public float max;

    /// <summary>Uniform between the ends, both included, from the engine's shared generator.</summary>
    public readonly float GetRandomValue() => Engine.Current.Random.Range(min, max);

    public readonly float GetValue(float t) => min + ((max - min) * Math.Clamp(t, 0f, 1f));

    public readonly float GetDelta() => max - min;
}
