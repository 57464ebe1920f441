using System.Numerics;

namespace Hookblade.Content;

/// <summary>The tower the player defends: three stacked blocks of stone, placed by the point its base stands on.</summary>
internal static class Tower
{
    public static readonly (string Name, Vector3 Center, Vector3 Size)[] Pieces =
    [
        ("Tower Base", new Vector3(0f, 2f, 0f), new Vector3(5f, 4f, 5f)),
        ("Tower Shaft", new Vector3(0f, 7f, 0f), new Vector3(3.5f, 6f, 3.5f)),
        ("Tower Top", new Vector3(0f, 10.75f, 0f), new Vector3(4.5f, 1.5f, 4.5f)),
    ];
}
