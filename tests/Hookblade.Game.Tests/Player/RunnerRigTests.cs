/*
 * Spawns the runner and camera rig from their builders and steps them through jumps, falls, hook
 * pulls and death, checking what is seen: arm poses, the rope, the landing ring and where the body
 * comes to rest. The constructor prepares layers, sounds, input and floor, which have to be there
 * before Spawn is called. Each test then spawns a runner, orders a move and checks the scene
 * between steps. Bones, hook wall and ring are found by name, so renaming them in the builders
 * breaks these tests.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

/// <summary>The built runner, its camera rig and a wide floor, one physics step a frame.</summary>
public sealed class RunnerRigTests : IDisposable
{
    /// <summary>Sideways share of an arm's line past which it reads as held straight out (about 45° off the body's sides).</summary>
    private const float StraightOut = 0.7f;

    /// <summary>
    /// One frame is one physics step, so step counts below are also physics counts. xUnit makes a
    /// new instance of the class for each case, so no world is shared.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = Clock.FixedDeltaTime };

    public RunnerRigTests()
    {
        // Box looks up its layer by name, so the layers are defined before the floor is made.
        GameLayers.Define(host.Engine.Physics.Layers);
        TestSounds.Register(host.Engine);
        host.Engine.Input.Source = new ScriptedInput();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Moves() => ["jump", "hook", "fall"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void In_the_air_the_runner_blends_through_poses_that_never_hold_its_arms_straight_out(string move)
    {
        var player = Spawn(new Vector3(0f, move == "fall" ? 12f : 1.02f, 0f));
        var movement = player.GetComponent<PlayerMovementController>()!;
        // The jump and the hook start from a settled stand after 20 steps; the fall starts at
        // height 12 and must be watched from the beginning.
        host.Step(move == "fall" ? 1 : 20);
        if (move == "jump")
        {
            movement.ActionJump(7f);
        }
        else if (move == "hook")
        {
            var wall = Box("Wall", new Vector3(0f, 6f, 20f), new Vector3(8f, 12f, 1f));
            // The wall is tagged as hookable before the hook is thrown at its near face, z = 20 −
            // 0.5 = 19.5.
            wall.Object.Tag = PlayerController.HookableTag;
            player.Hook(new Vector3(0f, 8f, 19.5f), -Vector3.UnitZ, wall.Transform);
        }

        // Through the flight and the landing, until half a second after touching down.
        var seen = new HashSet<string>();
        // Counts from the order, not from the spawn; landedAt stays −1 until a landing is seen.
        var steps = 0;
        var landedAt = -1;
        do
        {
            host.Step();
            steps++;
            seen.Add(movement.animator!.GetCurrentState().ShortName);
            foreach (var (upper, hand) in new[] { (HumanoidBones.UpperArmL, HumanoidBones.HandL), (HumanoidBones.UpperArmR, HumanoidBones.HandR) })
            {
                var render = player.Transform.Find(PlayerRigBuilder.RenderName)!;
                // Taken into the render root's space, X is the body's own sideways axis whichever
                // way the runner faces. After normalising, an arm hanging down gives about 0 and
                // one held straight out about 1 or −1.
                var arm = Vector3.Normalize(render.InverseTransformDirection(Bone(player, hand).Position - Bone(player, upper).Position));
                Assert.True(MathF.Abs(arm.X) < StraightOut, $"{move}: {upper} straight out ({arm}) in {movement.animator.GetCurrentState().ShortName} after {steps} steps");
            }

            // The first ten steps are skipped, since the runner may still count as grounded just
            // after the order. Only the first landing is kept: one at step 40 ends the loop at
            // step 65.
            if (landedAt < 0 && movement.grounded && steps > 10)
            {
                landedAt = steps;
            }
        }
        while ((landedAt < 0 || steps < landedAt + 25) && steps < 300);

        // Only presence is checked, neither order nor the absence of other states. The trigger
        // constants double as state names here. The hook case asks for no landing, as its loop may
        // end at the 300-step cap.
        string[] expected = move switch
        {
            "jump" => [PlayerMovementController.AirTrigger, PlayerMovementController.FallState, PlayerMovementController.LandingTrigger, PlayerMovementController.RunState],
            "hook" => [PlayerMovementController.AirTrigger, PlayerMovementController.HookTrigger],
            _ => [PlayerMovementController.AirTrigger, PlayerMovementController.FallState, PlayerMovementController.LandingTrigger, PlayerMovementController.RunState],
        };
        Assert.All(expected, state => Assert.Contains(state, seen));
    }

    [Fact]
    public void A_dead_runners_capsule_stays_where_it_fell_instead_of_sliding_on()
    {
        var player = Spawn(new Vector3(0f, 1.02f, 0f));
        var movement = player.GetComponent<PlayerMovementController>()!;
        host.Step(10);

        // The lethal hit's knock-back, then limp, as the death routine does.
        movement.GetHit(Vector3.UnitX);
        // Leaves the knock-back time to throw the runner before death cuts it short.
        host.StepSeconds(0.4f);
        movement.Die();
        player.ToggleRagdoll(true, Vector3.UnitX * 30f);
        host.StepSeconds(0.5f);
        // The position is taken half a second after death, when the fall should be over; from then
        // on the root may not move by more than rounding, even though the ragdoll was flung at 30
        // along X.
        var fell = player.Transform.Position;
        host.StepSeconds(2f);

        Assert.Equal(fell.X, player.Transform.Position.X, 2);
        Assert.Equal(fell.Z, player.Transform.Position.Z, 2);
        // A standing capsule's centre is at 1, so this range accepts a body resting on the floor
        // but not one that sank or stayed aloft.
        Assert.InRange(player.Transform.Position.Y, 0.9f, 1.6f);
    }

    [Fact]
    public void Through_a_pull_the_rope_runs_from_the_hand_to_the_plate_as_drawn_each_frame()
    {
        var player = Spawn(new Vector3(0f, 1.02f, 0f));
        var wall = Box("Wall", new Vector3(0f, 6f, 30f), new Vector3(8f, 12f, 1f));
        wall.Object.Tag = PlayerController.HookableTag;
        host.Step(10);
        player.Hook(new Vector3(0f, 6f, 29.5f), -Vector3.UnitZ, wall.Transform);
        var movement = player.GetComponent<PlayerMovementController>()!;
        // Player.Hook doesn't start the pull at once, so the test waits for it, for a second at
        // most.
        Assert.True(host.RunUntil(() => movement.hooking, 1f));

        // The hand is posed after the rope is set, so the rope's start may lag a frame of the pose, never a step of the flight.
        var frames = 0;
        for (; movement.hooking && frames < 100; frames++)
        {
            // Rope ends are compared in world space before each step, so the positions are those
            // left by the last frame. The plate's end may be off by 0.01 only, the hand by 0.1.
            var rope = player.HookLine!;
            var end = FindRoot("HookWall")!.Transform.Find(PlayerController.HookLineEndName)!;
            Assert.True(Vector3.Distance(player.hookLineRoot!.Position, rope.GetWorldPosition(0)) < 0.1f, $"frame {frames}: the rope starts {Vector3.Distance(player.hookLineRoot.Position, rope.GetWorldPosition(0))} off the hand");
            Assert.True(Vector3.Distance(end.Position, rope.GetWorldPosition(1)) < 0.01f, $"frame {frames}: the rope ends {Vector3.Distance(end.Position, rope.GetWorldPosition(1))} off the plate");
            host.Step();
        }

        // Guards the loop: at least ten frames must have been checked, and a count of 100 would
        // mean the pull never ended.
        Assert.InRange(frames, 10, 99);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void The_landing_ring_lies_on_the_ground_while_it_follows_the_runner(float height)
    {
        var player = Spawn(new Vector3(0f, height, 0f));
        // The ring shows up some time during the drop, so the test waits for it instead of
        // counting steps.
        Assert.True(host.RunUntil(() => FindRoot("Impact") is not null, 2f));
        var ring = FindRoot("Impact")!;
        for (var i = 0; i < 10; i++)
        {
            // The ring must stay within 0.05 above the floor's top at 0, even while the runner is
            // still higher up.
            Assert.InRange(ring.Transform.Position.Y, 0f, 0.05f);
            Assert.Equal(player.Transform.Position.X, ring.Transform.Position.X, 3);
            host.Step();
        }
    }

    /// <summary>
    /// Looks at live roots of the active scene only, so an object that was destroyed isn't matched
    /// by its name.
    /// </summary>
    private SceneObject? FindRoot(string name) => host.Engine.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == name && r.IsAlive());

    private PlayerController Spawn(Vector3 position)
    {
        var engine = host.Engine;
        // Builds a template and clones it, so the tests see a runner that went through cloning,
        // with its references inside the copy. The rig is made the same way and can be attached
        // only when both exist.
        var player = engine.Clone(engine.MakeTemplate(() => PlayerRigBuilder.Build()), position, Quaternion.Identity).GetComponent<PlayerController>()!;
        var rig = engine.Clone(engine.MakeTemplate(CameraRigBuilder.Build), position, Quaternion.Identity).GetComponent<CameraController>()!;
        CameraRigBuilder.Attach(rig, player);
        return player;
    }

    private BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name) { Layer = host.Engine.Physics.Layers.IndexOf(GameLayers.Solid) };
        obj.Transform.Position = position;
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        return box;
    }

    private static Transform Bone(PlayerController player, string bone)
    {
        var t = player.Transform.Find(PlayerRigBuilder.RenderName)!.Find(PlayerRigBuilder.RigName)!;
        // Descends one name at a time from the rig: a path "A/B" finds A, then B beneath it. An
        // empty path gives the rig itself, and a name that isn't found fails the test with a null
        // reference.
        foreach (var name in HumanoidBones.PathOf(bone).Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(name)!;
        }

        return t;
    }
}
