using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Storage;
using Hookblade.Platform.UI;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Window.Tests;

/// <summary>The mouse in the real window: clicks quicker than a frame, the portrait view on a wide screen, the still pause screen.</summary>
public sealed class PointerAndViewWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const uint KeysymEscape = 0xff1b;

    private readonly string folder = Directory.CreateTempSubdirectory("hb-pointer-window-").FullName;

    public PointerAndViewWindowTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Clicks_quicker_than_a_frame_press_play_and_next_and_a_recording_of_them_replays_to_the_level()
    {
        using var host = new HeadlessHost(seed: 1);
        GameContent.Register(host.Engine);
        using var window = DesktopWindow.Open(host.Loop, (540, 960));
        using var desktop = new DesktopDriver();
        desktop.Focus(onGame: true);
        var recorder = RecordingInput.Attach(host.Engine);
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.StepSeconds(0.6f);

        ClickButton(host, desktop, "MainMenuScene");
        host.StepSeconds(0.6f);
        var tutorial = host.Engine.Scenes.FindActive<UITutorial>();
        Assert.True(tutorial is not null, "PLAY took the click");
        ClickButton(host, desktop, "UITutorialScene");
        host.StepSeconds(0.6f);
        Assert.True(tutorial.tutorial02.ActiveSelf, "NEXT turned the page");
        ClickButton(host, desktop, "UITutorialScene");
        host.StepSeconds(1f);
        Assert.NotNull(PlayerController.instance);

        // Each click came as a press and a release in one frame, and the recording keeps them so.
        Assert.Equal(3, recorder.Frames.Count(f => f.PointerPressed && f.PointerReleased && !f.PointerHeld));
        var file = Path.Combine(folder, "clicks.json");
        new ReplayFile
        {
            Seed = 1,
            Scene = GameContent.FirstScene,
            Screen = recorder.StartScreen,
            Profile = new Dictionary<string, PreferenceValue>(),
            Frames = recorder.Frames,
        }.Write(file);
        var errors = new StringWriter();
        var data = Path.Combine(folder, "replay");
        Assert.Equal(0, Program.Run(["--headless", "--replay", file, "--data-dir", data], TextWriter.Null, errors, _ => null));
        Assert.Equal("", errors.ToString());
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "logs", "hookblade.log")), l => l.StartsWith("Final state: runner at ", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1920, 1080, false)]
    public void On_a_landscape_screen_the_game_is_a_centred_portrait_view_with_its_whole_hud_and_the_sides_take_no_press(int width, int height, bool fullscreen)
    {
        using var screen = VirtualDisplay.Start(width, height);
        using var desktop = new DesktopDriver();
        using var host = new HeadlessHost(seed: 2);
        GameContent.Register(host.Engine);
        host.Engine.Settings.Fullscreen = fullscreen;
        using var window = DesktopWindow.Open(host.Loop, fullscreen ? null : (width, height));
        desktop.Focus(onGame: true);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.6f);

        var windowWidth = Raylib.GetScreenWidth();
        var windowHeight = Raylib.GetScreenHeight();
        Assert.True((width, height) == (windowWidth, windowHeight), $"window {windowWidth}x{windowHeight}");
        var view = (Width: (int)MathF.Round(windowHeight * 9f / 16f), X: 0);
        view.X = (windowWidth - view.Width) / 2;
        Assert.Equal((view.Width, windowHeight), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        Assert.Equal(AspectRatioManager.AspectType.IPhone, AspectRatioManager.GetAspectRatio());

        var pixels = desktop.CaptureScreen(width, height);
        var hud = host.Engine.Scenes.FindActive<UIPanelInGame>()!;
        foreach (var bar in new[] { hud.healthBar, hud.objectiveBar })
        {
            var (x, y) = OnScreen(host, bar, view.X);
            Assert.True(Near(pixels[y, x], bar.Color), $"{bar.Object.Name} at {x},{y} shows {pixels[y, x]:x6}, not its colour");
        }

        // The bars beside the view show the sky, dimmed, from edge to edge.
        var sky = host.Engine.Rendering.MainCamera!.BackgroundColor;
        var dimmed = new Hookblade.Platform.Color(sky.R * 0.55f, sky.G * 0.55f, sky.B * 0.55f);
        foreach (var x in new[] { 2, view.X - 3, view.X + view.Width + 2, width - 3 })
        {
            Assert.True(Near(pixels[height / 2, x], dimmed), $"the side at {x} shows {pixels[height / 2, x]:x6}");
        }

        // A drag and a tap that start on a side reach neither the view nor the hook.
        var turn = host.Engine.Rendering.MainCamera!.Transform.Rotation;
        var held = 0;
        desktop.Press(view.X / 2, height / 2);
        for (var i = 0; i < 6; i++)
        {
            desktop.MoveTo((view.X / 2) + (i * 40), (height / 2) + (i * 10));
            host.Step();
            held += host.Engine.Input.PointerHeld || host.Engine.Input.PointerDown || host.Engine.Input.FingerCount > 0 ? 1 : 0;
        }

        desktop.Release();
        desktop.Click(view.X / 2, height / 3);
        host.Step();
        held += host.Engine.Input.PointerDown || host.Engine.Input.PointerUp ? 1 : 0;
        Assert.Equal(0, held);
        Assert.True(Quaternion.Dot(turn, host.Engine.Rendering.MainCamera!.Transform.Rotation) > 0.9999f, "the view turned");

        // The window library keeps its fullscreen flag past the window's close, into the next window of the process.
        host.Engine.Settings.Fullscreen = false;
        host.Step(2);
    }

    [WindowFact]
    public void A_still_pause_screen_is_drawn_a_few_times_a_second_and_again_at_once_when_a_press_changes_it()
    {
        using var host = new HeadlessHost(seed: 5) { FrameTime = 1f / 60f };
        GameContent.Register(host.Engine);
        using var window = DesktopWindow.Open(host.Loop, (540, 960));
        using var desktop = new DesktopDriver();
        desktop.Focus(onGame: true);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.5f);
        var playing = window.FramesDrawn;
        host.Step(30);
        Assert.Equal(playing + 30, window.FramesDrawn);

        desktop.Tap(KeysymEscape);
        host.StepSeconds(1f);
        var still = window.FramesDrawn;
        var started = Raylib.GetTime();
        host.Step(60);
        var seconds = Raylib.GetTime() - started;
        var drawn = window.FramesDrawn - still;
        Assert.InRange(drawn, 1, (int)Math.Ceiling(seconds * DesktopWindow.StillFramesPerSecond) + 1);

        // Holding resume darkens it: that frame is drawn.
        var resume = host.Engine.Scenes.FindActive<UIPanelPause>()!.resumeButton;
        var before = window.FramesDrawn;
        var (x, y) = OnScreen(host, resume.GetComponent<Hookblade.Platform.UI.Image>()!, 0);
        var origin = Raylib.GetWindowPosition();
        desktop.Press((int)origin.X + x, (int)origin.Y + y);

        // The window reads the press at the end of the frame that runs next, and the game sees it in the one after.
        host.Step(2);
        Assert.True(resume.GetComponent<Button>()!.IsPressed);

        // The press's own frame, and on a slow machine perhaps one of the few still frames as well.
        Assert.InRange(window.FramesDrawn, before + 1, before + 2);
        desktop.Release();
        host.StepSeconds(0.5f);
        Assert.False(host.Engine.Scenes.FindActive<UIPanelPause>()!.isPaused);
    }

    /// <summary>Clicks the first generic button of a scene at the middle of its drawn rectangle, once it takes presses.</summary>
    private static void ClickButton(HeadlessHost host, DesktopDriver desktop, string scene)
    {
        var buttons = new List<UIGenericButton>();
        foreach (var root in host.Engine.Scenes.LoadedScenes.Single(s => s.Name == scene).Roots)
        {
            root.GetComponentsInChildren(buttons);
        }

        var button = buttons.First(b => b.Object.ActiveInHierarchy);
        Assert.True(button.interactable, $"{button.buttonName} takes no press yet");
        var (x, y) = OnScreen(host, button.GetComponent<Hookblade.Platform.UI.Image>()!, 0);
        var origin = Raylib.GetWindowPosition();
        desktop.Click((int)origin.X + x, (int)origin.Y + y);
        host.Step();
    }

    /// <summary>The middle of a graphic as drawn, in window pixels from the top-left, the view starting <paramref name="viewX"/> from the left.</summary>
    private static (int X, int Y) OnScreen(HeadlessHost host, Graphic graphic, int viewX)
    {
        var canvas = graphic.Object.GetComponentInParent<Canvas>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.GetPixelCorners(canvas, new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height), corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        return (viewX + (int)middle.X, host.Engine.Screen.Height - 1 - (int)middle.Y);
    }

    private static bool Near(uint rgb, Hookblade.Platform.Color expected) =>
        MathF.Abs((((rgb >> 16) & 0xff) / 255f) - expected.R) < 0.08f
        && MathF.Abs((((rgb >> 8) & 0xff) / 255f) - expected.G) < 0.08f
        && MathF.Abs(((rgb & 0xff) / 255f) - expected.B) < 0.08f;
}
