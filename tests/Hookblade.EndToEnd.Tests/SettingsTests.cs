/*
 * Changes settings by pressing the buttons on screen, then checks the labels, the running level
 * and the values a later run loads. Start makes each run over the same settings file, so what one
 * host saves is what the next one reads. Each host is disposed before the next starts, as all of
 * them share static state such as PlayerController.Instance. The second test has no settings file
 * and begins from the defaults.
 */
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Storage;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hb-settings-").FullName;

    /// <summary>
    /// This property hides the File class of System.IO within the class, which is why the calls
    /// below write that name in full.
    /// </summary>
    private string File => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A run of level 1 over the settings file, as the program makes one.</summary>
    private (HeadlessHost Host, ScreenDriver Screen) Start()
    {
        var host = new HeadlessHost(settings: new JsonPreferencesFile(File));
        var screen = new ScreenDriver(host);
        GameContent.Register(host.Engine);
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.5f);
        return (host, screen);
    }

    [Fact]
    public void Settings_made_on_the_pause_screen_apply_at_once_and_survive_a_restart_but_not_a_corrupt_file()
    {
        var (host, screen) = Start();
        using (host)
        {
            screen.PressKey(Key.Escape);
            host.StepSeconds(0.3f);
            screen.Press(UIPanelPause.SettingsName);
            host.StepSeconds(0.2f);
            screen.Press("MasterDown");
            screen.Press("MasterDown");
            screen.Press("MusicUp");
            screen.Press("EffectsDown");
            screen.Press("ButtonFullscreen");
            // Steering is still off here, so the check after the press shows that the press itself
            // turned it on.
            Assert.False(PlayerController.Instance.pcControls);
            screen.Press("ButtonSteering");

            // The running level's runner steers by keys as soon as the setting is on.
            Assert.True(PlayerController.Instance.pcControls);
            var settings = screen.OnScreen<UISettings>().Single();
            // Each press moves a volume by 10 points: master goes from 100% to 80% in two, effects
            // from 100% to 90%, and music from its default of 70% up to 80%.
            Assert.Equal(["80%", "90%", "80%", "ON", "ON"], new[] { settings.tmpMaster, settings.tmpEffects, settings.tmpMusic, settings.tmpFullscreen, settings.tmpSteering }.Select(l => l.Text));
            // Settings belong in their own file, so the profile's committed keys must all start
            // with "user_".
            Assert.DoesNotContain(host.Preferences.Committed.Keys, k => !k.StartsWith("user_", StringComparison.Ordinal));
        }

        // The next run over the same file starts with them, on its runner too.
        var (again, _) = Start();
        using (again)
        {
            var settings = again.Engine.Settings;
            Assert.Equal((0.8f, 0.9f, 0.8f, true, true), (settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume, settings.Fullscreen, settings.KeyboardSteering));
            Assert.True(PlayerController.Instance.pcControls);
        }

        // The text is broken JSON, as a write cut short might leave. The next run must start from
        // the defaults.
        System.IO.File.WriteAllText(File, "{ torn");
        var (fresh, _) = Start();
        using (fresh)
        {
            var settings = fresh.Engine.Settings;
            Assert.Equal((1f, 1f, PlayerSettings.DefaultMusicVolume, false, false), (settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume, settings.Fullscreen, settings.KeyboardSteering));
            Assert.False(PlayerController.Instance.pcControls);
        }

        // The unreadable text is kept under another name and not lost, so the player's old file
        // can still be looked at.
        Assert.Equal("{ torn", System.IO.File.ReadAllText(Path.Combine(folder, "settings.unreadable-1.json")));
    }

    [Fact]
    public void The_menus_settings_open_over_it_and_close_with_back_leaving_play_the_first_button()
    {
        using var host = new HeadlessHost();
        var screen = new ScreenDriver(host);
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.StepSeconds(0.2f);
        // The first button found must be Play, so opening settings to the menu may not put another
        // one ahead of it.
        Assert.Equal("ButtonPlay", screen.OnScreen<UIGenericButton>().First().buttonName);

        screen.Press("ButtonSettings");
        host.StepSeconds(0.2f);
        var settings = screen.OnScreen<UISettings>().Single();
        Assert.True(settings.isOpen);
        screen.Press("MusicDown");
        // One step down from the default 0.7 gives 0.6. The tolerance allows for float rounding.
        Assert.Equal(0.6f, host.Engine.Settings.MusicVolume, 1e-6f);
        screen.Press("ButtonBack");

        Assert.False(settings.isOpen);
        // Pressing Play after closing shows that the settings no longer stand in the menu's way.
        screen.Press("ButtonPlay");
        Assert.Equal(GameMain.sceneTutorialUI, host.Engine.Scenes.ActiveScene.Name);
    }
}
