using System.Numerics;

namespace Hookblade.Content.LevelFiles;

// The shape of a level file (levels/levelNN.json). Members are camelCase in the file; rotations are Euler
// angles in degrees, sizes full extents, positions box centres.

internal sealed class LevelFile
{
    public required LevelStart Start { get; init; }

    /// <summary>Walkable boxes: the open ground, terraces, ramps.</summary>
    public required LevelBox[] Ground { get; init; }

    // Optional lists are settable: the generated reader passes every init-only member, a missing one as null.

    /// <summary>Walls, pillars and rocks standing on the ground.</summary>
    public LevelBlock[] Blocks { get; set; } = [];

    /// <summary>The tower the runner defends; a level with titans needs one, since they walk to it.</summary>
    public LevelObjective? Objective { get; init; }

    public LevelTitan[] Titans { get; set; } = [];

    public LevelPrompt[] Prompts { get; set; } = [];

    /// <summary>Scenery: firs standing on the ground, solid at the trunk.</summary>
    public LevelTree[] Trees { get; set; } = [];

    /// <summary>The names of the palettes a load picks from (files in palettes/); every palette when missing.</summary>
    public string[]? Palettes { get; set; }

    /// <summary>Whether a "tap here" rides the weak spot of a titan the runner is behind and above, until the first strike.</summary>
    public bool WeakSpotPrompt { get; init; }
}

internal sealed class LevelStart
{
    public required Vector3 Position { get; init; }

    /// <summary>Degrees about the vertical; 0 faces +Z.</summary>
    public required float Yaw { get; init; }
}

internal class LevelBox
{
    public required Vector3 Size { get; init; }

    public required Vector3 Position { get; init; }

    public Vector3 Rotation { get; init; }

    /// <summary>The colour key its look is asked for by; the level's palette gives the material.</summary>
    public required string Key { get; init; }

    /// <summary>Scrolls the box's texture (water, clouds); still when missing.</summary>
    public LevelScroll? Scroll { get; init; }
}

/// <summary>How fast a surface's texture moves, in texture widths per second.</summary>
internal sealed class LevelScroll
{
    public required float U { get; init; }

    public required float V { get; init; }
}

internal sealed class LevelBlock : LevelBox
{
    /// <summary>Whether the hook bites on it.</summary>
    public bool Hookable { get; init; }
}

internal sealed class LevelObjective
{
    /// <summary>The point the tower's base stands on.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>How many titan blows each part of the tower takes before it breaks; early levels give a first try time to learn.</summary>
    public int BlowsPerPart { get; set; } = 1;
}

internal sealed class LevelTitan
{
    /// <summary>The name of a titan kind's file in tuning/titans.</summary>
    public required string Kind { get; init; }

    /// <summary>Grows the whole titan, its reaches and its stride with it; 1 stands sixteen units tall.</summary>
    public required float Scale { get; init; }

    /// <summary>The point its feet stand on.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Degrees about the vertical; 0 faces +Z.</summary>
    public required float Yaw { get; init; }
}

/// <summary>A "tap here" prompt that goes for good once the runner comes near it.</summary>
internal sealed class LevelPrompt
{
    /// <summary>The centre of its ring.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>How near the runner comes before it goes.</summary>
    public required float DisappearDistance { get; init; }
}

internal sealed class LevelTree
{
    /// <summary>The point its trunk stands on.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Foot to tip, in units.</summary>
    public required float Height { get; init; }
}
