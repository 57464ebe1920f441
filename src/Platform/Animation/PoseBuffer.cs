/*
 * Holds a pose in parallel arrays, one set indexed by bone and one by property, where the driven
 * marks tell which values count.
 */
using System.Numerics;

namespace Hookblade.Platform.Animation;

/// <summary>A sampled pose: per bone the channels a clip drives, and per property its value.</summary>
internal sealed class PoseBuffer
{
    /// <summary>
    /// Single bits that combine in one byte of Driven: 1 | 4 = 5 marks position and scale.
    /// </summary>
    public const byte Position = 1;
    public const byte Rotation = 2;
    public const byte Scale = 4;

    public Vector3[] Positions = [];
    public Vector3[] Euler = [];
    public Vector3[] Scales = [];
    public byte[] Driven = [];
    public float[] Properties = [];
    public bool[] PropertyDriven = [];

    /// <summary>
    /// Only grows, so the arrays may be longer than the counts asked for; growing replaces them,
    /// leaving earlier references stale.
    /// </summary>
    public void Resize(int bones, int properties)
    {
        if (Driven.Length < bones)
        {
            Array.Resize(ref Positions, bones);
            Array.Resize(ref Euler, bones);
            Array.Resize(ref Scales, bones);
            Array.Resize(ref Driven, bones);
        }

        if (PropertyDriven.Length < properties)
        {
            Array.Resize(ref Properties, properties);
            Array.Resize(ref PropertyDriven, properties);
        }
    }

    /// <summary>
    /// Resets the marks alone; old values stay in the other arrays and mean nothing until marked
    /// again.
    /// </summary>
    public void Clear()
    {
        Array.Clear(Driven);
        Array.Clear(PropertyDriven);
    }
}
