/*
 * Covers the sorting of screens into shape classes and the adapter that moves, turns or scales a
 * target on screens classed as IPad. The class is measured on the first request and kept for the
 * rest of the run, so each test resizes the screen before anything asks for it. A new HeadlessHost
 * starts a new run with the class back at Null. Build supplies a target under an offset parent,
 * applies the settings and steps one frame, after which the tests read the target's transform.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.GameTests;

public sealed class ScreenShapeTests
{
    /// <summary>
    /// The class follows height divided by width. 2048/1536 is about 1.33 and counts as IPad, while
    /// 1400/1000 is 1.4 and is already IPhone; 2436/1125 is about 2.17 and is IPhoneX. A landscape
    /// 1080/1920 gives 0.56 and falls in with IPad.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, AspectRatioManager.AspectType.IPad)]
    [InlineData(1080, 1920, AspectRatioManager.AspectType.IPhone)]
    [InlineData(540, 960, AspectRatioManager.AspectType.IPhone)]
    [InlineData(1125, 2436, AspectRatioManager.AspectType.IPhoneX)]
    [InlineData(1000, 1400, AspectRatioManager.AspectType.IPhone)]
    [InlineData(1920, 1080, AspectRatioManager.AspectType.IPad)]
    public void Screens_sort_into_shape_classes(int width, int height, AspectRatioManager.AspectType expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(width, height);
        Assert.Equal(AspectRatioManager.AspectType.Null, AspectRatioManager.CurrentAspectRatio);

        Assert.Equal(expected, AspectRatioManager.GetAspectRatio());
    }

    [Fact]
    public void The_class_is_measured_and_logged_once_per_run()
    {
        using (var host = new HeadlessHost())
        {
            host.Engine.Screen.Resize(1536, 2048);
            AspectRatioManager.GetAspectRatio();
            // The new size would be classed as IPhone if it were measured, so the IPad answer and
            // the single log line show that the first result was kept.
            host.Engine.Screen.Resize(1080, 1920);

            Assert.Equal(AspectRatioManager.AspectType.IPad, AspectRatioManager.GetAspectRatio());
            Assert.Equal(["Aspect ration is: 1.3333334"], host.Log.Lines);
        }

        using var next = new HeadlessHost();
        next.Engine.Screen.Resize(1080, 1920);
        Assert.Equal(AspectRatioManager.AspectType.IPhone, AspectRatioManager.GetAspectRatio());
    }

    private static (Transform Target, IPadTransforms Adapter) Build(HeadlessHost host, Action<IPadTransforms> settings)
    {
        var parent = new SceneObject("Parent");
        // The parent's offset makes local and world positions differ: the target is at (1, 2, 3)
        // locally and (11, 2, 3) in the world.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var target = new SceneObject("Logo", parent.Transform).Transform;
        target.LocalPosition = new Vector3(1, 2, 3);
        var adapter = new IPadTransforms { target = target };
        // Settings are applied before the adapter joins a scene object, so they are in place when
        // its first frame runs.
        settings(adapter);
        new SceneObject("Adapter").AddComponent(adapter);
        host.Step();
        return (target, adapter);
    }

    [Fact]
    public void On_a_tablet_the_target_moves_turns_and_scales_once_with_world_moves_winning()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(1536, 2048);

        // Both kinds of move are on. The additive world move gives (11, 2, 3) + (0, 5, 0) = (11,
        // 7, 3); a local move would have ended elsewhere.
        var (both, _) = Build(host, a => (a.move, a.localMove, a.additiveMove, a.position) = (true, true, true, new Vector3(0, 5, 0)));
        Assert.Equal(new Vector3(11, 7, 3), both.Position);

        var (local, _) = Build(host, a => (a.localMove, a.position, a.rotate, a.rotation, a.scale, a.scaling) = (true, new Vector3(4, 4, 4), true, new Vector3(0, 90, 0), true, new Vector3(2, 2, 2)));
        host.Step(3);
        Assert.Equal(new Vector3(4, 4, 4), local.LocalPosition);
        // A quarter turn about Y brings the forward axis onto X. The small tolerance covers
        // rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, local.Forward) < 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), local.LocalScale);
    }

    [Fact]
    public void On_a_tablet_a_ui_rectangle_takes_its_anchored_position()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(1536, 2048);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = new SceneObject("Button", canvas.Transform).AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0f), new Vector2(300, 100));
        // The value has three components but an anchored position has two, so the 99 must be
        // dropped.
        var adapter = new IPadTransforms { target = rect.Transform, anchoredPosition = true, anchoredPositionValue = new Vector3(0, 250, 99) };
        new SceneObject("Adapter").AddComponent(adapter);

        host.Step();

        Assert.Equal(new Vector2(0, 250), rect.AnchoredPosition);
    }

    [Fact]
    public void On_a_phone_nothing_changes()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(1080, 1920);

        // A scale of zero and a move of five would be plain to see if the adapter acted on a
        // phone.
        var (target, _) = Build(host, a => (a.move, a.position, a.scale, a.scaling, a.rotate) = (true, new Vector3(0, 5, 0), true, Vector3.Zero, true));

        Assert.Equal(new Vector3(11, 2, 3), target.Position);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.Equal(Quaternion.Identity, target.Rotation);
    }

    [Fact]
    public void An_anchored_position_for_a_target_without_a_rectangle_names_both_objects()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(1536, 2048);

        // The target built here has no RectTransform. The error must come out of Build itself,
        // where the adapter is added and its frame is run.
        var error = Assert.Throws<InvalidOperationException>(() => Build(host, a => a.anchoredPosition = true));

        Assert.Contains("'Adapter'", error.Message);
        Assert.Contains("'Logo'", error.Message);
    }
}
