/*
 * Builds the runner, its camera rig, the bare humanoid and the end cameras in a headless engine,
 * then checks what only shows when hierarchy, physics, animation and rendering work together.
 * xUnit creates a new instance for each test case, so the constructor gives every case its own
 * engine, scripted input and ground, and Dispose releases them with the host. Most tests call
 * SpawnRunner, set something in motion, advance the host by frames or seconds, and read the
 * resulting state. Bones are found by path through Resolve, which walks slash-separated names down
 * the hierarchy.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Content;

public sealed class RigTests : IDisposable
{
    /// <summary>
    /// A frame lasts exactly one fixed physics interval, so frame counts such as Step(10) can be
    /// read as physics steps, and results do not depend on how two different rates line up.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = Clock.FixedDeltaTime };
    private readonly ScriptedInput input = new();

    public RigTests()
    {
        // Layers have to be defined before the ground is built, because Box looks its layer index
        // up by name.
        GameLayers.Define(Engine.Physics.Layers);
        TestSounds.Register(Engine);
        Engine.Input.Source = input;
        // One unit thick and centred at -0.5, the ground has its top at y = 0, so heights in the
        // tests are heights above the floor.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
    }

    private Engine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Guards against designer fields that are missing, or that still point into the template after
    /// cloning: a reference kept to the template would have a different root from the clone.
    /// </summary>
    [Fact]
    public void The_cloned_runner_has_every_designer_field_set_inside_its_own_hierarchy()
    {
        var (player, _) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        var root = player.Transform;
        var movement = player.GetComponent<PlayerMovementController>()!;

        // A field that was never set becomes a null entry through the ?. operator, and reading
        // Root on it in the check below then fails the test too.
        Transform?[] own =
        [
            player.hookTip?.Transform, player.HookLine?.Transform, player.hookLineRoot, player.swordBack?.Transform,
            player.swordOnHand?.Transform, player.Hitbox?.Transform, player.MainBone, player.vfxSpeed?.Transform, movement.HookTarget,
            .. player.characterMeshes.Select(m => m.Transform), .. player.characterColliders.Select(c => c.Transform),
            .. player.ragdollBones.Select(b => b.Transform),
        ];
        Assert.All(own, t => Assert.Same(root, t!.Root));
        Assert.Equal(HumanoidBones.All.Count, player.ragdollBones.Length);
        // The order of the ragdoll array matters as well as its length: the hips come first, and
        // that same transform is the main bone.
        Assert.Equal(HumanoidBones.Hips, player.ragdollBones[0].Object.Name);
        Assert.Same(player.MainBone, player.ragdollBones[0].Transform);
        Assert.Same(player.Object, movement.hookForce.body);
        Assert.NotNull(movement.animator);

        // The plate and the impact effect are left out of the list above because they are
        // templates and not parts of the runner. The plate must also carry the child from which
        // the rope's far end is read.
        Assert.True(player.hookWallTemplate!.IsTemplate);
        Assert.NotNull(player.hookWallTemplate.Transform.Find(PlayerController.HookLineEndName));
        Assert.True(player.vfxImpact!.IsTemplate);
        Assert.False(player.swordOnHand!.ActiveSelf);
        Assert.False(player.vfxSpeed!.ActiveSelf);
        Assert.True(player.ragdollBones.All(b => b.IsKinematic));
    }

    [Fact]
    public void The_runner_runs_along_the_view_on_its_feet_playing_the_run()
    {
        var (player, _) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        var movement = player.GetComponent<PlayerMovementController>()!;

        host.StepSeconds(1f);

        var position = player.Transform.Position;
        // Starting from z = 0 with an unturned view, a distance of 7 to 10.5 after one second
        // means an average speed of 7 to 10.5 units a second along +Z.
        Assert.InRange(position.Z, 7f, 10.5f);
        Assert.InRange(position.Y, 0.95f, 1.1f);
        Assert.True(movement.grounded);
        Assert.Equal(PlayerMovementController.RunState, movement.animator!.GetCurrentState().ShortName);

        // The humanoid stands on the capsule's bottom: head near the top of the capsule, feet near the ground.
        Assert.InRange(Bone(player, HumanoidBones.Head).Position.Y, 1.4f, 2.1f);
        // The band is wide because the run may have either foot planted or raised at the moment of
        // the check.
        Assert.InRange(Bone(player, HumanoidBones.FootL).Position.Y, -0.15f, 0.7f);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_runners_hurt_box_is_heard_by_a_hit_box_and_its_sword_hears_a_hurt_box_ahead()
    {
        var (player, _) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        // The runner has to stay at its spawn point, since the boxes below are placed by fixed
        // coordinates around it.
        player.run = false;
        // Both handlers write to one list, and the final comparison is exact, so it checks the
        // order and also that each contact is reported only once.
        var heard = new List<string>();
        player.Hitbox!.OnHitHurtbox = (collision, _) => heard.Add($"sword {collision.Collider.Object.Name}");

        // A titan's weak spot pressed against the front of the runner's capsule.
        Box(Hitbox.HurtboxName, new Vector3(0f, 1.3f, 0.8f), new Vector3(0.5f, 0.5f, 0.5f), GameLayers.Hurtbox);
        host.Step(3);

        // A titan's blow: a kinematic hit box swung through the runner.
        var blow = new SceneObject("Fist") { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Hitbox) };
        // The fist is assembled away from the runner at z = -5 and given one frame there, so no
        // contact can come from its being set up in place.
        blow.Transform.Position = new Vector3(5f, 1f, -5f);
        blow.AddComponent(new PhysicsBody { IsKinematic = true });
        blow.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        blow.AddComponent<Hitbox>().OnHitHurtbox = (collision, _) => heard.Add($"fist {collision.Collider.Object.Name}");
        host.Step();
        // Fourteen positions from x = 5 to x = -1.5. Each move of 0.5 is shorter than the fist's
        // width of 0.6, so neighbouring positions overlap and the sweep leaves no gap to slip
        // through.
        for (var x = 5f; x > -2f; x -= 0.5f)
        {
            blow.Transform.Position = new Vector3(x, 1f, 0f);
            host.Step();
        }

        Assert.Equal(["sword Hurtbox", "fist Hurtbox"], heard);
    }

    [Fact]
    public void A_pull_shows_the_rope_from_the_hand_to_the_plate_and_the_speed_lines_and_its_end_clears_them()
    {
        var (player, _) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        // Centred at z = 15 and one unit thick, the wall has its near face at z = 14.5, which is
        // the point handed to Hook, with a normal facing back towards the runner.
        var wall = Box("Wall", new Vector3(0f, 3f, 15f), new Vector3(6f, 6f, 1f));
        wall.Object.Tag = PlayerController.HookableTag;
        var movement = player.GetComponent<PlayerMovementController>()!;

        player.Hook(new Vector3(0f, 3f, 14.5f), new Vector3(0f, 0f, -1f), wall.Transform);
        Assert.True(host.RunUntil(() => movement.hooking, 1f));
        host.Step(10);

        // Held still, so the rope's points are not a physics step behind the body.
        movement.InControl = false;
        host.Step();

        var rope = player.HookLine!;
        // The plate is kept in a variable so that its removal can be checked on this very object
        // after the pull.
        var plate = FindRoot("HookWall");
        Assert.NotNull(plate);
        Assert.True(rope.Object.ActiveInHierarchy);
        Assert.True(player.vfxSpeed!.ActiveInHierarchy);
        Assert.False(player.hookTip!.ActiveInHierarchy);
        // The rope is set in the frame and the hand is posed after it, so it trails the hand by a frame of the pose.
        Assert.Equal(player.hookLineRoot!.Position, rope.GetWorldPosition(0), new Vector3Comparer(0.05f));
        // The plate is a root of its own and is not moved by the runner's pose, so this end is
        // held to 0.001 where the hand's end is allowed 0.05.
        Assert.Equal(plate!.Transform.Find(PlayerController.HookLineEndName)!.Position, rope.GetWorldPosition(1), new Vector3Comparer(1e-3f));
        Assert.Equal(PlayerMovementController.HookTrigger, movement.animator!.GetCurrentState().ShortName);
        // Control is given back before waiting, because the runner was being held still and the
        // pull has to carry on to reach its end.
        movement.InControl = true;

        Assert.True(host.RunUntil(() => !movement.hooking, 2f));
        host.Step();
        Assert.False(rope.Object.ActiveInHierarchy);
        Assert.False(player.vfxSpeed.ActiveInHierarchy);
        Assert.False(plate.IsAlive());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_landing_leaves_a_ring_that_grows_fades_and_removes_itself()
    {
        // Spawned well above the floor, the runner has to fall first, so the ring can only come
        // from a real landing.
        SpawnRunner(new Vector3(0f, 4f, 0f));

        Assert.True(host.RunUntil(() => FindRoot("Impact") is not null, 2f));
        var ring = FindRoot("Impact")!;
        var renderer = ring.GetComponent<MeshRenderer>()!;
        // Size and opacity are taken as soon as the ring is seen and serve as the baseline for the
        // growth and fading checked six frames later.
        var (scale, alpha) = (ring.Transform.LocalScale.X, renderer.DrawnMaterial!.Color.A);
        // A dot product near 1 means the ring's local -Z points straight up, so it lies flat on
        // the floor.
        Assert.InRange(Vector3.Dot(ring.Transform.TransformDirection(-Vector3.UnitZ), Rotations.WorldUp), 0.99f, 1.01f);

        host.Step(6);
        Assert.InRange(ring.Transform.Position.Y, -0.1f, 0.3f);
        Assert.True(ring.Transform.LocalScale.X > scale);
        Assert.True(renderer.DrawnMaterial!.Color.A < alpha);
        host.StepSeconds(1f);
        Assert.False(ring.IsAlive());
    }

    /// <summary>
    /// The two heights differ by a factor of six, so a length that fails to scale shows clearly,
    /// and so does mass: the tall body must weigh 6 x 6 x 6 = 216 times the short one.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    public void The_humanoid_is_scaled_whole_and_falls_limp_within_its_joints_when_dynamic(float height)
    {
        var s = height / Humanoid.ReferenceHeight;
        var template = Engine.MakeTemplate(() => Humanoid.Build("Titan", new HumanoidOptions { Height = height, Layer = GameLayers.Titan }).Root);
        var body = Engine.Clone(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        host.Step();

        var bodies = new List<PhysicsBody>();
        body.GetComponentsInChildren(bodies);
        var joints = new List<RagdollJoint>();
        body.GetComponentsInChildren(joints);
        Assert.Equal(HumanoidBones.All.Count, bodies.Count);
        // The bones form a tree, and a joint ties a bone to its parent, so the one at the top has
        // none: one joint fewer than there are bodies.
        Assert.Equal(HumanoidBones.All.Count - 1, joints.Count);
        // Mass follows volume, hence the cube: at twice the reference height the total is 70 x 8 =
        // 560. The tolerance is a share of the total, so it is equally strict for both heights.
        Assert.Equal(70f * s * s * s, bodies.Sum(b => b.Mass), 70f * s * s * s * 1e-4f);
        Assert.Equal(s, Find(body, HumanoidBones.Hips).Position.Y, 1e-3f);

        // The head's collider is scaled with the bones: a ray from above meets the crown at the full height.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, height * 3f, 0f), -Rotations.WorldUp, out var crown));
        Assert.Equal(HumanoidBones.Head, crown.Object.Name);
        Assert.Equal(height, crown.Point.Y, height * 0.02f);

        // Measured while the bodies are still kinematic, this length is the reference for the last
        // check, which lets the elbow-to-hand distance change by at most a tenth after the fall.
        var handFromElbow = Vector3.Distance(Find(body, HumanoidBones.HandL).Position, Find(body, HumanoidBones.LowerArmL).Position);
        foreach (var b in bodies)
        {
            b.IsKinematic = false;
        }

        host.StepSeconds(3f);

        var hips = Find(body, HumanoidBones.Hips).Position.Y;
        // The hips stood at a height of s, so ending at or below half of that shows the body
        // collapsed, while the lower bound shows it did not go through the floor.
        Assert.InRange(hips, 0.02f * s, 0.5f * s);
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y > -0.05f * s, $"{b.Object.Name} sank to {b.Transform.Position.Y}"));
        Assert.Equal(handFromElbow, Vector3.Distance(Find(body, HumanoidBones.HandL).Position, Find(body, HumanoidBones.LowerArmL).Position), handFromElbow * 0.1f);
    }

    [Fact]
    public void Every_clip_drives_bones_that_exist_and_every_state_the_game_sets_is_reached_and_left_as_it_should_be()
    {
        var template = Engine.MakeTemplate(() =>
        {
            var rig = Humanoid.Build("Rig", new HumanoidOptions { Layer = GameLayers.Player });
            // Only the state machine is added to the bare rig. With no movement controller to set
            // triggers, each change of state below comes from the test itself.
            rig.Root.AddComponent(new AnimationStateMachine { Controller = PlayerAnimations.Build() });
            return rig.Root;
        });
        var body = Engine.Clone(template, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var animator = body.GetComponent<AnimationStateMachine>()!;
        var controller = animator.Controller!;
        // States without a clip have no tracks and are skipped. Paths are resolved from the object
        // that carries the state machine, and the failure message names the path that leads
        // nowhere.
        foreach (var track in controller.States.Where(s => s.Clip is not null).SelectMany(s => s.Clip!.Tracks))
        {
            Assert.True(Resolve(body.Transform, track.Path) is not null, $"no bone at '{track.Path}'");
        }

        Assert.Equal(PlayerMovementController.RunState, animator.GetCurrentState().ShortName);
        (string Trigger, string Enters, string After)[] cases =
        [
            ("Landing", "Landing", "Run"),
            ("Attack", "Attack", "Run"),
            ("GetHit", "GetHit", "Run"),
            ("Hook", "Hook", "Hook"),
            ("Air", "Air", "Air"),
            ("Die", "Die", "Die"),
        ];
        foreach (var (trigger, enters, after) in cases)
        {
            // Each case is forced back to Run first, since Hook, Air and Die would otherwise leave
            // the machine in their own state for the next case.
            animator.Play(PlayerMovementController.RunState);
            animator.SetTrigger(trigger);
            // Twelve frames have to be enough to enter the state yet too few for a one-shot clip
            // to finish. The further second then shows whether the state is left or held.
            host.Step(12);
            Assert.Equal(enters, animator.GetCurrentState().ShortName);
            host.StepSeconds(1f);
            Assert.Equal(after, animator.GetCurrentState().ShortName);
        }

        // The recoil plays out before the air pose asked for meanwhile, and the air pose turns to the fall.
        animator.Play(PlayerMovementController.RunState);
        animator.SetTrigger("GetHit");
        // This frame lets the recoil begin before Air is requested. With both triggers set in the
        // same frame, the order would not be settled by the test.
        host.Step();
        animator.SetTrigger("Air");
        host.Step(12);
        Assert.Equal(PlayerMovementController.GetHitTrigger, animator.GetCurrentState().ShortName);
        host.StepSeconds(0.6f);
        Assert.Equal(PlayerMovementController.AirTrigger, animator.GetCurrentState().ShortName);
        animator.SetFloat("AirDirection", 1f);
        host.StepSeconds(0.5f);
        Assert.Equal(PlayerMovementController.FallState, animator.GetCurrentState().ShortName);

        animator.Play(PlayerMovementController.RunState);
        animator.SetBool("Running", false);
        host.StepSeconds(0.5f);
        Assert.Equal(PlayerMovementController.IdleState, animator.GetCurrentState().ShortName);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_drag_across_the_window_turns_the_view_half_a_turn_and_the_kill_punch_comes_home()
    {
        var (_, rig) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        Assert.Same(rig.cameraInnerPivot, rig.cam!.Transform.Parent!.Parent);
        Assert.Same(rig.Transform, rig.CloseMarker!.Parent);
        Assert.True(rig.cameraInnerPivot!.Forward.Y < -0.1f);

        var start = rig.finalRotation.Y;
        input.PressPointer(new Vector2(0f, 480f));
        // The press gets a frame of its own, so the moves that follow are measured from x = 0.
        host.Step();
        // The full width stands for 180 degrees. The loop ends at the last multiple of 30 within
        // the width, and the tolerance of 0.5 degrees covers only 1/360 of the width, so changing
        // the step or the screen size can fail the test.
        for (var x = 30f; x <= Screen.DefaultWidth; x += 30f)
        {
            input.MovePointer(new Vector2(x, 480f));
            host.Step();
        }

        input.ReleasePointer();
        host.Step();
        Assert.Equal(180f, rig.finalRotation.Y - start, 0.5f);

        var dolly = rig.cameraAnimator!.Transform;
        rig.cameraAnimator.Play(CameraRigBuilder.AttackState);
        host.StepSeconds(0.05f);
        Assert.InRange(dolly.LocalPosition.Z, 0.4f, 1f);
        host.StepSeconds(1f);
        Assert.Equal(CameraRigBuilder.RestState, rig.cameraAnimator.GetCurrentState().ShortName);
        // The comparison is exact: back in the rest state, the dolly must sit at zero, so that
        // repeated punches cannot add up to a drift.
        Assert.Equal(Vector3.Zero, dolly.LocalPosition);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_leaves_out_the_strikes_hit_stop_punch_and_flash_and_calms_the_shake(bool reduced)
    {
        var (_, rig) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        host.Step(10);
        Engine.Settings.ReduceMotion = reduced;
        var flash = rig.strikeFlash!;
        var spot = rig.Transform.Position + new Vector3(0f, 5f, 6f);

        rig.Strike(spot);
        rig.Punch();
        // Read before any frame is stepped, so the hit stop must take effect within the Strike and
        // Punch calls themselves.
        Assert.Equal(reduced ? 1f : 0f, Engine.Clock.TimeScale);
        host.Step();
        Assert.Equal(!reduced, flash.Object.ActiveSelf);
        Assert.Equal(!reduced, rig.cameraAnimator!.GetCurrentState().ShortName == CameraRigBuilder.AttackState);
        host.Step(4);
        // Scaled time does not advance while the scale is 0, so the release within these five
        // frames has to be timed by something other than scaled time.
        Assert.Equal(1f, Engine.Clock.TimeScale);
        host.StepSeconds(1f);
        Assert.False(flash.Object.ActiveSelf);

        // A second strike flashes as brightly as the first.
        rig.Strike(spot);
        host.Step();
        // The first strike has already faded the flash, so an alpha above 0.5 shows that its
        // colour was restored. With reduced motion the flash is inactive, and the expression is
        // false without reading the material.
        Assert.Equal(!reduced, flash.Object.ActiveSelf && flash.DrawnMaterial!.Color.A > 0.5f);
        // The second strike is left to run out, so that origin is the camera at rest and the
        // distance below is due to Shake alone.
        host.StepSeconds(1f);

        var camera = rig.cam!.Transform;
        var origin = camera.LocalPosition;
        var farthest = 0f;
        rig.cameraShaker!.Shake(0.7f, 0.3f, 0.3f, 0.5f);
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(origin, camera.LocalPosition));
        }

        // One limit divides the two cases: the full shake must peak between it and 0.7, the
        // reduced one between 0.01 and it. The 0.01 floor shows that the shake is calmed and not
        // removed.
        var calm = 0.7f * Shaker.ReducedMotionShare;
        Assert.InRange(farthest, reduced ? 0.01f : calm, reduced ? calm : 0.7f);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_camera_becomes_the_main_camera_and_frames_the_runner(bool win)
    {
        var (player, rig) = SpawnRunner(new Vector3(0f, 1.02f, 0f));
        host.Step(10);
        var template = Engine.MakeTemplate(win ? EndCameras.BuildWin : EndCameras.BuildLose);
        var follow = player.MainBone!;
        // Only the rig's yaw is passed on. Its pitch and roll are dropped, so the end camera
        // starts level but faces the same way.
        var end = Engine.Clone(template, follow.Position, Rotations.FromEuler(0f, Rotations.ToEuler(rig.Transform.Rotation).Y, 0f));
        end.GetComponent<EasyVirtualParent>()!.SetParent(win ? player.Transform : follow);
        // The rig's own camera has to be switched off, or it could remain the main camera.
        rig.Object.SetActive(false);
        host.Step();

        var camera = Engine.Rendering.MainCamera!;
        Assert.Same(end.Transform, camera.Transform.Root);
        var seen = camera.WorldToScreenPoint(follow.Position);
        Assert.InRange(seen.X, Screen.DefaultWidth * 0.25f, Screen.DefaultWidth * 0.75f);
        Assert.InRange(seen.Y, Screen.DefaultHeight * 0.25f, Screen.DefaultHeight * 0.75f);
        // Screen coordinates alone are not enough, because a point behind a camera can also
        // project inside the screen; a positive depth rules that out.
        Assert.True(seen.Z > 0f);

        // Taking the offset from the end camera's own root cancels any movement it makes while
        // following, so the angle measured is that of the orbit alone.
        var from = camera.Transform.Position - end.Transform.Position;
        host.StepSeconds(2f);
        var turned = VectorMath.AngleDegrees(from, camera.Transform.Position - end.Transform.Position);
        Assert.Equal(win ? EndCameras.OrbitSpeed * 2f : 0f, turned, 1f);
    }

    /// <summary>
    /// Builds both objects as templates and clones them, so tests examine copies and not the
    /// builders' direct output. Attach needs both clones, so it comes last. No frame has been
    /// stepped on return; callers do that themselves.
    /// </summary>
    private (PlayerController Player, CameraController Rig) SpawnRunner(Vector3 position)
    {
        var playerTemplate = Engine.MakeTemplate(() => PlayerRigBuilder.Build());
        var rigTemplate = Engine.MakeTemplate(CameraRigBuilder.Build);
        var player = Engine.Clone(playerTemplate, position, Quaternion.Identity).GetComponent<PlayerController>()!;
        var rig = Engine.Clone(rigTemplate, position, Quaternion.Identity).GetComponent<CameraController>()!;
        CameraRigBuilder.Attach(rig, player);
        return (player, rig);
    }

    /// <summary>
    /// Adds a collider without a PhysicsBody, so the box is fixed scenery. The layer must already
    /// be defined by name. The collider is returned so that callers can reach its object, for
    /// instance to tag it.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, Vector3 size, string layer = GameLayers.Solid)
    {
        var obj = new SceneObject(name) { Layer = Engine.Physics.Layers.IndexOf(layer) };
        obj.Transform.Position = position;
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        return box;
    }

    /// <summary>
    /// The IsAlive test makes a destroyed root count as absent even if the scene still lists it.
    /// Returns null when nothing matches.
    /// </summary>
    private SceneObject? FindRoot(string name) => Engine.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == name && r.IsAlive());

    /// <summary>
    /// The player keeps its humanoid below a render object and a rig object, so both names go
    /// before the bone's path; Find is for a humanoid that is itself the root.
    /// </summary>
    private static Transform Bone(PlayerController player, string bone) =>
        Resolve(player.Transform, $"{PlayerRigBuilder.RenderName}/{PlayerRigBuilder.RigName}/{HumanoidBones.PathOf(bone)}")!;

    private static Transform Find(SceneObject humanoid, string bone) => Resolve(humanoid.Transform, HumanoidBones.PathOf(bone))!;

    /// <summary>
    /// Descends one child per name. Once a name is missing, the null is carried through the
    /// remaining names, so the result is null and not an exception. Empty segments are dropped:
    /// "A//B" equals "A/B", and an empty path gives the root.
    /// </summary>
    private static Transform? Resolve(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t?.Find(name);
        }

        return t;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, and equal values must share a hash code, so
        /// a constant is the simple hash that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
