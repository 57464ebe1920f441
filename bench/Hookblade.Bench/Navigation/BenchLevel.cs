/*
 * Lays out obstacles from a seeded generator, so a given seed yields the same level each time, and
 * leaves baking to callers, who pass the shared settings.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Navigation;

namespace Hookblade.Bench.Navigation;

/// <summary>A level-sized ground of 200 x 200 units with 60 boxes of 2 to 10 units at random turns.</summary>
internal static class BenchLevel
{
    public static readonly NavMeshSettings Settings = new() { CellSize = 0.5f, AgentRadius = 1f };

    public static NavMeshBuilder Build(int seed = 7)
    {
        var random = new GameRandom(seed);
        var builder = new NavMeshBuilder().AddGroundBox(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), Quaternion.Identity);
        for (var i = 0; i < 60; i++)
        {
            // A box's half diagonal is at most about 7.1, so a centre within 85 of the origin
            // keeps it inside the ground's edge at 100.
            var at = new Vector3(random.Range(-85f, 85f), 2f, random.Range(-85f, 85f));
            var size = new Vector3(random.Range(2f, 10f), 4f, random.Range(2f, 10f));
            builder.AddObstacleBox(at, size, Rotations.FromEuler(0f, random.Range(0f, 360f), 0f));
        }

        return builder;
    }
}
