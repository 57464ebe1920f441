/*
 * Drives the game's analytics controller inside a GameHost and reads back the records it sends to
 * the social and progression services. Most tests begin from Started, which brings up the menu and
 * the global object and then empties the recording, so that only the records of the action under
 * test remain. The hide, pause and resume tests also follow the game clock's time scale and the
 * log.
 */
using Hookblade.Platform.Analytics;

namespace Hookblade.GameTests;

public sealed class AnalyticsControllerTests
{
    /// <summary>
    /// Flattens a record to plain text, so that lists of records compare by value. The parameters
    /// keep their order, and app_id is left out so expectations need not carry it.
    /// </summary>
    private static (string Sdk, string Name, string Parameters) Describe(AnalyticsRecord r) =>
        (r.Sdk, r.Name, string.Join(", ", r.Parameters.Where(p => p.Key != "app_id").Select(p => $"{p.Key}={p.Value}")));

    private static GameHost Started(SocialSdkSettings? social = null)
    {
        var game = new GameHost(social: social);
        game.Open(GameMain.sceneMainMenu);
        // Read only for its effect: the global object must exist before the step that follows.
        _ = Global.Instance;
        game.Step();
        game.Host.Analytics.Clear();
        return game;
    }

    [Fact]
    public void Creation_starts_both_services_and_reports_an_activation()
    {
        // Set up by hand, since Started would clear the very activation record this test looks
        // for.
        using var game = new GameHost();
        game.Open(GameMain.sceneMainMenu);
        _ = Global.Instance;
        game.Step();

        Assert.True(game.Engine.Social.IsInitialized);
        Assert.True(game.Engine.Progression.IsInitialized);
        Assert.Equal([("social", SocialEventsSdk.ActivateAppEvent, "")], game.Host.Analytics.Records.Select(Describe));
    }

    public static TheoryData<string, string, string, string> LevelEvents => new()
    {
        { "start", "fb_level_started", "fb_content_id=level_start, fb_description=Starting a level, fb_level=3", "status=Start, progression01=3" },
        { "complete", "fb_level_completed", "fb_content_id=level_completed, fb_description=Completed a level, fb_level=3", "status=Complete, progression01=3" },
        { "fail", "fb_level_failed", "fb_content_id=level_failed, fb_description=failed a level, fb_level=3", "status=Fail, progression01=3" },
    };

    [Theory]
    [MemberData(nameof(LevelEvents))]
    public void Each_level_event_reaches_both_services(string which, string name, string parameters, string progression)
    {
        using var game = Started();
        var analytics = Global.Instance.analytics;

        // The method is picked by a key because theory data is made of plain strings; anything
        // other than the first two means fail.
        Action<int> send = which switch
        {
            "start" => analytics.LevelStartedEvent,
            "complete" => analytics.LevelCompleteEvent,
            _ => analytics.LevelFailEvent,
        };
        send(3);

        // The order counts as well: the social record comes first, then the progression one.
        Assert.Equal(
            [("social", name, parameters), ("progression", "progression", progression)],
            game.Host.Analytics.Records.Select(Describe));
        // Describe turned the values into text, where 3 and "3" look alike; this checks that the
        // level is sent as an integer.
        Assert.Equal(3, game.Host.Analytics.Records[0].Parameters.Single(p => p.Key == "fb_level").Value);
    }

    [Fact]
    public void Control_interactions_send_nothing()
    {
        using var game = Started();

        Global.Instance.analytics.UIInteractEvent("main_play_button", "clicked");

        Assert.Empty(game.Host.Analytics.Records);
    }

    [Fact]
    public void The_hide_callback_stops_and_restarts_the_game_clock()
    {
        using var game = Started();

        game.Engine.Social.NotifyGameShown(false);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        game.Engine.Social.NotifyGameShown(true);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the SDK never took the hide callback, and the pause must still stop the clock
    public void The_pause_stops_the_game_clock_through_the_hide_path_and_holds_it_while_the_window_comes_back(bool failedInitialisation)
    {
        using var game = Started(new SocialSdkSettings { FailInitialization = failedInitialisation });
        var analytics = Global.Instance.analytics;

        // The pause holds the clock by itself: hiding and showing the window, which alone would
        // restart it, must leave the scale at 0 until the pause is lifted.
        analytics.PauseGame(true);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        game.Engine.Social.NotifyGameShown(false);
        game.Engine.Social.NotifyGameShown(true);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        analytics.PauseGame(false);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Resuming_reports_one_activation_and_pausing_none()
    {
        using var game = Started();

        game.Engine.SetAppPaused(true);
        // Checked between the two calls, so that a record sent on pausing is not mistaken for the
        // one due on resuming.
        Assert.Empty(game.Host.Analytics.Records);
        game.Engine.SetAppPaused(false);

        Assert.Equal([("social", SocialEventsSdk.ActivateAppEvent, "")], game.Host.Analytics.Records.Select(Describe));
    }

    [Fact]
    public void A_failed_initialisation_is_logged_once_and_retried_at_the_next_resume()
    {
        using var game = Started(new SocialSdkSettings { FailInitialization = true });
        // Checked here and again after the resume: the second attempt fails too, yet the log must
        // still hold a single line.
        Assert.Single(game.LogLines, l => l.StartsWith("Failed to initialize", StringComparison.Ordinal));
        Global.Instance.analytics.LevelStartedEvent(1);
        Assert.Equal(2, game.Host.Analytics.Records.Count); // events still go to both services
        // Drops the two level records, so the emptiness checked after the resume speaks of
        // activations alone.
        game.Host.Analytics.Clear();

        game.Engine.SetAppPaused(true);
        game.Engine.SetAppPaused(false);
        // Gives the retry a frame to run in before its outcome is read.
        game.Step();

        Assert.Empty(game.Host.Analytics.Records); // still failing: no activation can be reported
        Assert.Single(game.LogLines, l => l.StartsWith("Failed to initialize", StringComparison.Ordinal));
    }
}
