using System.Globalization;
using System.Numerics;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Json;
using Hookblade.Platform.Navigation;

namespace Hookblade.Content.LevelFiles;

/// <summary>What a level file must mean once its shape is read: a place the runner can start in and hook around.</summary>
internal static class LevelChecks
{
    /// <summary>How far the hook reaches; every hookable block must come this close to walkable ground.</summary>
    public const float HookRange = 100f;

    // A start this little below a ground top still stands on it.
    private const float StandTolerance = 0.05f;

    /// <summary>The smallest and largest scale a titan may be placed at.</summary>
    public const float MinTitanScale = 0.5f;
    public const float MaxTitanScale = 2f;

    /// <summary>The shortest and tallest tree a level may plant.</summary>
    public const float MinTreeHeight = 2f;
    public const float MaxTreeHeight = 40f;

    /// <summary>The most blows a part of the tower may take; past it a level could hardly be lost by its tower.</summary>
    public const int MaxBlowsPerPart = 10;

    /// <summary>How far from the centre any box may reach: the navigation mesh is baked over the whole ground.</summary>
    public const float MaxExtent = 1000f;

    /// <summary>
    /// The longest lists a level may hold: far past any designed level, and short of what would slow a load or
    /// the play. Checked before any entry is, so a huge file is refused at once.
    /// </summary>
    public const int MaxBoxes = 2000;
    public const int MaxTitans = 64;
    public const int MaxPrompts = 64;
    public const int MaxTrees = 1000;
    public const int MaxPalettes = 64;

    // How far the tower's base may stand off a ground top and still stand on it.
    private const float ObjectiveTolerance = 0.5f;

    /// <summary>Checks the level against the titan kinds' radii by name and gives the palettes a load of it picks from.</summary>
    public static IReadOnlyList<Palette> Check(JsonChecks checks, LevelFile level, IReadOnlyDictionary<string, float> titanRadii, IReadOnlyList<Palette> palettes)
    {
        checks.Require(level.Ground.Length > 0, "ground", "at least one box", "none");
        checks.AtMost("ground", level.Ground.Length, MaxBoxes, "boxes");
        checks.AtMost("blocks", level.Blocks.Length, MaxBoxes, "blocks");
        checks.AtMost("titans", level.Titans.Length, MaxTitans, "titans");
        checks.AtMost("prompts", level.Prompts.Length, MaxPrompts, "prompts");
        checks.AtMost("trees", level.Trees.Length, MaxTrees, "trees");
        checks.AtMost("palettes", level.Palettes?.Length ?? 0, MaxPalettes, "palette names");

        // A level is won by killing its last titan: without one it could never end.
        checks.Require(level.Titans.Length > 0, "titans", "at least one titan", "none");
        var dressing = Dressing(checks, level, palettes);
        for (var i = 0; i < level.Ground.Length; i++)
        {
            CheckBox(checks, $"ground[{i}]", level.Ground[i], dressing);
        }

        for (var i = 0; i < level.Blocks.Length; i++)
        {
            CheckBox(checks, $"blocks[{i}]", level.Blocks[i], dressing);
        }

        if (level.Objective is { } objective)
        {
            CheckOnGround(checks, level, "objective.position", objective.Position);
            checks.Require(
                objective.BlowsPerPart is >= 1 and <= MaxBlowsPerPart,
                "objective.blowsPerPart",
                $"a whole number from 1 to {MaxBlowsPerPart}",
                objective.BlowsPerPart.ToString(CultureInfo.InvariantCulture));
        }

        CheckStanding(checks, level, "start.position", level.Start.Position);
        checks.Finite("start.yaw", level.Start.Yaw);
        for (var i = 0; i < level.Titans.Length; i++)
        {
            var titan = level.Titans[i];
            var path = $"titans[{i}]";
            checks.Require(titanRadii.TryGetValue(titan.Kind, out var radius), path + ".kind", JsonChecks.OneOf(titanRadii.Keys), $"\"{titan.Kind}\"");
            checks.Require(
                checks.Finite(path + ".scale", titan.Scale) is >= MinTitanScale and <= MaxTitanScale,
                path + ".scale",
                $"a scale from {JsonChecks.Show(MinTitanScale)} to {JsonChecks.Show(MaxTitanScale)}",
                JsonChecks.Show(titan.Scale));

            // The level's mesh is baked for its widest titan, and no mesh is baked wider than the widest class.
            var widest = NavMeshSurface.RadiusClasses[^1];
            checks.Require(
                radius * titan.Scale <= widest,
                path + ".scale",
                $"a scale at which the {titan.Kind}'s radius of {JsonChecks.Show(radius)} is at most {JsonChecks.Show(widest)}",
                JsonChecks.Show(titan.Scale));
            CheckStanding(checks, level, path + ".position", titan.Position);
            checks.Finite(path + ".yaw", titan.Yaw);
        }

        for (var i = 0; i < level.Prompts.Length; i++)
        {
            var prompt = level.Prompts[i];
            var path = $"prompts[{i}]";
            checks.Finite(path + ".position", prompt.Position);
            checks.Require(
                checks.Finite(path + ".disappearDistance", prompt.DisappearDistance) > 0f,
                path + ".disappearDistance",
                "a number above 0",
                JsonChecks.Show(prompt.DisappearDistance));
        }

        for (var i = 0; i < level.Trees.Length; i++)
        {
            var tree = level.Trees[i];
            var path = $"trees[{i}]";
            CheckStanding(checks, level, path + ".position", tree.Position);
            checks.Require(
                checks.Finite(path + ".height", tree.Height) is >= MinTreeHeight and <= MaxTreeHeight,
                path + ".height",
                $"a height from {JsonChecks.Show(MinTreeHeight)} to {JsonChecks.Show(MaxTreeHeight)}",
                JsonChecks.Show(tree.Height));
        }

        CheckKeys(checks, "ground", [FieldRim.Key], dressing);
        CheckKeys(checks, "trees", level.Trees.Length > 0 ? TreeBuilder.Keys : [], dressing);
        CheckKeys(checks, "objective", level.Objective is null ? [] : TowerBuilder.Keys, dressing);
        for (var i = 0; i < level.Titans.Length; i++)
        {
            CheckKeys(checks, $"titans[{i}].kind", [TitanRigBuilder.SkinKey(level.Titans[i].Kind)], dressing);
        }

        checks.Require(level.Objective is not null, "objective", "the tower the titans walk to", "nothing");
        for (var i = 0; i < level.Blocks.Length; i++)
        {
            var block = level.Blocks[i];
            if (block.Hookable)
            {
                var reach = level.Ground.Min(g => Distance(Bounds(block), Bounds(g)));
                checks.Require(reach <= HookRange, $"blocks[{i}]", $"a hookable block within {HookRange} units of the ground", $"one {JsonChecks.Show(MathF.Round(reach, 1))} units away");
            }
        }

        return dressing;
    }

    // The palettes a load of the level picks from: those it names, or every one.
    private static IReadOnlyList<Palette> Dressing(JsonChecks checks, LevelFile level, IReadOnlyList<Palette> palettes)
    {
        if (level.Palettes is not { } names)
        {
            return palettes;
        }

        checks.Require(names.Length > 0, "palettes", "at least one palette name (or no list, for every palette)", "none");
        var named = new Palette[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            named[i] = palettes.FirstOrDefault(p => p.Name == names[i])
                ?? throw checks.Error($"palettes[{i}]", JsonChecks.OneOf(palettes.Select(p => p.Name)), $"\"{names[i]}\"");
        }

        return named;
    }

    private static void CheckBox(JsonChecks checks, string path, LevelBox box, IReadOnlyList<Palette> dressing)
    {
        checks.Positive(path + ".size", box.Size);
        checks.Finite(path + ".position", box.Position);
        checks.Finite(path + ".rotation", box.Rotation);
        var (min, max) = Bounds(box);
        checks.Require(
            Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) is { X: <= MaxExtent, Y: <= MaxExtent, Z: <= MaxExtent },
            path,
            $"a box within {JsonChecks.Show(MaxExtent)} units of the centre on every axis",
            $"one from {JsonChecks.Show(min)} to {JsonChecks.Show(max)}");
        checks.Require(box.Key.Length > 0, path + ".key", "a colour key", "\"\"");
        CheckKeys(checks, path + ".key", [box.Key], dressing);

        if (box.Scroll is { } scroll)
        {
            checks.Finite(path + ".scroll.u", scroll.U);
            checks.Finite(path + ".scroll.v", scroll.V);
        }
    }

    // Every palette the level may be dressed in gives each key the entry at the path asks for.
    private static void CheckKeys(JsonChecks checks, string path, IEnumerable<string> keys, IReadOnlyList<Palette> dressing)
    {
        foreach (var key in keys)
        {
            foreach (var palette in dressing)
            {
                checks.Require(palette.HasKey(key), path, $"a colour key that {palette.File} gives", $"\"{key}\", which it lacks");
            }
        }
    }

    // The runner's start, every titan and every tree stand on a ground top (or above one) and inside no ground box.
    private static void CheckStanding(JsonChecks checks, LevelFile level, string place, Vector3 position)
    {
        var p = checks.Finite(place, position);
        var supported = false;
        for (var i = 0; i < level.Ground.Length; i++)
        {
            if (!VerticalSpan(level.Ground[i], p.X, p.Z, out var bottom, out var top))
            {
                continue;
            }

            checks.Require(!(p.Y > bottom && p.Y < top - StandTolerance), place, "a point on or above the ground",
                $"{JsonChecks.Show(p)}, inside ground[{i}] whose top is at {JsonChecks.Show(top)}");
            supported |= p.Y >= top - StandTolerance;
        }

        checks.Require(supported, place, "a point on or above the ground", $"{JsonChecks.Show(p)}, with no ground under it");
    }

    // The tower stands on a ground top: off the field or in the air the titans could never reach it.
    private static void CheckOnGround(JsonChecks checks, LevelFile level, string place, Vector3 position)
    {
        var p = checks.Finite(place, position);
        var tops = new List<float>();
        foreach (var box in level.Ground)
        {
            if (VerticalSpan(box, p.X, p.Z, out _, out var top))
            {
                tops.Add(top);
            }
        }

        checks.Require(tops.Count > 0, place, "a point on a ground top", $"{JsonChecks.Show(p)}, with no ground under it");
        var nearest = tops.MinBy(top => MathF.Abs(top - p.Y));
        checks.Require(
            MathF.Abs(nearest - p.Y) <= ObjectiveTolerance,
            place,
            "a point on a ground top",
            $"{JsonChecks.Show(p)}, {JsonChecks.Show(MathF.Round(MathF.Abs(p.Y - nearest), 2))} units {(p.Y > nearest ? "above" : "below")} the top at {JsonChecks.Show(nearest)}");
    }

    /// <summary>Where the vertical line through (x, z) runs inside the box, as heights; false if it misses.</summary>
    internal static bool VerticalSpan(LevelBox box, float x, float z, out float bottom, out float top)
    {
        var inverse = Quaternion.Inverse(Rotations.FromEuler(box.Rotation));
        var origin = Vector3.Transform(new Vector3(x, 0f, z) - box.Position, inverse);
        var direction = Vector3.Transform(Rotations.WorldUp, inverse);
        var half = box.Size * 0.5f;
        bottom = float.NegativeInfinity;
        top = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(direction[axis]) < 1e-6f)
            {
                if (MathF.Abs(origin[axis]) > half[axis])
                {
                    return false;
                }

                continue;
            }

            var a = (-half[axis] - origin[axis]) / direction[axis];
            var b = (half[axis] - origin[axis]) / direction[axis];
            bottom = MathF.Max(bottom, MathF.Min(a, b));
            top = MathF.Min(top, MathF.Max(a, b));
        }

        return bottom <= top;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(LevelBox box)
    {
        var rotation = Rotations.FromEuler(box.Rotation);
        var half = box.Size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = box.Position + Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }

    private static float Distance((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        Vector3.Max(Vector3.Zero, Vector3.Max(a.Min - b.Max, b.Min - a.Max)).Length();
}
