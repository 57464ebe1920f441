/*
 * Checks how Euler rotations, parenting and aiming place a SceneObject's Transform in the world.
 * The rotation test calls Rotations on its own, while the tests that build scene objects open a
 * HeadlessHost first and dispose it at the end. Expected vectors are small enough to work out by
 * hand and are compared through one shared tolerance helper.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Engine;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_yaw()
    {
        // Yaw 90 turns forward (+Z) to +X; pitch 90 tips forward down to -Y; roll then turns about forward.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
        var q = Rotations.FromEuler(30, 45, 60);
        // Concatenate applies its first argument first, so this is roll 60, then pitch 30, then
        // yaw 45. Swapping the arguments would test another order.
        var composed = Quaternion.Concatenate(
            Quaternion.Concatenate(Rotations.FromEuler(0, 0, 60), Rotations.FromEuler(30, 0, 0)),
            Rotations.FromEuler(0, 45, 0));
        Near(Vector3.Transform(Vector3.UnitX, composed), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(30, 45, 60), Rotations.ToEuler(q));
    }

    [Fact]
    public void Parenting_keeps_or_drops_the_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Rotations.FromEuler(0, 90, 0));
        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        var moved = new SceneObject("moved");
        moved.Transform.Position = new Vector3(1, 2, 3);

        kept.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        moved.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        // The parent's yaw of 90 sends local +Z to +X and local +X to -Z, so (1, 2, 3) becomes (3,
        // 2, -1); adding the parent's (10, 0, 0) gives (13, 2, -1).
        Near(new Vector3(13, 2, -1), moved.Transform.Position);
        Near(Vector3.UnitX, moved.Transform.Forward);
        Assert.Same(moved.Transform, parent.Transform.Find("moved"));

        var point = new Vector3(4, 5, 6);
        Near(point, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(point)));
        Near(point, parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(point)));
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_target()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("eye").Transform;
        t.Position = new Vector3(0, 0, 0);

        t.LookAt(new Vector3(0, 10, 10));

        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.Forward);
        // A level right vector shows that the look adds no roll, which the forward check alone
        // would miss.
        Assert.True(t.Right.Y is > -1e-4f and < 1e-4f);
    }

    [Fact]
    public void A_refused_parent_leaves_the_hierarchy_as_it_was()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var template = host.Engine.MakeTemplate(() => new SceneObject("template"));

        Assert.Throws<InvalidOperationException>(() => child.Transform.SetParent(template.Transform));

        Assert.Same(child.Transform, parent.Transform.Find("child"));
        // Destroying the parent must take the child along, which proves the refused move did not
        // half detach it.
        parent.Destroy();
        Assert.False(child.IsAlive());
    }
}
