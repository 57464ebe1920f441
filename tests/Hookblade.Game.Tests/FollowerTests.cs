/*
 * Checks the components that tie one object's transform to another's, turn it steadily or face it
 * towards the camera. Each test builds bare scene objects in a headless host of its own, changes
 * the leading transform, steps frames and compares the follower's transform with a value worked
 * out by hand. VirtualParent needs its parent set before it is added to an object, whereas
 * EasyVirtualParent is added first and then given one through SetParent, which places a proxy
 * child under that parent.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class FollowerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_virtual_parent_moves_with_its_parent_in_the_same_frame()
    {
        var (parent, follower) = VirtualPair(new Vector3(0f, 1f, 2f));
        host.Step();

        parent.Position += Vector3.UnitX;
        host.Step();

        Assert.Equal(new Vector3(1f, 1f, 2f), follower.Transform.Position);
    }

    [Fact]
    public void A_virtual_parent_swings_round_its_turning_parent()
    {
        var (parent, follower) = VirtualPair(new Vector3(0f, 0f, 2f));

        // The parent turns before any frame has run, so the offset must have been taken when the
        // component was added. A yaw of 90 degrees carries the offset (0, 0, 2) to (2, 0, 0).
        parent.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        host.Step();

        AssertNear(new Vector3(2f, 0f, 0f), follower.Transform.Position);
        // For unit quaternions a dot product close to 1 means the same orientation.
        Assert.True(Quaternion.Dot(parent.Rotation, follower.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_virtual_parent_follows_only_what_it_is_told_to()
    {
        var (parent, noTurn) = VirtualPair(new Vector3(0f, 0f, 2f));
        // Each follower has one half switched off. With rotation off the offset is not swung round
        // either: the parent at (5, 0, 0) gives (5, 0, 2) despite its quarter turn. With position
        // off the object turns where it stands.
        noTurn.rotation = false;
        var stay = new SceneObject("Stay");
        stay.Transform.Position = new Vector3(3f, 0f, 0f);
        var stayer = Follow(stay, parent);
        stayer.position = false;

        parent.SetPositionAndRotation(new Vector3(5f, 0f, 0f), Rotations.FromEuler(0f, 90f, 0f));
        host.Step();

        Assert.Equal(Quaternion.Identity, noTurn.Transform.Rotation);
        Assert.Equal(new Vector3(5f, 0f, 2f), noTurn.Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), stay.Transform.Position);
        Assert.True(Quaternion.Dot(parent.Rotation, stay.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_virtual_parent_without_a_parent_names_its_object()
    {
        // The exception comes from AddComponent itself, before any frame, and the object's name in
        // the message tells a designer which one lacks a parent.
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("Orphan").AddComponent<VirtualParent>());
        Assert.Contains("'Orphan'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_the_proxy_parent_twice_leaves_one_proxy_named_after_the_follower()
    {
        var first = new SceneObject("Player").Transform;
        var second = new SceneObject("Bone").Transform;
        var camera = new SceneObject("WinCamera").AddComponent<EasyVirtualParent>();

        camera.SetParent(first);
        camera.SetParent(second);
        // The frame gives the first proxy's removal time to complete before the children are
        // counted.
        host.Step();

        Assert.Equal(0, first.ChildCount);
        Assert.Equal(1, second.ChildCount);
        Assert.Equal("WinCameraVP", second.GetChild(0).Object.Name);
        Assert.Same(second.GetChild(0), camera.clone);
    }

    [Fact]
    public void A_proxy_follower_with_rotation_only_turns_and_never_moves()
    {
        var player = new SceneObject("Player").Transform;
        var camera = new SceneObject("WinCamera");
        camera.Transform.Position = new Vector3(0f, 3f, -4f);
        // The flags are left at their defaults, which the assertions show to be rotation on and
        // position off.
        camera.AddComponent<EasyVirtualParent>().SetParent(player);

        player.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotations.FromEuler(0f, 45f, 0f));
        host.Step();

        Assert.Equal(new Vector3(0f, 3f, -4f), camera.Transform.Position);
        Assert.True(Quaternion.Dot(player.Rotation, camera.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_smoothed_proxy_follower_closes_part_of_the_gap_each_frame_and_stops_with_its_parent()
    {
        var bone = new SceneObject("Bone").Transform;
        var camera = new SceneObject("LoseCamera");
        var follower = camera.AddComponent<EasyVirtualParent>();
        follower.rotation = false;
        follower.position = true;
        follower.smoothness = 1f;
        follower.SetParent(bone);

        bone.Position = new Vector3(6f, 0f, 0f);
        host.Step();

        // The gap of 6 closes by 1 - 5 x (1/60) of itself.
        Assert.Equal(6f * (1f - (5f / 60f)), camera.Transform.Position.X, 4);

        // Half a unit is still to be closed at this point, so a follower that kept chasing the old
        // position would move in the next three frames and fail the comparison.
        bone.Object.Destroy();
        var held = camera.Transform.Position;
        host.Step(3);
        Assert.Equal(held, camera.Transform.Position);
    }

    [Fact]
    public void Auto_rotate_turns_five_degrees_a_second_about_each_axis_and_holds_while_time_stands_still()
    {
        var spinner = new SceneObject("Spinner");
        var rotate = spinner.AddComponent<AutoRotate>();
        // Leaving only Y on lets the angle be read straight from the Euler angles; the second
        // object keeps the defaults, with which it turns about all three axes.
        rotate.RotateOnX = false;
        rotate.RotateOnZ = false;
        var full = new SceneObject("Full").AddComponent<AutoRotate>();

        host.StepSeconds(1f);
        Assert.Equal(5f, spinner.Transform.EulerAngles.Y, 2);
        // The total angle of a unit quaternion is twice the arc cosine of W. The absolute value is
        // needed because q and -q are the same rotation, and it picks the shorter angle.
        var angle = 2f * MathF.Acos(MathF.Abs(full.Transform.Rotation.W)) * Rotations.Rad2Deg;
        Assert.InRange(angle, 8.6f, 8.7f); // about sqrt(3) x 5 degrees, about a diagonal axis

        host.Engine.Clock.TimeScale = 0f;
        var held = spinner.Transform.Rotation;
        host.Step(30);
        Assert.Equal(held, spinner.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Look_at_camera_faces_the_main_camera_and_stays_upright_when_ignoring_height(bool ignoreHeight)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, 10f);
        var marker = new SceneObject("Marker");
        // The target is left unset, so the component has to find the main camera itself, which the
        // first assertion confirms.
        var look = new LookAtCamera { ignoreHeight = ignoreHeight };
        marker.AddComponent(look);

        host.Step();

        Assert.Same(camera, look.target);
        // From the marker at the origin, the camera at (0, 10, 10) lies 45 degrees up. Ignoring
        // height flattens that direction to (0, 0, 1).
        var expected = ignoreHeight ? Vector3.UnitZ : Vector3.Normalize(new Vector3(0f, 10f, 10f));
        AssertNear(expected, marker.Transform.Forward);
        // Facing the camera directly tilts the marker's up vector to a Y of about 0.71, so it
        // counts as upright only when height is ignored.
        Assert.Equal(ignoreHeight, MathF.Abs(marker.Transform.Up.Y - 1f) < 1e-5f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent stays at the origin without rotation, so the given position is also the
    /// follower's offset from it.
    /// </summary>
    private static (Transform Parent, VirtualParent Follower) VirtualPair(Vector3 at)
    {
        var parent = new SceneObject("Parent").Transform;
        var obj = new SceneObject("Follower");
        obj.Transform.Position = at;
        return (parent, Follow(obj, parent));
    }

    /// <summary>
    /// The object must already be in place when this is called, because the offset to the parent is
    /// fixed as the component is added.
    /// </summary>
    private static VirtualParent Follow(SceneObject obj, Transform parent)
    {
        // The parent is designer data, set before the component is created.
        var follower = new VirtualParent { parent = parent };
        obj.AddComponent(follower);
        return follower;
    }
}
