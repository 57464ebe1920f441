using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The runner: a 2-unit capsule whose centre is the object's position, the locomotion and control
/// components with their designer data, and under "Render" the humanoid standing on the capsule's
/// bottom, with the rope hand (left), the swords, the hit and hurt boxes and the effects.
/// </summary>
public static class PlayerRigBuilder
{
    public const string RenderName = PlayerMovementController.RenderName;
    public const string RigName = "Rig";
    public const string HookTargetName = "HookTarget";
    public const string HookLineName = "HookLine";

    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.5f;

    /// <summary>Running speed, units per second: a fast run the camera can keep up with.</summary>
    public const float RunSpeed = 10f;

    /// <summary>A run meeting a wall up to this far off parallel slides on along it at full speed; nearer head-on it slows to a stop.</summary>
    public const float FullSpeedSlideAngle = 60f;

    /// <summary>A strong blue, far from every titan's warm skin in every palette (the palettes are checked against it).</summary>
    public static readonly Color Uniform = new(0.16f, 0.34f, 0.78f);
    public static readonly Color Rope = new(0.85f, 0.75f, 0.55f);

    /// <summary>
    /// Builds the runner. The camera rig lives in the level scene, so it is usually wired after cloning
    /// (<see cref="CameraRigBuilder.Attach"/>); a rig already at hand may be given here.
    /// </summary>
    public static SceneObject Build(CameraController? cameraController = null)
    {
        var engine = Engine.Current;
        var layers = engine.Physics.Layers;
        var root = new SceneObject("Player") { Layer = layers.IndexOf(GameLayers.Player) };
        var capsule = new CapsuleController { Height = CapsuleHeight, Radius = CapsuleRadius, SlopeLimit = 45f, FullSpeedSlideAngle = FullSpeedSlideAngle };
        root.AddComponent(capsule);

        var render = RigParts.Empty(RenderName, root.Transform, Vector3.Zero);
        var rig = Humanoid.Build(RigName, new HumanoidOptions { Clothing = Uniform, Layer = GameLayers.Player });
        rig.Root.Transform.SetParent(render.Transform, keepWorldPlacement: false);
        rig.Root.Transform.LocalPosition = new Vector3(0f, -CapsuleHeight * 0.5f, 0f);
        rig.Root.AddComponent(new AnimationStateMachine { Controller = PlayerAnimations.Build() });

        var ropeHand = rig.Bone(HumanoidBones.HandL);
        var hookTip = RigParts.Mesh("HookTip", ropeHand, Primitives.Cone(0.05f, 0.16f, 10), new Material("Hook Tip", RigParts.Steel), new Vector3(0f, -0.1f, 0f), new Vector3(180f, 0f, 0f)).Object;

        // Held, the blade points out of the fist along the forearm's forward; carried, it lies across the back.
        var swordOnHand = RigParts.Sword("SwordOnHand", rig.Bone(HumanoidBones.HandR), new Vector3(0f, -0.08f, 0f), new Vector3(90f, 0f, 0f));
        swordOnHand.SetActive(false);
        var swordBack = RigParts.Sword("SwordBack", rig.Bone(HumanoidBones.Chest), new Vector3(0.12f, 0.02f, -0.16f), new Vector3(0f, 0f, 35f));

        var hitbox = HitBox(render.Transform, layers);
        var hurtbox = HurtBox(root.Transform, layers);
        var hookLine = HookLine(root.Transform);
        var speedLines = SpeedLines(render.Transform);
        var marker = RigParts.Empty(HookTargetName, root.Transform, Vector3.Zero);

        var movement = new PlayerMovementController
        {
            walkForce = new ComplexForce { speed = RunSpeed, speedLimit = RunSpeed, attack = 0.15f, sustain = 0.1f },
            HookTarget = marker.Transform,
            // Far walls pull fast; the pull eases toward the minimum speed as the wall comes close.
            HookSpeedByDistance = new Curve(new CurveKey(0f, 0f, 2.5f, 2.5f), new CurveKey(1f, 1f)),
        };
        movement.hookForce.body = root;
        root.AddComponent(movement);

        var characterMeshes = new List<SceneObject> { rig.Skin.Object };
        if (rig.Clothing is { } clothing)
        {
            characterMeshes.Add(clothing.Object);
        }

        root.AddComponent(new PlayerController
        {
            cameraController = cameraController,
            hookTip = hookTip,
            HookLine = hookLine,
            hookLineRoot = ropeHand,
            swordBack = swordBack,
            swordOnHand = swordOnHand,
            hookWallTemplate = engine.MakeTemplate(HookWallBuilder.Build),
            Hitbox = hitbox.GetComponent<Hitbox>(),
            ragdollBones = [.. rig.Bodies],
            MainBone = rig.Hips,
            characterColliders = [capsule, hurtbox, hitbox.GetComponent<BoxCollider>()!],
            characterMeshes = [.. characterMeshes],
            vfxImpact = engine.MakeTemplate(BuildImpact),
            vfxSpeed = speedLines,
            inputActive = true,
            pcControls = false,
        });
        root.AddComponent(new RunnerSounds
        {
            effects = SoundRig.Spatial(root, SoundRig.RunnerFullWithin, SoundRig.RunnerSilentFrom, voices: 6),
            rope = SoundRig.Spatial(root, SoundRig.RunnerFullWithin, SoundRig.RunnerSilentFrom, voices: 1),
            coins = SoundRig.Spatial(root, SoundRig.RunnerFullWithin, SoundRig.RunnerSilentFrom, voices: 3),
        });
        return root;
    }

    /// <summary>
    /// The sword's reach: a box ahead of the chest, past the front of the capsule, so it meets a weak
    /// spot the pull presses the runner against. It rides "Render", which turns toward the hook point.
    /// A collision box, not a trigger: hit boxes hear collisions only.
    /// </summary>
    private static SceneObject HitBox(Transform render, PhysicsLayers layers)
    {
        var obj = RigParts.Empty("Hitbox", render, new Vector3(0f, 0.3f, 0.8f));
        obj.Layer = layers.IndexOf(GameLayers.Hitbox);
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 1.2f, 0.6f) });
        obj.AddComponent<Hitbox>();
        return obj;
    }

    /// <summary>The capsule's own volume on the hurt-box layer; a collision shape, so titans' hit boxes hear it.</summary>
    private static CapsuleCollider HurtBox(Transform root, PhysicsLayers layers)
    {
        var obj = RigParts.Empty(Hitbox.HurtboxName, root, Vector3.Zero);
        obj.Layer = layers.IndexOf(GameLayers.Hurtbox);
        var collider = new CapsuleCollider { Radius = CapsuleRadius, Height = CapsuleHeight };
        obj.AddComponent(collider);
        return collider;
    }

    /// <summary>The rope: two points in the player's own space, set every frame of a pull.</summary>
    private static LineRenderer HookLine(Transform root)
    {
        var obj = RigParts.Empty(HookLineName, root, Vector3.Zero);
        var line = new LineRenderer { UseWorldSpace = false, Width = 0.06f, Color = Rope, PositionCount = 2 };
        obj.AddComponent(line);
        obj.SetActive(false);
        return line;
    }

    /// <summary>Thin bright streaks trailing the body, shown while the rope pulls.</summary>
    private static SceneObject SpeedLines(Transform render)
    {
        var lines = RigParts.Empty("SpeedLines", render, Vector3.Zero);
        var material = new Material("Speed Lines", new Color(1f, 1f, 1f, 0.55f)) { Lit = false };
        ReadOnlySpan<Vector3> places =
        [
            new(-0.7f, 0.6f, -1.2f), new(0.65f, 0.4f, -1.6f), new(-0.5f, -0.5f, -1.9f),
            new(0.55f, -0.3f, -1.1f), new(0f, 1.1f, -1.7f), new(0.1f, -0.9f, -1.4f),
        ];
        for (var i = 0; i < places.Length; i++)
        {
            var length = 1.2f + (0.3f * (i % 3));
            RigParts.Mesh($"Streak {i}", lines.Transform, Primitives.Box(new Vector3(0.025f, 0.025f, length)), material, places[i]);
        }

        lines.SetActive(false);
        return lines;
    }

    /// <summary>The landing ring: laid flat, facing up, by the 90° turn about X it is cloned with.</summary>
    private static SceneObject BuildImpact()
    {
        var renderer = new SceneObject("Impact").AddComponent<MeshRenderer>();
        renderer.Mesh = ImpactRing.Mesh(0.42f, 0.5f);
        renderer.SharedMaterial = new Material("Impact", new Color(1f, 1f, 1f, 0.8f)) { Lit = false };
        renderer.Object.AddComponent<ImpactRing>();
        return renderer.Object;
    }
}
