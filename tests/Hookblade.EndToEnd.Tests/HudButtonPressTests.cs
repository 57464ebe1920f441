using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class HudButtonPressTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);
    private readonly ScreenDriver screen;

    public HudButtonPressTests()
    {
        screen = new ScreenDriver(host);
        GameContent.Register(host.Engine);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(1f);
    }

    public void Dispose() => host.Dispose();

    private PlayerController Runner => PlayerController.Instance;

    private PlayerMovementController Movement => Runner.GetComponent<PlayerMovementController>()!;

    [Fact]
    public void A_quick_press_on_the_pause_button_never_throws_the_hook_at_the_wall_behind_it_but_a_tap_beside_it_does()
    {
        // A hookable wall fills the view, so any tap the runner reads finds a hook target.
        var camera = Runner.cameraController!.cam!;
        var wall = new SceneObject("Wall") { Layer = host.Engine.Physics.Layers.IndexOf(GameLayers.Solid), Tag = PlayerController.HookableTag };
        wall.Transform.Position = camera.Transform.Position + (camera.Transform.Forward * 12f);
        wall.Transform.Rotation = camera.Transform.Rotation;
        wall.AddComponent(new BoxCollider { Size = new Vector3(80f, 80f, 1f) });
        host.Step();

        var pause = screen.OnScreen<Button>().Single(b => b.Object.Name == "ButtonPause");
        var image = pause.GetComponent<Image>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetPixelCorners(image.Object.GetComponentInParent<Canvas>()!, new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height), corners);
        var right = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        var middle = (corners[0] + corners[2]) * 0.5f;

        // Pressed at the button's edge and lifted just off it, quick and short as a tap: the button does not click,
        // and the press is still not the runner's.
        screen.Input.PressPointer(middle with { X = right - 3f });
        host.Step();
        screen.Input.MovePointer(middle with { X = right + 8f });
        screen.Input.ReleasePointer();
        Assert.False(HooksWithin(0.5f));
        Assert.False(screen.OnScreen<UIPanelPause>().Single().isPaused);

        // A tap quicker than a frame on the wall beside it throws the hook.
        screen.Input.Tap(middle with { X = right + 150f });
        Assert.True(HooksWithin(0.5f));
    }

    /// <summary>Whether the runner hops for a hook or pulls on one in the coming seconds.</summary>
    private bool HooksWithin(float seconds)
    {
        var hooked = false;
        for (var t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            hooked |= Movement.hooking || Runner.CurrentState == PlayerController.State.Jumping;
        }

        return hooked;
    }
}
