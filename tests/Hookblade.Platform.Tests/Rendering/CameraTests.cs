/*
 * Checks the camera's conversions between screen and world, its projection matrix and the choice
 * of main camera. Each test creates a HeadlessHost before calling MakeCamera, because SceneObject
 * takes no engine argument and the camera then shows up in that host's Rendering. Near compares
 * vectors by distance, since rotated results are rarely exact.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.SetPositionAndRotation(position, Rotations.FromEuler(euler));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 0.5f;
        return camera;
    }

    [Fact]
    public void Screen_rays_start_on_the_near_plane_and_spread_with_the_field_of_view()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(200, 100);
        var camera = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0));

        var centre = camera.ScreenPointToRay(new Vector2(100, 50));
        // A yaw of 90 degrees turns the forward axis from +Z to +X, and the near plane lies 0.5
        // along it, so the origin moves from x 1 to 1.5.
        Near(Vector3.UnitX, centre.Direction);
        Near(new Vector3(1.5f, 2, 3), centre.Origin);

        // A 90 degree vertical view on a 2:1 screen: the top edge is 45 degrees up, the right edge tan = 2.
        var top = camera.ScreenPointToRay(new Vector2(100, 100));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), top.Direction);
        var right = camera.ScreenPointToRay(new Vector2(200, 50));
        // After the yaw the camera's right is -Z, hence the -2 on that axis.
        Near(Vector3.Normalize(new Vector3(1, 0, -2)), right.Direction);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 7f)]
    [InlineData(-8f, 5f, 40f)]
    public void World_to_screen_and_back_along_the_ray_agree(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 30, 0));
        camera.FieldOfView = 60f;
        // The point is given in camera space, so z is the depth that WorldToScreenPoint should
        // return.
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(z, screen.Z, 3);
        // Projects the point onto the ray to get its distance along it; the point found there
        // matches only if the ray really passes through the world point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 1e-2f);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_depth_range()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FarClip = 100f;
        var p = camera.ProjectionMatrix(1f);

        // 0.5 is the near clip set by MakeCamera. After division by W, near must land on -1 and
        // far on 1, with +Z as the viewing direction.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        var behind = camera.WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void The_main_camera_is_the_active_one_with_the_highest_depth_newest_first()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        Assert.Null(world.MainCamera);

        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Both cameras have the same depth, so the newer one wins; raising the depth of the older
        // one then outranks age.
        Assert.Same(b, world.MainCamera);

        a.Depth = 1;
        Assert.Same(a, world.MainCamera);

        a.Object.SetActive(false);
        Assert.Same(b, world.MainCamera);

        b.Object.Destroy();
        Assert.Null(world.MainCamera);
        // The inactive camera stays in the list although it cannot be main; only the destroyed one
        // has left it.
        Assert.Single(world.Cameras);
    }
}
