using System.Drawing;
using System.Numerics;
using Hookblade.Platform;

namespace Hookblade.Content.LevelFiles;

/// <summary>
/// The rim round a field's open edges, worked out from its ground boxes seen from above: wherever the top of
/// a level ground box ends with no other ground beyond it, a row of rocks stands just outside the edge, from
/// below the box to well over a jump above its top. Rotated boxes (ramps) count as ground that covers an
/// edge, but do not get a rim of their own.
/// </summary>
internal static class FieldRim
{
    /// <summary>The colour key the rocks are dressed by.</summary>
    public const string Key = "rock";

    /// <summary>How far the rim reaches out past the edge of the ground.</summary>
    public const float Thickness = 3f;

    /// <summary>Height over the ground's top: a running jump peaks 2.5 up, so it stays in.</summary>
    public const float Height = 3.5f;

    /// <summary>
    /// Ground this near a rock counts in full toward its height, and farther ground less by <see cref="FallOff"/> a unit:
    /// a runner hopping off a terrace by the edge stays in too, and it has dropped that much by the time it is farther off.
    /// </summary>
    private const float Nearby = 8f;

    private const float FallOff = 0.35f;

    /// <summary>Rocks are about this long, so a long edge reads as a row of them rather than one wall.</summary>
    private const float RockLength = 7f;

    private const float Probe = 0.01f;

    /// <summary>Heights over <see cref="Height"/> and changes of thickness the rocks of a row take in turn.</summary>
    private static readonly (float Rise, float Shift)[] Variation = [(0f, 0f), (0.7f, 0.4f), (-0.3f, -0.3f), (0.4f, 0.2f), (1f, -0.2f)];

    /// <summary>The lowest corner of any ground box's top face: nothing to stand on lies below it.</summary>
    public static float Floor(IReadOnlyList<LevelBox> ground) => ground.Min(box => TopCornerHeights(box).Min());

    /// <summary>Each ground box's footprint (x across, y along z), in the level's space.</summary>
    public static RectangleF[] Areas(IReadOnlyList<LevelBox> ground) => [.. ground.Select(Footprint)];

    /// <summary>The rim's rocks, as the centres and sizes of upright boxes in the level's space.</summary>
    public static List<(Vector3 Centre, Vector3 Size)> Rocks(IReadOnlyList<LevelBox> ground)
    {
        var areas = Areas(ground);
        var rocks = new List<(Vector3, Vector3)>();
        for (var i = 0; i < ground.Count; i++)
        {
            if (ground[i].Rotation != Vector3.Zero)
            {
                continue;
            }

            foreach (var side in Sides(areas[i]))
            {
                foreach (var (from, to) in OpenStretches(ground, areas, i, side))
                {
                    Row(ground, areas, i, side, from, to, rocks);
                }
            }
        }

        return rocks;
    }

    private static RectangleF Footprint(LevelBox box)
    {
        var rotation = Rotations.FromEuler(box.Rotation);
        var half = box.Size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var p = box.Position + Vector3.Transform(local, rotation);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        return RectangleF.FromLTRB(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>One side of a footprint: the edge lies at <c>At</c> across, from <c>From</c> to <c>To</c> along, and out is <c>Out</c> (±1) across.</summary>
    private readonly record struct Side(bool AlongX, float At, float Out, float From, float To)
    {
        /// <summary>The level-space point (x, z) at <paramref name="along"/> on the side, <paramref name="outward"/> past it.</summary>
        public Vector2 Point(float along, float outward) => AlongX ? new Vector2(along, At + (Out * outward)) : new Vector2(At + (Out * outward), along);
    }

    private static IEnumerable<Side> Sides(RectangleF a)
    {
        yield return new Side(true, a.Top, -1f, a.Left, a.Right);
        yield return new Side(true, a.Bottom, 1f, a.Left, a.Right);
        yield return new Side(false, a.Left, -1f, a.Top, a.Bottom);
        yield return new Side(false, a.Right, 1f, a.Top, a.Bottom);
    }

    /// <summary>
    /// The stretches of a side with no ground just beyond it and no higher level box just inside it (a higher
    /// box standing on the edge has its own rim there; of equal ones the first in the file does).
    /// </summary>
    private static List<(float From, float To)> OpenStretches(IReadOnlyList<LevelBox> ground, RectangleF[] areas, int owner, Side side)
    {
        var cuts = new List<float> { side.From, side.To };
        foreach (var area in areas)
        {
            foreach (var v in side.AlongX ? [area.Left, area.Right] : new[] { area.Top, area.Bottom })
            {
                if (v > side.From && v < side.To)
                {
                    cuts.Add(v);
                }
            }
        }

        cuts.Sort();
        var top = Top(ground[owner]);
        var open = new List<(float, float)>();
        for (var c = 1; c < cuts.Count; c++)
        {
            var (from, to) = (cuts[c - 1], cuts[c]);
            var middle = (from + to) / 2f;
            if (!(to - from > Probe) || Covered(areas, side.Point(middle, Probe)) || Overtopped(ground, areas, owner, top, side.Point(middle, -Probe)))
            {
                continue;
            }

            if (open.Count > 0 && open[^1].Item2 == from)
            {
                open[^1] = (open[^1].Item1, to);
            }
            else
            {
                open.Add((from, to));
            }
        }

        return open;
    }

    private static bool Covered(RectangleF[] areas, Vector2 p) => areas.Any(a => Inside(a, p));

    private static bool Overtopped(IReadOnlyList<LevelBox> ground, RectangleF[] areas, int owner, float top, Vector2 p)
    {
        for (var i = 0; i < ground.Count; i++)
        {
            if (i != owner && ground[i].Rotation == Vector3.Zero && Inside(areas[i], p) && (Top(ground[i]) > top || (Top(ground[i]) == top && i < owner)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(RectangleF a, Vector2 p) => p.X > a.Left && p.X < a.Right && p.Y > a.Top && p.Y < a.Bottom;

    private static float Top(LevelBox box) => box.Position.Y + (box.Size.Y / 2f);

    /// <summary>
    /// How high the rim must reach over a stretch of an edge: over every top of ground, less the drop a runner
    /// leaving that ground at full tilt, hop and all, makes by the time it is that far from it.
    /// </summary>
    private static float HighestNear(IReadOnlyList<LevelBox> ground, RectangleF[] areas, Side side, float from, float to)
    {
        var a = side.Point(from, 0f);
        var b = side.Point(to, 0f);
        var highest = float.MinValue;
        for (var i = 0; i < ground.Count; i++)
        {
            var area = areas[i];
            var dx = MathF.Max(0f, MathF.Max(area.Left - MathF.Max(a.X, b.X), MathF.Min(a.X, b.X) - area.Right));
            var dz = MathF.Max(0f, MathF.Max(area.Top - MathF.Max(a.Y, b.Y), MathF.Min(a.Y, b.Y) - area.Bottom));
            var beyond = MathF.Max(0f, MathF.Sqrt((dx * dx) + (dz * dz)) - Nearby);
            highest = MathF.Max(highest, HighestCorner(ground[i]) - (beyond * FallOff));
        }

        return highest;
    }

    private static float HighestCorner(LevelBox box) => TopCornerHeights(box).Max();

    /// <summary>The heights of the four corners of a box's top face.</summary>
    private static IEnumerable<float> TopCornerHeights(LevelBox box)
    {
        var rotation = Rotations.FromEuler(box.Rotation);
        var half = box.Size / 2f;
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            yield return box.Position.Y + Vector3.Transform(new Vector3(x * half.X, half.Y, z * half.Z), rotation).Y;
        }
    }

    /// <summary>
    /// Rocks along one open stretch, run on past an end by the rim's thickness where nothing stands beyond
    /// it, so the rows of two sides close the corner between them.
    /// </summary>
    private static void Row(IReadOnlyList<LevelBox> ground, RectangleF[] areas, int owner, Side side, float from, float to, List<(Vector3, Vector3)> rocks)
    {
        var box = ground[owner];
        var middle = Thickness / 2f;
        if (!Covered(areas, side.Point(from - middle, middle)))
        {
            from -= Thickness;
        }

        if (!Covered(areas, side.Point(to + middle, middle)))
        {
            to += Thickness;
        }

        var bottom = box.Position.Y - (box.Size.Y / 2f) - 1f;
        var count = Math.Max(1, (int)MathF.Round((to - from) / RockLength));
        var length = (to - from) / count;
        for (var r = 0; r < count; r++)
        {
            // Where the row starts on the stretch varies the pattern from side to side.
            var (rise, shift) = Variation[(r + (int)MathF.Abs(from)) % Variation.Length];
            var start = from + (r * length);
            var height = HighestNear(ground, areas, side, start, start + length) + Height + rise - bottom;

            // Every rock's inner face stands on the edge; the outer faces and tops are uneven.
            var thickness = Thickness + shift;
            var centre2 = side.Point(from + ((r + 0.5f) * length), thickness / 2f);
            var centre = new Vector3(centre2.X, bottom + (height / 2f), centre2.Y);
            var size = side.AlongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
            rocks.Add((centre, size));
        }
    }
}
