/*
 * Checks the two things that keep a runner on the level: the rim, which must stop it at the edge,
 * and the set-back, which must return it to the start if it is pulled over. Open loads a level
 * without the bot, so the tests place and move the runner themselves. The set-back's log line
 * links the two tests: the first requires that it never appears, the second waits for it. In the
 * areas of LevelBounds, Top is the smallest z and Bottom the largest.
 */
using System.Numerics;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.EndToEnd.Tests;

public sealed class FallTests
{
    /// <summary>
    /// Must match the logged text exactly, or its absence in the rim test would prove nothing.
    /// </summary>
    private const string SetBackLine = "The runner fell off the level and is back at its start.";

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_rim_stops_a_runner_heading_off_any_side_of_the_field(int level)
    {
        using var host = Open(level);
        var player = PlayerController.Instance;
        var bounds = Game.Instance.levelInstance!.GetComponent<LevelBounds>()!;
        var (min, max) = Extent(bounds);
        var centre = (min + max) / 2f;
        var marker = new SceneObject("Heading Out").Transform;

        // From eight units inside the middle of each side, facing straight out, and a quarter of the way along it, facing out at a slant.
        foreach (var (x, z, yaw) in new[]
        {
            (centre.X, min.Y + 8f, 180f), (centre.X, max.Y - 8f, 0f), (min.X + 8f, centre.Y, -90f), (max.X - 8f, centre.Y, 90f),
            (min.X + ((max.X - min.X) / 4f), min.Y + 8f, 150f), (max.X - 8f, max.Y - ((max.Y - min.Y) / 4f), 60f),
        })
        {
            marker.Position = OnGround(host, x, z, yaw) + new Vector3(0f, 1.1f, 0f);
            marker.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            // One runner serves all six headings, so it is halted before it is placed for the
            // next.
            player.GetComponent<PlayerMovementController>()!.Halt();
            player.SetTransform(marker);
            host.StepSeconds(3f);

            var p = player.Transform.Position;
            // The ground may be several rectangles, and standing in any one of them is enough.
            Assert.True(bounds.areas.Any(a => p.X >= a.Left && p.X <= a.Right && p.Z >= a.Top && p.Z <= a.Bottom), $"level {level}: heading {yaw}° from ({x}, {z}) the runner got to {p}");
        }

        Assert.DoesNotContain(SetBackLine, host.Log.Lines);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The ground under a point, or under the nearest point along the side where no block stands on it.</summary>
    private static Vector3 OnGround(HeadlessHost host, float x, float z, float yaw)
    {
        // Sideways to the heading, four units long, so the search moves along the side when the
        // runner faces straight out.
        var along = Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(0f, yaw, 0f)) * 4f;
        var ground = Game.Instance.levelInstance!.Transform.Find(LevelTemplates.GroundName)!;
        for (var step = 0; step < 10; step++)
        {
            // Integer division and the alternating sign search outward on both sides: steps 0, 1,
            // 2, 3 and 4 probe at 0, -4, +4, -8 and +8 units, and step 9 at -20.
            var probe = new Vector3(x, 100f, z) + (along * ((step + 1) / 2) * (step % 2 == 0 ? 1f : -1f));
            Assert.True(host.Engine.Physics.Raycast(probe, -Rotations.WorldUp, out var hit, 200f, host.Engine.Physics.Layers.Mask(GameLayers.Solid)));
            // The ray stops at the first solid thing from above, so a block standing here is hit
            // instead of the ground and the next spot is tried.
            if (hit.Object.Transform.Parent == ground)
            {
                return hit.Point;
            }
        }

        throw new InvalidOperationException($"no open ground by ({x}, {z})");
    }

    [Fact]
    public void A_runner_pulled_off_the_field_is_set_back_on_its_start_within_half_a_second_and_plays_on()
    {
        using var host = Open(1);
        var run = Game.Instance;
        var ended = false;
        // Shows at the end that the fall did not count as a defeat.
        run.onLevelFailed += () => ended = true;
        var player = PlayerController.Instance;
        var movement = player.GetComponent<PlayerMovementController>()!;
        var start = run.levelInstance!.Transform.Find(Game.PlayerStartPointName)!.Position;
        var edge = run.levelInstance.GetComponent<LevelBounds>()!.areas.Min(a => a.Top);

        // High over the rim beyond the south edge, as a hook on something out there would pull.
        var beyond = new SceneObject("Beyond The Rim").Transform;
        beyond.Position = new Vector3(0f, 20f, edge - 30f);
        var place = new SceneObject("Near The Edge").Transform;
        place.Position = new Vector3(0f, 1.1f, edge + 20f);
        player.SetTransform(place);
        host.Step();
        movement.ActionHook(beyond.Position, Vector3.UnitZ, beyond);

        Assert.True(host.RunUntil(() => player.Transform.Position.Z < edge, 5f), "the pull never left the field");
        // Taken once the runner is seen past the edge, so the half second is measured from leaving
        // the field and not from firing the hook.
        var left = host.Engine.Clock.Time;
        Assert.True(host.RunUntil(() => host.Log.Lines.Contains(SetBackLine), 0.5f), $"still out at {player.Transform.Position} half a second after leaving");
        Assert.InRange(host.Engine.Clock.Time - left, 0f, 0.5f);

        Assert.InRange(Vector3.Distance(player.Transform.Position, start), 0f, 1f);
        Assert.Equal(PlayerController.State.Moving, player.CurrentState);
        Assert.False(movement.hooking);
        // A further second shows that the runner stays up on the ground where it was put and does
        // not fall again.
        host.StepSeconds(1f);
        Assert.InRange(player.Transform.Position.Y, 0f, 3f);
        Assert.False(ended);
        Assert.Empty(host.Log.Errors);
    }

    private static HeadlessHost Open(int level)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        // The level number is set before the scene loads, and ten frames then pass before callers
        // reach for the runner and the level instance. The caller owns the returned host and
        // disposes it.
        GameMain.Instance.currentLevel = level;
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(10);
        return host;
    }

    /// <summary>The corners of the rectangle round all of the level's ground (x, z).</summary>
    private static (Vector2 Min, Vector2 Max) Extent(LevelBounds bounds) =>
        (new Vector2(bounds.areas.Min(a => a.Left), bounds.areas.Min(a => a.Top)), new Vector2(bounds.areas.Max(a => a.Right), bounds.areas.Max(a => a.Bottom)));
}
