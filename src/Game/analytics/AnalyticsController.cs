using Hookblade.Platform.Analytics;
using Hookblade.Platform.Scenes;

/// <summary>The game's one bridge to the two analytics services: app activation, hiding, and level events.</summary>
public class AnalyticsController : Component
{
    public void LevelStartedEvent(int level) =>
        SendLevelEvent("fb_level_started", "level_start", "Starting a level", level, ProgressionStatus.Start);

    public void LevelCompleteEvent(int level) =>
        SendLevelEvent("fb_level_completed", "level_completed", "Completed a level", level, ProgressionStatus.Complete);

    public void LevelFailEvent(int level) =>
        SendLevelEvent("fb_level_failed", "level_failed", "failed a level", level, ProgressionStatus.Fail);

    /// <summary>Controls report their use here; no service receives these yet.</summary>
    public void UIInteractEvent(string id, string value)
    {
    }

    public void SendSocialEvent(string eventName, Dictionary<string, object> data) =>
        Engine.Social.LogAppEvent(eventName, null, data);

    public void InitCallback()
    {
        if (Engine.Social.IsInitialized)
        {
            Engine.Social.ActivateApp();
        }
        else
        {
            Engine.Log.Line("Failed to initialize the social app-events SDK");
        }
    }

    public void OnHideApp(bool isGameShown) => Engine.Clock.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>
    /// The pause screen hides the game the way the social SDK does, and holds it hidden while it is up, whatever
    /// the window does meanwhile.
    /// </summary>
    public void PauseGame(bool paused)
    {
        Engine.Social.HoldHidden(paused);
        if (!Engine.Social.HasHideCallback)
        {
            // Before (or without) a working initialisation nobody hears the SDK, and a pause must still stop the clock.
            OnHideApp(Engine.Social.IsGameShown);
        }
    }

    protected override void OnCreated()
    {
        Engine.Progression.Initialize();
        if (Engine.Social.IsInitialized)
        {
            Engine.Social.ActivateApp();
            return;
        }

        Engine.Social.Initialize(InitCallback, OnHideApp);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (Engine.Social.IsInitialized)
        {
            Engine.Social.ActivateApp();
        }
        else
        {
            // An activation can only be reported once the retry has worked.
            Engine.Social.Initialize(ActivateIfInitialized);
        }
    }

    private void ActivateIfInitialized()
    {
        if (Engine.Social.IsInitialized)
        {
            Engine.Social.ActivateApp();
        }
    }

    private void SendLevelEvent(string eventName, string contentId, string description, int level, ProgressionStatus status)
    {
        var data = new Dictionary<string, object>
        {
            ["fb_content_id"] = contentId,
            ["fb_description"] = description,
            ["fb_level"] = level,
        };
        SendSocialEvent(eventName, data);
        Engine.Progression.AddProgressionEvent(status, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
