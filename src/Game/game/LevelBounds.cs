using System.Drawing;
using System.Numerics;
using Hookblade.Platform.Scenes;

/// <summary>
/// On a level's root: where the level's ground lies, seen from above, and how far past its edges the level
/// still reaches (the rim). A runner outside that, or below the lowest ground, has left the field.
/// </summary>
public class LevelBounds : Component
{
    /// <summary>The top of the lowest ground box: nothing of the level to stand on lies below it.</summary>
    public float floor;

    /// <summary>The ground boxes' footprints in the level's space, x across and z along the rectangle's y.</summary>
    public RectangleF[] areas = [];

    /// <summary>How far past the ground's edges the level reaches.</summary>
    public float reach;

    /// <summary>Whether a world point lies over the level, within its reach, and no lower than <paramref name="depth"/> below its floor.</summary>
    public bool Holds(Vector3 point, float depth)
    {
        var p = Transform.InverseTransformPoint(point);
        if (p.Y < floor - depth)
        {
            return false;
        }

        foreach (var area in areas)
        {
            if (p.X >= area.Left - reach && p.X <= area.Right + reach && p.Z >= area.Top - reach && p.Z <= area.Bottom + reach)
            {
                return true;
            }
        }

        return false;
    }
}
