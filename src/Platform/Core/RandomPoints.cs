using System.Numerics;

namespace Hookblade.Platform;

/// <summary>Random points in shapes, drawn from the engine's generator so runs replay.</summary>
public static class RandomPoints
{
    /// <summary>A point uniformly inside the unit sphere (its surface included).</summary>
    public static Vector3 InsideUnitSphere(this GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
