/*
 * Boots the whole game without a window and follows it across scenes and across restarts. One test
 * steps a HeadlessHost from the first scene through the tutorial into a level, checking what each
 * load leaves behind. The other calls RunOnce twice on the same data folder, so that whatever the
 * second engine knows of the user must have come from disk.
 */
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade.EndToEnd.Tests;

public sealed class BootFlowTests
{
    [Fact]
    public void From_the_menu_through_the_tutorial_into_the_stored_level()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameContent.FirstScene);
        host.Step();
        Assert.NotNull(host.Engine.Rendering.MainCamera);
        Assert.True(host.Engine.Physics.Layers.TryGetIndex(GameLayers.Titan, out _));
        // Fetched before the scene changes, so that the check after them is on this very object
        // and not on a new one.
        var screenshots = host.Engine.Scenes.FindActive<ScreenshotTaker>();
        Assert.NotNull(screenshots);

        var main = Global.Instance.gameMain;
        main.GoToTutorial();
        host.Step();
        Assert.Equal(GameMain.sceneTutorialUI, host.Engine.Scenes.ActiveScene.Name);

        GameMain.Instance.GoToLevel(User.user.level);
        host.Step(2);

        // The level and its UI are separate scenes, expected loaded together and in this order.
        Assert.Equal([GameMain.sceneLevel, GameMain.sceneLevelUI], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(GameMain.GameState.Game, main.currentGameState);
        Assert.False(main.transitioning);
        Assert.NotNull(host.Engine.Rendering.MainCamera);
        Assert.True(screenshots.IsAlive()); // kept across the loads
        Assert.True(host.Engine.Social.IsInitialized);
        Assert.Contains(host.Analytics.Records, r => r.Name == SocialEventsSdk.ActivateAppEvent);
    }

    [Fact]
    public void The_profile_outlives_the_app_in_the_data_folder()
    {
        var root = Directory.CreateTempSubdirectory("hb-profile-").FullName;
        try
        {
            var folder = DataFolder.Open(root);
            RunOnce(folder, () =>
            {
                User.user.currency += 120;
                User.user.level = 3;
                User.Save();
            });

            // Only the second run gets the sink, so the expected line can't come from the first.
            var log = new RecordingLogSink();
            RunOnce(folder, () => _ = User.user, log);

            Assert.Contains("USER LOADED: Currency: 120 Playtime: 1 Level: 3", log.Lines);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The body runs after one simulated second: 60 frames of 1/60 s, which agrees with the
    /// Playtime of 1 in the expected log line. The usings are disposed in reverse order, so the
    /// engine goes before the journal it was given.
    /// </summary>
    private static void RunOnce(DataFolder folder, Action play, RecordingLogSink? log = null)
    {
        using var journal = new FileAnalyticsJournal(folder.AnalyticsJournal);
        using var engine = new Engine(new EngineOptions
        {
            Preferences = new JsonPreferencesFile(folder.PreferencesFile),
            AnalyticsJournal = journal,
            DataPath = folder.DataPath,
            LogSinks = log is null ? [] : [log],
        });
        GameContent.Register(engine);
        engine.Scenes.Load(GameContent.FirstScene);
        for (var i = 0; i < 60; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        play();
        engine.Quit();
    }
}
