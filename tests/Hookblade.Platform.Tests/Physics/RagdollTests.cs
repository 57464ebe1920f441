/*
 * Checks that bones linked by RagdollJoint stay put while kinematic, fall without coming apart
 * once dynamic, keep to their own copy when cloned and leave nothing behind when destroyed. Bone
 * builds a kinematic box with a body, a joint is then added to the child bone, and the test clears
 * IsKinematic to let the pair fall. Joint stretch is measured by taking the shared socket from
 * both bones into world space and comparing the two points.
 */
using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

public sealed class RagdollTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Joined_bones_hold_still_while_kinematic_and_fall_limp_but_joined_when_dynamic()
    {
        scene.Ground();
        var (hips, hipsBody) = Bone("Hips", null, new Vector3(0f, 3f, 0f));
        var (thigh, thighBody) = Bone("Thigh", hips.Transform, new Vector3(0f, 2f, 0f));
        // The anchor is in the thigh's own space: 2 + 0.5 = 2.5, which is also the bottom of the
        // hips at 3 - 0.5. ConnectedBody is left unset, so the joint has to find the hips' body
        // through the parent.
        var joint = new RagdollJoint { Anchor = new Vector3(0f, 0.5f, 0f), SwingLimit = 40f, TwistLimit = 20f };
        thigh.Object.AddComponent(joint);
        var thighLog = thigh.Object.AddComponent<ContactRecorder>();

        scene.Host.StepSeconds(1f);
        // Exact equality is meant: neither gravity nor the joint may move a kinematic bone at all.
        Assert.Equal(new Vector3(0f, 2f, 0f), thigh.Transform.Position);
        Assert.Equal(new Vector3(0f, 3f, 0f), hips.Transform.Position);

        hipsBody.IsKinematic = false;
        thighBody.IsKinematic = false;
        // The sideways push makes the pair topple, so the joint is loaded in swing and not just
        // dropped upright.
        hipsBody.AddVelocityChange(new Vector3(4f, 0f, 0f));
        scene.Host.StepSeconds(3f);

        Assert.True(hips.Transform.Position.Y < 1f, $"hips at {hips.Transform.Position}");
        var socketOnThigh = thigh.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        var socketOnHips = hips.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f));
        Assert.True(Vector3.Distance(socketOnThigh, socketOnHips) < 0.1f, $"joint opened by {Vector3.Distance(socketOnThigh, socketOnHips)}");

        // The bones lie within the cone; they never report touching each other.
        var swing = MathF.Acos(Math.Clamp(Vector3.Dot(hips.Transform.Up, thigh.Transform.Up), -1f, 1f)) * Rotations.Rad2Deg;
        // The swing limit is 40 degrees; the extra 5 allow for some give in the joint.
        Assert.True(swing < 45f, $"swing {swing}");
        Assert.DoesNotContain(thighLog.Collisions, c => c.Collider == hips);
    }

    [Fact]
    public void A_cloned_ragdoll_joins_its_own_bones()
    {
        var template = scene.Host.Engine.MakeTemplate(() =>
        {
            var (hips, hipsBody) = Bone("Hips", null, new Vector3(0f, 3f, 0f));
            var (thigh, _) = Bone("Thigh", hips.Transform, new Vector3(0f, 2f, 0f));
            // The joint refers to the template's hips. Each clone must have this reference turned
            // to its own hips, or its thigh would be tied to a body that does not fall with it.
            thigh.Object.AddComponent(new RagdollJoint { ConnectedBody = hipsBody, Anchor = new Vector3(0f, 0.5f, 0f) });
            return hips.Object;
        });
        scene.Ground();
        var a = scene.Host.Engine.Clone(template, new Vector3(-5f, 3f, 0f), Quaternion.Identity);
        var b = scene.Host.Engine.Clone(template, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        scene.Step();

        foreach (var root in new[] { a, b })
        {
            root.GetComponent<PhysicsBody>()!.IsKinematic = false;
            // The thigh is the only child of the hips, so index 0 reaches it.
            root.Transform.GetChild(0).Object.GetComponent<PhysicsBody>()!.IsKinematic = false;
        }

        scene.Host.StepSeconds(2f);

        foreach (var root in new[] { a, b })
        {
            var thigh = root.Transform.GetChild(0);
            var gap = Vector3.Distance(thigh.TransformPoint(new Vector3(0f, 0.5f, 0f)), root.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)));
            Assert.True(gap < 0.1f, $"{root.Name} opened by {gap}");
        }

        // The clones start at x -5 and 5; ending on their own sides shows that neither was pulled
        // across to the other.
        Assert.True(a.Transform.Position.X < 0f && b.Transform.Position.X > 0f);
    }

    [Fact]
    public void Destroying_a_ragdoll_leaves_none_of_its_bodies_or_ignored_pairs_in_the_world()
    {
        scene.Ground();
        // Counted after the ground is added, so the later comparison covers only what the ragdoll
        // brought in.
        var before = scene.World.Raw.RigidBodies.Count;
        var (hips, _) = Bone("Hips", null, new Vector3(0f, 3f, 0f));
        var (thigh, _) = Bone("Thigh", hips.Transform, new Vector3(0f, 2f, 0f));
        thigh.Object.AddComponent(new RagdollJoint { Anchor = new Vector3(0f, 0.5f, 0f) });
        scene.Step();

        // The hips and thigh form the one pair whose contacts are ignored because a joint links
        // them.
        Assert.Equal(1, scene.World.IgnoredPairCount);

        // Only the root is destroyed; the thigh and its joint must go with it as its child.
        hips.Object.Destroy();
        scene.Step();

        Assert.Equal(before, scene.World.Raw.RigidBodies.Count);
        Assert.Equal(0, scene.World.IgnoredPairCount);
    }

    [Fact]
    public void A_joint_without_a_body_to_join_names_its_object()
    {
        var (bone, _) = Bone("Lonely", null, Vector3.Zero);
        // A bone with no parent and no ConnectedBody has nothing to join, and attaching the joint
        // is what throws.
        var error = Assert.Throws<InvalidOperationException>(() => bone.Object.AddComponent(new RagdollJoint()));
        Assert.Contains("'Lonely'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The box is 1 tall, so its ends lie 0.5 above and below its centre, where the tests put their
    /// sockets. Bones start kinematic so that a ragdoll can be assembled without falling apart.
    /// </summary>
    private (BoxCollider Collider, PhysicsBody Body) Bone(string name, Transform? parent, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = position;
        var body = new PhysicsBody { IsKinematic = true, Mass = 5f };
        obj.AddComponent(body);
        var box = new BoxCollider { Size = new Vector3(0.4f, 1f, 0.4f) };
        obj.AddComponent(box);
        return (box, body);
    }
}
