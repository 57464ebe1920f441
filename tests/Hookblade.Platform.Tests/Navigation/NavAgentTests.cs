/*
 * Walks single agents over a baked floor that a wall splits almost in two. The constructor bakes
 * the level, and each test then adds one agent, sets its destination and steps the host by frames,
 * by seconds or until a condition holds. The path is ready as soon as the destination is assigned,
 * so some checks read it before any step. The test framework makes a new instance for each test,
 * so each has its own host and level.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// The wall's footprint in x and z, matching the box baked in the constructor: centre z -2 with
    /// length 16 runs from -10 to 6. Change both together, or the clearance check measures against
    /// the wrong place.
    /// </summary>
    private static readonly Vector2 WallMin = new(-0.5f, -10f);
    private static readonly Vector2 WallMax = new(0.5f, 6f);
    private readonly HeadlessHost host = new();

    public NavAgentTests()
    {
        // A floor 20 x 20 with a wall along x = 0 that leaves a gap at the top.
        var builder = NavMeshTests.Floor(20f).AddObstacleBox(new Vector3(0f, 1f, -2f), new Vector3(1f, 2f, 16f), Quaternion.Identity);
        new SceneObject("Level").AddComponent<NavMeshSurface>().Bake(builder);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_agent_walks_round_the_wall_to_its_destination_facing_its_way()
    {
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.Destination = new Vector3(5f, 0f, 0f);
        var positions = new List<Vector3>();
        host.BeforeFrame = _ => positions.Add(agent.Transform.Position);

        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));

        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Transform.Position);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Steps on after arrival to show that the agent neither drifts nor overshoots.
        host.Step(2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Transform.Position);
        Assert.True(NavMeshTests.MinDistanceToBox([.. positions], WallMin, WallMax) > 0.45f);
        Assert.True(positions.All(p => p.Y == 0f));

        // The last leg runs down and to the right, and the agent has turned onto it.
        Assert.True(agent.Transform.Forward.X > 0.3f && agent.Transform.Forward.Z < -0.3f, $"forward {agent.Transform.Forward}");
    }

    [Fact]
    public void An_agent_speeds_up_within_its_acceleration_to_its_top_speed()
    {
        var agent = Agent(new Vector3(-9f, 0f, -9f));
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.Destination = new Vector3(-9f, 0f, 9f);

        host.StepSeconds(0.2f);
        // Acceleration 4 for 0.2 seconds gives a speed of 0.8, with 0.1 of slack on either side.
        Assert.InRange(agent.Velocity.Length(), 0.7f, 0.9f);
        host.StepSeconds(1f);
        // The top speed of 2 is reached after 0.5 seconds, so by now the agent has long been held
        // at it. The goal lies straight along z, hence no x velocity.
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Velocity.X, 4);
    }

    [Fact]
    public void The_steering_target_is_the_next_corner_of_a_bent_path()
    {
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.Destination = new Vector3(5f, 0f, 0f);
        // Corner 0 is the start of the path, so index 1 is the first turn, just past the wall's
        // end at z = 6 and still on the near side.
        var firstCorner = agent.Path.Corners[1];

        Assert.Equal(firstCorner, agent.SteeringTarget);
        Assert.True(firstCorner.Z > 6f && firstCorner.X < 0f, $"first corner {firstCorner}");

        Assert.True(host.RunUntil(() => agent.SteeringTarget != firstCorner, 10f));
        Assert.True(agent.SteeringTarget.X >= 0f);
        // The target may move on only once the agent is close to the corner; switching earlier
        // would cut across the wall's end.
        Assert.True(Vector3.Distance(agent.Transform.Position, firstCorner) < 0.2f);
    }

    [Fact]
    public void A_stopped_agent_holds_still_and_walks_on_when_released()
    {
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.Destination = new Vector3(-5f, 0f, 8f);
        host.StepSeconds(1f);

        agent.IsStopped = true;
        // One step lets the stop take effect before the resting position is noted.
        host.Step();
        var held = agent.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));
        Assert.Equal(new Vector3(-5f, 0f, 8f), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_sent_into_the_wall_stops_at_its_nearest_reachable_point_short_by_its_stopping_distance()
    {
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = 1f;
        // This point is inside the wall. The destination reads back as the nearest reachable
        // point: the wall's face at x = -0.5 less about 0.5 of clearance, so near -1.
        agent.Destination = new Vector3(0f, 0f, 0f);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(-1f, agent.Destination.X, 0.2f);
        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));
        host.StepSeconds(0.5f);
        // The stopping distance of 1 is measured from the adjusted destination, so the agent rests
        // near -1 - 1 = -2.
        Assert.Equal(-2f, agent.Transform.Position.X, 0.2f);
    }

    [Fact]
    public void Without_a_baked_surface_setting_a_destination_names_the_agent()
    {
        // Removes the surface the constructor baked, so that no mesh is left to plan on.
        NavMeshSurface.Active!.Object.Destroy();
        var agent = Agent(Vector3.Zero);

        var error = Assert.Throws<InvalidOperationException>(() => agent.Destination = Vector3.One);
        Assert.Contains("'Titan'", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f);
    }

    private static NavAgent Agent(Vector3 at)
    {
        // The name matters: the error message test looks for it.
        var obj = new SceneObject("Titan");
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>();
    }
}
