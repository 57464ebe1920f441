using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>The humanoid's bone names; clips and rigs find bones by them.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>Every bone, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Humanoid.Skeleton.Select(b => b.Name)];

    /// <summary>The path of child names from the humanoid's root to a bone, as clips address it.</summary>
    public static string PathOf(string bone)
    {
        var entry = Humanoid.Entry(bone);
        return entry.Parent is null ? entry.Name : $"{PathOf(entry.Parent)}/{entry.Name}";
    }
}

/// <summary>How one humanoid is built: its size, its build, its colours and the layer of its bone colliders.</summary>
public sealed record HumanoidOptions
{
    /// <summary>Feet to crown, in world units; the rig is built at <see cref="Humanoid.ReferenceHeight"/> and scaled.</summary>
    public float Height { get; init; } = Humanoid.ReferenceHeight;

    /// <summary>Widens torso and limbs (1 is a lean build), leaving the height alone.</summary>
    public float Girth { get; init; } = 1f;

    public Color Skin { get; init; } = new(0.87f, 0.68f, 0.55f);

    /// <summary>When set, torso, upper arms, legs and feet are drawn in it by a second renderer.</summary>
    public Color? Clothing { get; init; }

    /// <summary>The physics layer of the bone colliders.</summary>
    public required string Layer { get; init; }

    /// <summary>Total mass of the bodies; by default a person's 70 kg grown with the volume.</summary>
    public float? Mass { get; init; }

    /// <summary>Lengthens the arms from shoulder to wrist (1 is a person's); giants reach lower.</summary>
    public float ArmLength { get; init; } = 1f;

    /// <summary>Grows the hands in every direction (1 is a person's), for fists that read from afar.</summary>
    public float HandSize { get; init; } = 1f;

    /// <summary>The object that carries the skin's renderer, when it belongs to the owner's root; by default a child "Skin".</summary>
    public SceneObject? SkinHost { get; init; }
}

/// <summary>What <see cref="Humanoid.Build"/> made, for rigs to wire their fields.</summary>
public sealed record HumanoidRig(
    SceneObject Root,
    IReadOnlyDictionary<string, Transform> Bones,
    IReadOnlyList<PhysicsBody> Bodies,
    IReadOnlyList<Collider> Colliders,
    IReadOnlyList<RagdollJoint> Joints,
    SkinnedRenderer Skin,
    SkinnedRenderer? Clothing)
{
    public Transform Hips => Bones[HumanoidBones.Hips];

    public Transform Bone(string name) => Bones[name];
}

/// <summary>
/// A primitive humanoid on a bone hierarchy (hips as the root bone), shared by the runner and every
/// titan: built once at a reference height and scaled, with one body, collider and ragdoll joint per
/// bone. Bones start kinematic, so the body follows its animation until the bodies are switched dynamic.
/// </summary>
public static class Humanoid
{
    /// <summary>The height the skeleton is laid out at; the root's scale is height over this.</summary>
    public const float ReferenceHeight = 2f;

    /// <summary>The head's ball in the head bone's space at girth 1 (girth widens the radius), for what is drawn on the face.</summary>
    internal const float HeadRadius = 0.14f;

    internal static readonly Vector3 HeadCenter = new(0f, 0.12f, 0f);

    private const float PersonMass = 70f;

    // A limp body should settle, not spin forever.
    private const float RagdollAngularDrag = 2f;

    private static readonly Vector3 Up = Rotations.WorldUp;
    private static readonly Vector3 Down = -Rotations.WorldUp;

    /// <summary>
    /// The skeleton at the reference height: the root stands on the ground at the feet, the hips a
    /// unit above it. Offsets are from the parent bone; shapes are in the bone's space.
    /// </summary>
    internal static readonly BoneEntry[] Skeleton =
    [
        new(HumanoidBones.Hips, null, new(0f, 1f, 0f), 0.15f, Up, 0f, 0f, Shape.Box(new(0.34f, 0.22f, 0.22f), Vector3.Zero), Cloth: true),
        new(HumanoidBones.Spine, HumanoidBones.Hips, new(0f, 0.12f, 0f), 0.13f, Up, 25f, 15f, Shape.Capsule(0.13f, 0.3f, new(0f, 0.11f, 0f)), Cloth: true),
        new(HumanoidBones.Chest, HumanoidBones.Spine, new(0f, 0.22f, 0f), 0.17f, Up, 20f, 15f, Shape.Box(new(0.4f, 0.34f, 0.24f), new(0f, 0.15f, 0f)), Cloth: true),
        new(HumanoidBones.Neck, HumanoidBones.Chest, new(0f, 0.3f, 0f), 0.02f, Up, 30f, 20f, Shape.Capsule(0.05f, 0.16f, new(0f, 0.06f, 0f)), Cloth: false),
        new(HumanoidBones.Head, HumanoidBones.Neck, new(0f, 0.1f, 0f), 0.08f, Up, 35f, 40f, Shape.Sphere(HeadRadius, HeadCenter), Cloth: false),
        .. Arm("L", -1f),
        .. Arm("R", 1f),
        .. Leg("L", -1f),
        .. Leg("R", 1f),
    ];

    /// <summary>Builds a humanoid whose root stands at the feet; place it under the object it belongs to.</summary>
    public static HumanoidRig Build(string name, HumanoidOptions options)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(options);
        if (!Positive(options.Height) || !Positive(options.Girth) || !Positive(options.ArmLength) || !Positive(options.HandSize))
        {
            throw new ArgumentOutOfRangeException(
                nameof(options),
                $"Humanoid '{name}' needs a positive height, girth, arm length and hand size, not {options.Height}, {options.Girth}, {options.ArmLength} and {options.HandSize}.");
        }

        var scale = options.Height / ReferenceHeight;
        var totalMass = options.Mass ?? PersonMass * scale * scale * scale;
        var layer = Engine.Current.Physics.Layers.IndexOf(options.Layer);
        var root = new SceneObject(name) { Layer = layer };
        root.Transform.LocalScale = new Vector3(scale);

        var skin = options.SkinHost is { } host ? Renderer(host, $"{name} Skin", options.Skin) : Renderer(root, "Skin", layer, options.Skin);
        var clothing = options.Clothing is { } cloth ? Renderer(root, "Clothing", layer, cloth) : null;

        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var bodies = new List<PhysicsBody>();
        var colliders = new List<Collider>();
        var joints = new List<RagdollJoint>();
        foreach (var entry in Skeleton)
        {
            var parent = entry.Parent is null ? root.Transform : bones[entry.Parent];
            var bone = new SceneObject(entry.Name, parent) { Layer = layer };
            var (offset, shape) = Proportioned(entry, options);
            bone.Transform.LocalPosition = offset;
            bones[entry.Name] = bone.Transform;

            var body = new PhysicsBody { IsKinematic = true };
            bone.AddComponent(body);
            body.Mass = totalMass * entry.MassShare;
            body.AngularDrag = RagdollAngularDrag;
            bodies.Add(body);
            colliders.Add(shape.AddCollider(bone, options.Girth));
            (entry.Cloth && clothing is not null ? clothing : skin).AddPart(shape.Mesh(options.Girth), bone.Transform, shape.Center);

            if (entry.Parent is not null)
            {
                var joint = new RagdollJoint
                {
                    ConnectedBody = parent.Object.GetComponent<PhysicsBody>(),
                    TwistAxis = entry.TwistAxis,
                    SwingLimit = entry.Swing,
                    TwistLimit = entry.Twist,
                };
                bone.AddComponent(joint);
                joints.Add(joint);
            }
        }

        return new HumanoidRig(root, bones, bodies, colliders, joints, skin, clothing);
    }

    internal static BoneEntry Entry(string bone) =>
        Array.Find(Skeleton, b => b.Name == bone) ?? throw new ArgumentException($"The humanoid has no bone named '{bone}'.", nameof(bone));

    private static bool Positive(float value) => value > 0f && float.IsFinite(value);

    private static SkinnedRenderer Renderer(SceneObject root, string name, int layer, Color color) =>
        Renderer(new SceneObject(name, root.Transform) { Layer = layer }, $"{root.Name} {name}", color);

    private static SkinnedRenderer Renderer(SceneObject host, string material, Color color)
    {
        var renderer = host.AddComponent<SkinnedRenderer>();
        renderer.SharedMaterial = new Material(material, color);
        return renderer;
    }

    // Longer arms move the forearm and hand down the arm and stretch the limb; bigger hands grow whole.
    private static (Vector3 Offset, Shape Shape) Proportioned(BoneEntry entry, HumanoidOptions options)
    {
        var arm = entry.Name.StartsWith("LowerArm.", StringComparison.Ordinal) || entry.Name.StartsWith("UpperArm.", StringComparison.Ordinal);
        var hand = entry.Name.StartsWith("Hand.", StringComparison.Ordinal);
        var offset = hand || entry.Name.StartsWith("LowerArm.", StringComparison.Ordinal) ? entry.Offset * options.ArmLength : entry.Offset;
        var shape = arm ? entry.Shape.Stretched(options.ArmLength, 1f) : hand ? entry.Shape.Stretched(options.HandSize, options.HandSize) : entry.Shape;
        return (offset, shape);
    }

    // Arms hang at the sides; side is -1 for the left (-X), 1 for the right.
    private static BoneEntry[] Arm(string suffix, float side) =>
    [
        new($"UpperArm.{suffix}", HumanoidBones.Chest, new(0.24f * side, 0.26f, 0f), 0.03f, Down, 80f, 45f, Shape.Capsule(0.055f, 0.32f, new(0f, -0.15f, 0f)), Cloth: true),
        new($"LowerArm.{suffix}", $"UpperArm.{suffix}", new(0f, -0.3f, 0f), 0.02f, Down, 75f, 10f, Shape.Capsule(0.045f, 0.28f, new(0f, -0.13f, 0f)), Cloth: false),
        new($"Hand.{suffix}", $"LowerArm.{suffix}", new(0f, -0.26f, 0f), 0.01f, Down, 40f, 20f, Shape.Box(new(0.08f, 0.12f, 0.06f), new(0f, -0.06f, 0f)), Cloth: false),
    ];

    private static BoneEntry[] Leg(string suffix, float side) =>
    [
        new($"UpperLeg.{suffix}", HumanoidBones.Hips, new(0.11f * side, -0.06f, 0f), 0.1f, Down, 55f, 20f, Shape.Capsule(0.085f, 0.46f, new(0f, -0.21f, 0f)), Cloth: true),
        new($"LowerLeg.{suffix}", $"UpperLeg.{suffix}", new(0f, -0.43f, 0f), 0.045f, Down, 70f, 5f, Shape.Capsule(0.065f, 0.45f, new(0f, -0.21f, 0f)), Cloth: true),
        new($"Foot.{suffix}", $"LowerLeg.{suffix}", new(0f, -0.43f, 0f), 0.02f, Down, 25f, 10f, Shape.Box(new(0.11f, 0.08f, 0.26f), new(0f, -0.04f, 0.06f)), Cloth: true),
    ];

    /// <summary>One bone of the skeleton: where it sits, its share of the mass, its joint's limits and its shape.</summary>
    internal sealed record BoneEntry(string Name, string? Parent, Vector3 Offset, float MassShare, Vector3 TwistAxis, float Swing, float Twist, Shape Shape, bool Cloth);

    /// <summary>A bone's volume: drawn as a mesh and collided as the same primitive.</summary>
    internal abstract record Shape(Vector3 Center)
    {
        public static Shape Box(Vector3 size, Vector3 center) => new BoxShape(size, center);

        public static Shape Capsule(float radius, float height, Vector3 center) => new CapsuleShape(radius, height, center);

        public static Shape Sphere(float radius, Vector3 center) => new SphereShape(radius, center);

        public abstract Mesh Mesh(float girth);

        public abstract Collider AddCollider(SceneObject bone, float girth);

        /// <summary>The shape grown <paramref name="along"/> the bone (its Y axis, centre included) and <paramref name="across"/> it.</summary>
        public abstract Shape Stretched(float along, float across);
    }

    private sealed record BoxShape(Vector3 Size, Vector3 Center) : Shape(Center)
    {
        public override Mesh Mesh(float girth) => Primitives.Box(Widened(girth));

        public override Collider AddCollider(SceneObject bone, float girth)
        {
            var box = new BoxCollider { Size = Widened(girth), Center = Center };
            bone.AddComponent(box);
            return box;
        }

        public override Shape Stretched(float along, float across) =>
            new BoxShape(new Vector3(Size.X * across, Size.Y * along, Size.Z * across), Center * along);

        private Vector3 Widened(float girth) => new(Size.X * girth, Size.Y, Size.Z * girth);
    }

    private sealed record CapsuleShape(float Radius, float Height, Vector3 Center) : Shape(Center)
    {
        public override Mesh Mesh(float girth) => Primitives.Capsule(Radius * girth, Height);

        public override Collider AddCollider(SceneObject bone, float girth)
        {
            var capsule = new CapsuleCollider { Radius = Radius * girth, Height = Height, Center = Center };
            bone.AddComponent(capsule);
            return capsule;
        }

        public override Shape Stretched(float along, float across) => new CapsuleShape(Radius * across, Height * along, Center * along);
    }

    private sealed record SphereShape(float Radius, Vector3 Center) : Shape(Center)
    {
        public override Mesh Mesh(float girth) => Primitives.Sphere(Radius * girth);

        public override Collider AddCollider(SceneObject bone, float girth)
        {
            var sphere = new SphereCollider { Radius = Radius * girth, Center = Center };
            bone.AddComponent(sphere);
            return sphere;
        }

        public override Shape Stretched(float along, float across) => new SphereShape(Radius * across, Center * along);
    }
}
