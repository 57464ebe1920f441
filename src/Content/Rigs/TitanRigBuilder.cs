using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>What a titan kind's file says about the kind: its brain, its walk, its body, its colours and its purse.</summary>
public sealed record TitanDesign(string Kind, TitanBehaviourValues Behaviour, TitanWalk Walk, TitanBody Body, Color[] ImpactColors, Color[] DeathColors, int Coins);

/// <summary>The navigation agent's values at scale 1.</summary>
public sealed record TitanWalk(float Speed, float Acceleration, float TurnSpeed, float Radius);

/// <summary>The body's skin and build; <paramref name="Shoulders"/> and <paramref name="Crest"/> are drawn only, 0 for none.</summary>
public sealed record TitanBody(Color Skin, Color Emission, float Girth, float ArmLength, float HandSize, float Shoulders, float Crest);

/// <summary>What every kind shares: the animation controller, the kill cutscene, the coin and the ground-hit effect.</summary>
public sealed record TitanRigAssets(AnimationController Controller, CutsceneTimeline KillCutscene, SceneObject Coin, SceneObject GroundHit);

/// <summary>
/// A titan: the shared humanoid grown to sixteen units (eight runners) under a root of scale 1, so a
/// level places it at any scale and its reaches grow with it. The root carries the brain, its agent,
/// animator, kill cutscene, purse and skin. The bones under "Body/Hips" are the ragdoll; the weak spot
/// on the nape, the fists' hit boxes and the stomping soles each have a body of their own on an object
/// beside the body that a <see cref="BoneFollower"/> keeps on its bone.
/// </summary>
public static class TitanRigBuilder
{
    public const string BlockerName = "Blocker";
    public const string GroundHitName = "Ground Hit";

    private const string SkinKeySuffix = "Titan";

    /// <summary>Feet to crown at scale 1: eight times the runner.</summary>
    public const float Height = 16f;

    /// <summary>How far ahead of the feet the fists meet the ground in the slam, at scale 1.</summary>
    public const float SlamReach = 9f;

    // Places on bones, in the humanoid's reference units (the bone's own space).
    private static readonly Vector3 Nape = new(0f, 0.07f, -0.1f);
    private static readonly Vector3 Sole = new(0f, -0.075f, 0.06f);

    // The marker's ring spans the weak spot's width at any scale the level gives the titan.
    private const float MarkerScale = 1.5f;

    private static readonly Color Dust = new(0.62f, 0.56f, 0.46f, 0.85f);

    /// <summary>The colour key a level's palette dresses a kind's skin by ("walkerTitan"), so kinds keep apart in every palette.</summary>
    public static string SkinKey(string kind) => kind + SkinKeySuffix;

    /// <summary>Whether a palette's colour key dresses a titan kind's skin.</summary>
    public static bool IsSkinKey(string key) => key.Length > SkinKeySuffix.Length && key.EndsWith(SkinKeySuffix, StringComparison.Ordinal);

    /// <summary>
    /// Makes a titan placed in a level take its skin from the level's palette: the body alone, one draw per
    /// titan, so titans of a key with several materials differ; its marker and flashes keep their own.
    /// </summary>
    public static void Dress(SceneObject titan, string kind)
    {
        ArgumentNullException.ThrowIfNull(titan);
        var skin = titan.GetComponent<Titan>()?.meshTitan ?? throw new ArgumentException($"'{titan.Name}' is no titan with a skin.", nameof(titan));
        titan.AddComponent(new LevelSkinElement { colorKey = SkinKey(kind), smrTarget = skin });
    }

    public static SceneObject Build(TitanDesign design, TitanRigAssets assets)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(assets);
        var layers = Engine.Current.Physics.Layers;
        var titanLayer = layers.IndexOf(GameLayers.Titan);
        var root = new SceneObject($"Titan {design.Kind}") { Layer = titanLayer };

        var body = design.Body;
        var rig = Humanoid.Build(TitanAnimations.BodyName, new HumanoidOptions
        {
            Height = Height,
            Girth = body.Girth,
            ArmLength = body.ArmLength,
            HandSize = body.HandSize,
            Skin = body.Skin,
            Layer = GameLayers.Titan,
            SkinHost = root,
        });
        rig.Root.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        rig.Skin.SharedMaterial!.Emission = body.Emission;

        root.AddComponent(new NavAgent { Speed = design.Walk.Speed, Acceleration = design.Walk.Acceleration, TurnSpeed = design.Walk.TurnSpeed, Radius = design.Walk.Radius });
        var animator = new AnimationStateMachine { Controller = assets.Controller };
        root.AddComponent(animator);
        var director = new CutsceneDirector { Asset = assets.KillCutscene };
        root.AddComponent(director);
        director.SetBinding((AnimationTrack)assets.KillCutscene.Tracks[0], animator);
        var launcher = new CoinLauncher { CoinTemplate = assets.Coin, coinAmount = design.Coins };
        root.AddComponent(launcher);

        var hurtbox = WeakSpot(root, rig.Bone(HumanoidBones.Neck), layers);
        var lookAtDeath = RigParts.Empty("LookAtDeath", hurtbox.Transform, new Vector3(0f, 0.2f, -0.9f));
        var playerReference = RigParts.Empty("PlayerReference", hurtbox.Transform, new Vector3(0f, 0.3f, -1.8f));
        // Ahead of the titan, a little to one side and low, on its root so the kneeling body does not swing it:
        // looking at it from the nape puts the rig's camera above, behind and beside the titan, where the runner
        // on its back, the fall forward and the coin burst all stay in the frame.
        var killCamPole = RigParts.Empty("KillCamPole", root.Transform, new Vector3(-8f, 2f, 14f));
        var slamPoint = RigParts.Empty("GroundHitPoint", root.Transform, new Vector3(0f, 0.05f, SlamReach));

        var hitboxLayer = layers.IndexOf(GameLayers.Hitbox);
        var fistSize = new Vector3(3.2f, 3f, 4.2f) * (body.HandSize / 2f);
        var fists = new[] { HumanoidBones.HandL, HumanoidBones.HandR }
            .Select(h => FollowingHitbox(root, $"{h} Attack", rig.Bone(h), new Vector3(0f, -0.12f * body.HandSize, 0f), fistSize, hitboxLayer))
            .ToArray();
        var soleSize = new Vector3(0.11f * body.Girth, 0.04f, 0.26f * body.Girth) * (Height / Humanoid.ReferenceHeight) * 0.8f;
        var soles = new[] { HumanoidBones.FootL, HumanoidBones.FootR }
            .Select(f => FollowingHitbox(root, $"{f} Stomp", rig.Bone(f), Sole, soleSize, hitboxLayer))
            .ToArray();

        var titan = new Titan
        {
            behaviour = design.Behaviour,
            animator = animator,
            LookAtDeath = lookAtDeath.Transform,
            CoinLauncher = launcher,
            Hurtbox = hurtbox,
            RootBone = rig.Hips.Object,
            kneckBone = rig.Bone(HumanoidBones.Neck).Object.GetComponent<PhysicsBody>(),
            solidColliders = [Blocker(root, body.Girth, titanLayer)],
            colorImpactTitan = design.ImpactColors,
            colorDeathTitan = design.DeathColors,
            meshTitan = rig.Skin,
            PlayerReference = playerReference.Transform,
            killCamPole = killCamPole.Transform,
            KillCamTarget = hurtbox.Transform,
            hazardsHitboxes = soles,
            AttackHitboxes = fists,
            vfxGroundHitAttack = assets.GroundHit,
            vfxGroundHitAttackPoint = slamPoint.Transform,
        };

        // On the kill's aim point, just behind the nape, so the body never covers it from behind.
        var indicator = TargetIndicatorBuilder.Build();
        TargetIndicatorBuilder.Attach(indicator, titan, lookAtDeath.Transform);
        indicator.Transform.LocalScale = new Vector3(MarkerScale);
        root.AddComponent(titan);
        TitanLook.Dress(root, rig, body, titan, hurtbox.Transform);
        root.AddComponent(new TitanSounds { source = SoundRig.Spatial(root, SoundRig.TitanFullWithin, SoundRig.TitanSilentFrom, voices: 4) });
        return root;
    }

    /// <summary>A ring of dust thrown up where the fists hit the ground; it spreads, fades and removes itself.</summary>
    public static SceneObject BuildGroundHit()
    {
        var renderer = new SceneObject(GroundHitName).AddComponent<MeshRenderer>();
        renderer.Mesh = ImpactRing.Mesh(2.2f, 3.2f, flat: true);
        renderer.SharedMaterial = new Material("Ground Hit Dust", Dust) { Lit = false };
        renderer.Object.AddComponent(new ImpactRing { Duration = 0.9f, StartScale = 0.6f, EndScale = 4.5f });
        return renderer.Object;
    }

    /// <summary>
    /// The weak spot: a box on the nape named "Hurtbox", tagged as a hook target, on the hurt-box layer. A
    /// collision box, not a trigger, since hit boxes hear collisions only; its own body makes it what a ray
    /// meets rather than the neck's.
    /// </summary>
    private static SceneObject WeakSpot(SceneObject root, Transform neck, PhysicsLayers layers)
    {
        var spot = RigParts.Empty(Hitbox.HurtboxName, root.Transform, Vector3.Zero);
        spot.Tag = PlayerController.HookableTag;
        spot.Layer = layers.IndexOf(GameLayers.Hurtbox);
        spot.AddComponent(new PhysicsBody { IsKinematic = true });
        spot.AddComponent(new BoxCollider { Size = new Vector3(2.6f, 1.8f, 1.3f), Center = new Vector3(0f, 0f, -0.2f) });
        spot.AddComponent(new BoneFollower { Bone = neck, Offset = Nape });
        return spot;
    }

    /// <summary>
    /// A hit box riding a bone: an anchor that always follows, and under it the box itself, so a box the
    /// titan switches on mid-attack is already where its bone is.
    /// </summary>
    private static Hitbox FollowingHitbox(SceneObject root, string name, Transform bone, Vector3 offset, Vector3 size, int layer)
    {
        var anchor = RigParts.Empty(name, root.Transform, Vector3.Zero);
        anchor.AddComponent(new BoneFollower { Bone = bone, Offset = offset });
        var box = new SceneObject("Hitbox", anchor.Transform) { Layer = layer };
        box.AddComponent(new PhysicsBody { IsKinematic = true });
        box.AddComponent(new BoxCollider { Size = size });
        return box.AddComponent<Hitbox>();
    }

    /// <summary>What stops the runner between the legs and round the trunk while the titan stands; switched off when it falls.</summary>
    private static Collider Blocker(SceneObject root, float girth, int layer)
    {
        var blocker = RigParts.Empty(BlockerName, root.Transform, Vector3.Zero);
        blocker.Layer = layer;
        var capsule = new CapsuleCollider { Radius = 1.2f * girth, Height = 10f, Center = new Vector3(0f, 5.2f, 0f) };
        blocker.AddComponent(capsule);
        return capsule;
    }
}
