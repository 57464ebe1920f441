/*
 * Drives a real desktop window with simulated keys and focus changes, and checks the outcome in
 * both engine state and drawn pixels. A HeadlessHost steps the game frame by frame, DesktopWindow
 * attaches a window to its loop, and DesktopDriver sends the input from outside. Nothing advances
 * between calls to Step or StepSeconds, so each input is followed by some frames before its effect
 * is checked. Capture, Left, Near and Brightness turn a frame into values to compare.
 */
using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.UI;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Window.Tests;

public sealed class PauseAndSettingsWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const uint KeysymEscape = 0xff1b;
    private const uint KeysymF11 = 0xffc8;

    private readonly string folder = Directory.CreateTempSubdirectory("hb-pause-window-").FullName;

    public PauseAndSettingsWindowTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Escape_in_the_window_puts_the_pause_panel_over_the_darkened_level_and_focus_coming_back_keeps_it()
    {
        // The three are disposed in reverse order, so the window closes before the host whose loop
        // it is attached to.
        using var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.Engine);
        using var window = DesktopWindow.Open(host.Loop, (540, 960));
        using var desktop = new DesktopDriver();
        desktop.Focus(onGame: true);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.6f);
        // Taken before Escape is pressed, as the bright reference for the darkening check below.
        var level = Capture(host, "level.png");

        desktop.Tap(KeysymEscape);
        host.StepSeconds(0.5f);
        // Focus leaves and returns while the game is paused, with frames run after each change so
        // that the game can react; the checks below then show that it is still paused.
        desktop.Focus(onGame: false);
        host.Step(2);
        desktop.Focus(onGame: true);
        host.Step(2);
        var paused = Capture(host, "paused.png");

        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        var pause = host.Engine.Scenes.FindActive<UIPanelPause>()!;
        Assert.True(pause.isPaused);
        try
        {
            // Every button is drawn in its own colour at the left of its face, clear of its caption.
            foreach (var button in new[] { pause.resumeButton, pause.restartButton, pause.settingsButton, pause.mainMenuButton })
            {
                var face = button.Transform.Find("Face")!.Object.GetComponent<Hookblade.Platform.UI.Image>()!;
                var (x, y) = Left(host, face);
                Assert.True(Near(Raylib.GetImageColor(paused, x, y), face.Color), $"{button.buttonName} at {x},{y} is {Raylib.GetImageColor(paused, x, y)}");
            }

            // Below the buttons the level shows through the backdrop, darkened.
            var (bx, by) = (paused.Width / 2, paused.Height - 40);
            // Both captures are read at the same point, so the comparison is relative: a level
            // pixel of brightness 0.5 must fall below 0.3 under the backdrop.
            Assert.True(Brightness(paused, bx, by) < 0.6f * Brightness(level, bx, by), "the level is darkened behind the panel");
        }
        finally
        {
            Raylib.UnloadImage(level);
            Raylib.UnloadImage(paused);
        }
    }

    [WindowFact]
    public void The_fullscreen_setting_and_the_fullscreen_key_move_the_window_and_each_other()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop, (360, 640));
        using var desktop = new DesktopDriver();
        desktop.Focus(onGame: true);
        host.Step(2);

        host.Engine.Settings.Fullscreen = true;
        host.Step(2);
        // Asks the window library for the actual window state, since the setting alone would not
        // show that the window had followed it.
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "the setting made the window fullscreen");

        desktop.Tap(KeysymF11);
        host.Step(3);
        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "the key took the window out of fullscreen");
        // The other direction: the key changed the window, and the setting has to follow.
        Assert.False(host.Engine.Settings.Fullscreen);
    }

    /// <summary>
    /// Requesting a capture only queues it; the file is there after the next frame, hence the
    /// single step before the check. The caller owns the returned image and must unload it.
    /// </summary>
    private Raylib_cs.Image Capture(HeadlessHost host, string name)
    {
        var path = Path.Combine(folder, name);
        host.Engine.Screen.RequestCapture(path);
        host.Step();
        Assert.True(File.Exists(path), $"no capture at {path}");
        return Raylib.LoadImage(path);
    }

    /// <summary>A point a tenth of the way into a graphic from its left, in image pixels from the top.</summary>
    private static (int X, int Y) Left(HeadlessHost host, Graphic graphic)
    {
        var canvas = graphic.Object.GetComponentInParent<Canvas>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.GetPixelCorners(canvas, new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height), corners);
        // Corners 0 and 2 are diagonally opposite, so halfway between them is the middle height.
        // With x from 100 to 500 and y from 300 to 400, the point is (140, 350).
        var point = Vector2.Lerp(corners[0], corners[2], 0.5f) with { X = float.Lerp(corners[0].X, corners[2].X, 0.1f) };
        // Canvas y runs up and image rows run down, so on a screen 960 high, y 350 becomes row 960
        // - 1 - 350 = 609.
        return ((int)point.X, host.Engine.Screen.Height - 1 - (int)point.Y);
    }

    /// <summary>
    /// Allows about 20 steps of 255 in each channel.
    /// </summary>
    private static bool Near(Color c, Hookblade.Platform.Color expected) =>
        MathF.Abs((c.R / 255f) - expected.R) < 0.08f && MathF.Abs((c.G / 255f) - expected.G) < 0.08f && MathF.Abs((c.B / 255f) - expected.B) < 0.08f;

    /// <summary>
    /// The mean of the three channels on a scale of 0 to 1: (51, 102, 0) gives 153 / 765 = 0.2.
    /// </summary>
    private static float Brightness(Raylib_cs.Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R + c.G + c.B) / (3f * 255f);
    }
}
