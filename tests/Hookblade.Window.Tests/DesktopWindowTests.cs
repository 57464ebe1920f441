/*
 * Checks the real desktop window against an X server, with the test playing the window manager,
 * keyboard and desktop. Each test opens a window on a headless host's loop, changes something
 * through a second X connection, then steps frames and reads the result from the engine, Raylib or
 * the window's properties. Changes reach the game as X events, so frames must run between an
 * action and its assertion.
 */
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Window.Tests;

public sealed class DesktopWindowTests : IClassFixture<DisplayFixture>
{
    /// <summary>
    /// X keysyms for Latin letters equal their character codes, 0x70 being lowercase p; Tap turns
    /// it into the server's keycode.
    /// </summary>
    private const uint KeysymP = 0x70;

    public DesktopWindowTests(DisplayFixture display) => _ = display;

    [WindowTheory]
    [InlineData(1366, 768, 96, 409, 728, 1f)]
    [InlineData(1366, 768, 192, 409, 728, 2f)]
    [InlineData(1400, 2100, 192, 1080, 1920, 2f)]
    public void A_window_opens_at_the_largest_portrait_size_that_fits_the_work_area_scaled_and_centred(
        int screenWidth, int screenHeight, int dpi, int width, int height, float scale)
    {
        // A panel along the bottom takes 40 pixels of the screen. The driver stays connected: a bare X server
        // forgets its root's properties when its last client leaves.
        using var screen = VirtualDisplay.Start(screenWidth, screenHeight);
        using var desktop = new DesktopDriver();
        // The work area and scale must stand before the window opens, since the size is checked
        // after a single frame.
        desktop.SetWorkArea(0, 0, screenWidth, screenHeight - 40);
        desktop.SetDotsPerInch(dpi);

        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        host.Step();

        // With a 768-pixel screen the work area is 728 high, and 728 × 9 / 16 = 409.5 gives a
        // width of 409.
        Assert.Equal((width, height), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        Assert.Equal(scale, host.Engine.Screen.DensityScale);
        var position = Raylib.GetWindowPosition();
        // Integer division drops the half pixel: (1366 - 409) / 2 is 478, and y is 0 as the height
        // fills the work area.
        Assert.Equal(((screenWidth - width) / 2, (screenHeight - 40 - height) / 2), ((int)position.X, (int)position.Y));
    }

    [WindowFact]
    public void A_close_request_while_minimised_quits_at_once()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        using var desktop = new DesktopDriver();
        host.Step();

        desktop.Minimise();
        for (var i = 0; i < 20 && !Raylib.IsWindowMinimized(); i++)
        {
            host.Step();
        }

        Assert.True(Raylib.IsWindowMinimized());
        desktop.RequestClose();

        // Should the close wait for a restore, restore it after a while so the test fails instead of hanging.
        using var rescue = new Timer(_ =>
        {
            // The timer fires on a pool thread, so it uses its own connection.
            using var other = new DesktopDriver();
            other.Restore();
        }, null, TimeSpan.FromSeconds(20), Timeout.InfiniteTimeSpan);
        // The 30-second limit outlasts the 20-second rescue, so a close that waited for the
        // restore still returns here and fails on the next assertion.
        Assert.True(window.Run(seconds: 30f), "the close request was not seen");
        Assert.True(Raylib.IsWindowMinimized(), "the close request waited for the window to be restored");
    }

    [WindowFact]
    public void A_key_pressed_and_released_between_two_frames_is_seen_once()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        using var desktop = new DesktopDriver();
        desktop.Focus(onGame: true);
        host.Step(2);

        var downs = 0;
        var ups = 0;
        desktop.Tap(KeysymP);
        // Summing over four frames catches a repeated press as well as a lost one.
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            downs += host.Engine.Input.GetKeyDown(Key.P) ? 1 : 0;
            ups += host.Engine.Input.GetKeyUp(Key.P) ? 1 : 0;
        }

        Assert.Equal((1, 1), (downs, ups));
    }

    [WindowFact]
    public void A_window_the_player_left_is_paused_and_slows_to_a_few_frames_a_second()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        using var desktop = new DesktopDriver();
        // Read before focus moves, to compare with the pace after returning.
        var shownPace = window.TargetFramesPerSecond;
        desktop.Focus(onGame: true);
        host.Step(2);

        desktop.Focus(onGame: false);
        host.Step(2);
        Assert.True(host.Engine.IsAppPaused);
        Assert.Equal(DesktopWindow.BackgroundFramesPerSecond, window.TargetFramesPerSecond);

        desktop.Focus(onGame: true);
        host.Step(2);
        Assert.False(host.Engine.IsAppPaused);
        Assert.Equal(shownPace, window.TargetFramesPerSecond);
    }

    [WindowFact]
    public void The_window_shows_the_game_icon_at_each_size()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        using var desktop = new DesktopDriver();

        // Order counts too: sizes are compared in the sequence the property stores them.
        Assert.Equal(WindowIcon.Sizes.Select(s => (s, s)), desktop.IconSizes());
    }
}
