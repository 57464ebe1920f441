/*
 * Checks that pausing a running level freezes it, that input given while paused has no effect, and
 * that resuming, restarting or leaving does exactly that and nothing more. The constructor starts
 * level 1 on a headless host and plays it for a second, and xUnit makes a new instance for each
 * test case, so no host is shared. Tests act through `ScreenDriver` by keys, buttons and raw
 * pointer moves. They then compare the game clock, the runner, the view or the profile with values
 * taken before. `EscapeAndSettle` has to come before a press on a pause screen button, as the
 * buttons take none while they pop in.
 */
using System.Numerics;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Storage;
using Hookblade.Platform.UI;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// The stored level is 3 while the tests play level 1, so a level wrongly saved on leaving
    /// would show. The test of leaving a level also compares the committed profile with this
    /// dictionary.
    /// </summary>
    private static readonly Dictionary<string, PreferenceValue> Profile = new()
    {
        ["user_currency"] = PreferenceValue.Of(40),
        ["user_level"] = PreferenceValue.Of(3),
        ["user_playTime"] = PreferenceValue.Of(120f),
    };

    private readonly HeadlessHost host = new(preferences: new MemoryPreferences(Profile));
    private readonly ScreenDriver screen;

    public PauseTests()
    {
        screen = new ScreenDriver(host);
        GameContent.Register(host.Engine);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(1f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up anew at each use, because a restart brings a new level UI with its own panel.
    /// `Single` throws when no panel, or more than one, is on screen.
    /// </summary>
    private UIPanelPause Pause => screen.OnScreen<UIPanelPause>().Single();

    private Vector3 Runner => PlayerController.Instance.Transform.Position;

    /// <summary>What the frozen level shows: the game clock and where the runner stands.</summary>
    private (float Time, Vector3 Runner) Frozen() => (host.Engine.Clock.Time, Runner);

    /// <summary>Esc, then the buttons' pop-in, during which they take no press.</summary>
    private void EscapeAndSettle()
    {
        screen.PressKey(Key.Escape);
        host.StepSeconds(0.3f);
    }

    /// <summary>Where a hookable wall is drawn now, clear of the HUD along the screen's top.</summary>
    private Vector2 WallOnScreen()
    {
        var camera = host.Engine.Rendering.MainCamera!;
        var size = new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var walls = new List<BoxCollider>();
        Game.Instance.levelInstance!.GetComponentsInChildren(walls);
        // A point behind the camera can still project to coordinates inside the screen, so Z must
        // be positive as well. The top fifth is left out for the HUD: on a screen 960 high, Y has
        // to be under 768. The point holds just for the current view, and `First` throws when no
        // wall qualifies.
        var wall = walls.Where(w => w.Object.Tag == PlayerController.HookableTag)
            .Select(w => camera.WorldToScreenPoint(w.Transform.Position))
            .First(p => p.Z > 0f && p.X > 0f && p.Y > 0f && p.X < size.X && p.Y < size.Y * 0.8f);
        return new Vector2(wall.X, wall.Y);
    }

    /// <summary>A click of 80 ms on the resume button, <paramref name="gap"/> seconds up, then one of 80 ms at <paramref name="at"/>.</summary>
    private void ResumeThenClick(Vector2 at, float gap)
    {
        // Both points are fixed before the first press, so the button's place is read while it
        // still shows. With a gap of 0.05 the second press comes about 0.13 s after the first and
        // lifts at about 0.21 s. No time is added after it, so the caller steps on to see the
        // effect.
        foreach (var (point, after) in new[] { (screen.Centre(screen.Button(UIPanelPause.ResumeName)), gap), (at, 0f) })
        {
            screen.Input.PressPointer(point);
            host.StepSeconds(0.08f);
            screen.Input.ReleasePointer();
            host.StepSeconds(after);
        }
    }

    /// <summary>Counts the hook pulls begun from now on.</summary>
    private static Func<int> CountHooks()
    {
        var hooked = 0;
        // The handler sits on the present runner's component, so hooks of a runner made by a later
        // restart would not be counted. The returned function reads the running total whenever it
        // is called.
        PlayerController.Instance.GetComponent<PlayerMovementController>()!.onHookBegin += (_, _) => hooked++;
        return () => hooked;
    }

    private void LoseFocus(bool lost)
    {
        // As the window reports it: the SDK's hide signal, then the app's pause.
        host.Engine.Social.NotifyGameShown(!lost);
        host.Engine.SetAppPaused(lost);
        host.Step();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("hud button")]
    [InlineData("focus lost")]
    public void Pausing_stops_the_game_clock_and_only_resume_lets_it_run_again_even_when_focus_comes_back(string how)
    {
        // Found before pausing and kept, because the same button is checked to be hidden during
        // the pause and back after it.
        var hudButton = screen.OnScreen<Button>().Single(b => b.Object.Name == "ButtonPause");
        switch (how)
        {
            case "escape":
                screen.PressKey(Key.Escape);
                break;
            case "hud button":
                screen.Tap(hudButton.GetComponent<Image>()!);
                break;
            default:
                LoseFocus(true);
                break;
        }

        Assert.True(Pause.isPaused);
        Assert.True(Pause.panelPause.ActiveInHierarchy);
        Assert.False(hudButton.Object.ActiveSelf);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        var frozen = Frozen();

        // The window comes and goes again meanwhile: the pause screen still holds the game.
        LoseFocus(true);
        LoseFocus(false);
        host.StepSeconds(1f);
        // The match is exact: a second of frames at time scale 0 may move neither the clock nor
        // the runner at all.
        Assert.Equal(frozen, Frozen());
        Assert.Equal(0f, host.Engine.Clock.TimeScale);

        screen.Press(UIPanelPause.ResumeName);

        Assert.False(Pause.panelPause.ActiveSelf);
        Assert.True(hudButton.Object.ActiveSelf);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        host.StepSeconds(0.5f);
        // Half a second is stepped but just over 0.4 s is asked for, which leaves room for frame
        // rounding.
        Assert.True(host.Engine.Clock.Time > frozen.Time + 0.4f);
        Assert.NotEqual(frozen.Runner, Runner);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Escape_closes_the_settings_back_to_the_pause_screen_then_resumes()
    {
        EscapeAndSettle();
        screen.Press(UIPanelPause.SettingsName);
        Assert.True(Pause.settings.isOpen);
        Assert.False(Pause.buttonsGroup.ActiveSelf);

        // The first Esc closes the settings and leaves the game paused. It takes the second to
        // resume.
        screen.PressKey(Key.Escape);
        Assert.False(Pause.settings.isOpen);
        Assert.True(Pause.buttonsGroup.ActiveSelf);
        Assert.True(Pause.isPaused);

        screen.PressKey(Key.Escape);
        Assert.False(Pause.isPaused);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void While_paused_a_tap_on_a_hookable_wall_throws_no_hook_and_a_drag_turns_no_view()
    {
        var size = new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var wall = WallOnScreen();
        var hooked = CountHooks();
        var rig = PlayerController.Instance.cameraController!;
        EscapeAndSettle();
        // Read once the pause has settled, so a turn of the view from before it is not blamed on
        // the drag.
        var view = rig.finalRotation;

        screen.Input.Tap(wall);
        host.Step();
        screen.Input.PressPointer(size * 0.5f);
        // The pointer goes 10 pixels a frame for 20 frames, 200 pixels in all, a drag long enough
        // to turn the view if it were read.
        for (var i = 1; i <= 20; i++)
        {
            screen.Input.MovePointer((size * 0.5f) + new Vector2(i * 10f, 0f));
            host.Step();
        }

        screen.Input.ReleasePointer();
        screen.PressKey(Key.Escape);
        // The game runs on for half a second after resuming, so a tap or drag that was merely held
        // back during the pause would show up now.
        host.StepSeconds(0.5f);

        Assert.Equal(0, hooked());
        Assert.Equal(view, rig.finalRotation);
        Assert.True(PlayerController.Instance.inputActive);
    }

    // A player who resumes and at once taps where it wants the hook: the finger goes down while the button is
    // still pressing (it resumes a moment after its press), lands far from it, and must neither turn the view
    // nor lose the throw.
    [Fact]
    public void A_tap_on_a_wall_just_after_resuming_throws_the_hook_and_turns_no_view()
    {
        var hooked = CountHooks();
        var rig = PlayerController.Instance.cameraController!;
        EscapeAndSettle();
        // Taken after pausing, when the level stands still, so the wall is still at this point
        // when the second click lands.
        var wall = WallOnScreen();
        var view = rig.finalRotation;

        ResumeThenClick(wall, 0.05f);
        host.StepSeconds(0.3f);

        Assert.Equal(1, hooked());
        Assert.Equal(view, rig.finalRotation);
    }

    // The resume button acts a moment after its press; a second tap in that moment, over where the restart
    // button still shows, must not restart the level.
    [Fact]
    public void A_quick_tap_on_restart_just_after_resume_leaves_the_level_running()
    {
        var level = Game.Instance.levelInstance;
        EscapeAndSettle();
        // The button's centre is read while the pause screen is fully up, since the tap on it
        // comes while the screen may be closing.
        var restart = screen.Centre(screen.Button(UIPanelPause.RestartName));

        ResumeThenClick(restart, 0.01f);
        host.StepSeconds(0.5f);

        Assert.False(Pause.isPaused);
        Assert.Same(level, Game.Instance.levelInstance);
        // A reference can outlive the object it names, so being the same instance is not enough:
        // the level must also not have been destroyed.
        Assert.True(level.IsAlive());
    }

    [Theory]
    [InlineData(UIPanelPause.RestartName)]
    [InlineData(UIPanelPause.MainMenuName)]
    public void Leaving_a_level_from_the_pause_screen_credits_nothing_and_leaves_the_profile_as_it_was(string button)
    {
        var left = Game.Instance;
        // Gives the runner coins that are not yet in the profile. If leaving credited them, the
        // currency would no longer be 40.
        PlayerController.Instance.realCoins = 9;
        EscapeAndSettle();

        screen.Press(button);
        host.StepSeconds(0.5f);

        if (button == UIPanelPause.RestartName)
        {
            // A restart has to build a new `Game`, not rewind the one that was left, and the new
            // runner starts with no coins.
            Assert.NotSame(left, Game.instance);
            Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
            Assert.Equal(1, GameMain.Instance.currentLevel);
            Assert.Equal(0, PlayerController.Instance.realCoins);
            Assert.False(Pause.isPaused);
        }
        else
        {
            Assert.Equal([GameMain.sceneMainMenu], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        }

        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        // The user held in memory is checked here and the stored profile on the next line, as
        // either could change without the other.
        Assert.Equal((40, 3), (User.user.currency, User.user.level));
        // Comparing the whole dictionary also catches a changed play time or a key that leaving
        // the level added.
        Assert.Equal(Profile, host.Preferences.Committed);
        var levels = host.Analytics.Records.Where(r => r.Name.StartsWith("fb_level_", StringComparison.Ordinal)).Select(r => r.Name);
        // A restart reports a second start, while the main menu reports nothing more. Neither may
        // report a completed or failed level.
        Assert.Equal(button == UIPanelPause.RestartName ? ["fb_level_started", "fb_level_started"] : ["fb_level_started"], levels);
    }

    [Fact]
    public void The_bot_never_pauses_a_level_by_itself_and_resumes_one_it_finds_paused()
    {
        PlayerBot.Attach(host.Engine);
        var pausedFrames = 0;
        // Looks before every frame rather than once at the end, so a pause the bot opened and
        // closed again within the ten seconds is still counted.
        host.BeforeFrame = _ => pausedFrames += screen.OnScreen<UIPanelPause>().Count(p => p.isPaused);

        host.StepSeconds(10f);
        Assert.Equal(0, pausedFrames);

        // This comes after the count was checked, because the frames paused from here on are
        // counted too.
        LoseFocus(true);
        LoseFocus(false);
        // Focus is back but the pause stays, so it is left to the bot to press resume within the
        // next three seconds.
        Assert.True(Pause.isPaused);
        Assert.True(host.RunUntil(() => !Pause.isPaused, 3f));
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }
}
