/*
 * Watches the built player rig through a jump, a hook pull and a fall, and checks on each frame
 * that neither arm sticks out sideways. The constructor prepares layers, sounds, input and ground;
 * Spawn then clones the player and its camera rig and joins them. The test starts one move,
 * samples the arm bones and the animator state until shortly after landing, and finally checks
 * which states were seen. One host frame equals one physics step, so a step count is also a
 * measure of time.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

public sealed class AirPoseTests : IDisposable
{
    /// <summary>Sideways share of an arm's line past which it reads as held straight out (about 45° off the body's sides).</summary>
    private const float StraightOut = 0.7f;

    private readonly HeadlessHost host = new() { FrameTime = Clock.FixedDeltaTime };

    public AirPoseTests()
    {
        // The layers must exist before the first Box call, which looks its layer up by name.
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
        // At 1.02 the runner starts standing on the ground, whose top is at y = 0; at 12 it starts
        // in the air.
        var player = Spawn(new Vector3(0f, move == "fall" ? 12f : 1.02f, 0f));
        var movement = player.GetComponent<PlayerMovementController>()!;
        // The jump and the hook get 20 steps to settle on the ground first. The fall is watched
        // almost from its start.
        host.Step(move == "fall" ? 1 : 20);
        if (move == "jump")
        {
            movement.ActionJump(7f);
        }
        else if (move == "hook")
        {
            var wall = Box("Wall", new Vector3(0f, 6f, 20f), new Vector3(8f, 12f, 1f));
            wall.Object.Tag = PlayerController.HookableTag;
            // The point lies on the wall's near face, 20 - 0.5 = 19.5, and the normal points back
            // at the runner.
            player.Hook(new Vector3(0f, 8f, 19.5f), -Vector3.UnitZ, wall.Transform);
        }

        // Through the flight and the landing, until half a second after touching down.
        var seen = new HashSet<string>();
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
                // The line from upper arm to hand is turned into the render object's space, so X
                // means sideways whichever way the runner faces. Being normalized, it compares
                // directly with StraightOut.
                var arm = Vector3.Normalize(render.InverseTransformDirection(Bone(player, hand).Position - Bone(player, upper).Position));
                Assert.True(MathF.Abs(arm.X) < StraightOut, $"{move}: {upper} straight out ({arm}) in {movement.animator.GetCurrentState().ShortName} after {steps} steps");
            }

            // The first 10 steps do not count as a landing, because the runner may still read as
            // grounded right after take-off.
            if (landedAt < 0 && movement.grounded && steps > 10)
            {
                landedAt = steps;
            }
        }
        while ((landedAt < 0 || steps < landedAt + 25) && steps < 300);

        string[] expected = move switch
        {
            "jump" => [PlayerAnimations.Air, PlayerAnimations.Fall, PlayerAnimations.Landing, PlayerAnimations.Run],
            "hook" => [PlayerAnimations.Air, PlayerAnimations.Hook],
            _ => [PlayerAnimations.Air, PlayerAnimations.Fall, PlayerAnimations.Landing, PlayerAnimations.Run],
        };
        Assert.All(expected, state => Assert.Contains(state, seen));
    }

    private PlayerController Spawn(Vector3 position)
    {
        var engine = host.Engine;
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
        // Walks down one child at a time from the rig. A path with no names in it returns the rig
        // itself.
        foreach (var name in HumanoidBones.PathOf(bone).Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(name)!;
        }

        return t;
    }
}
