namespace Hookblade.Platform.Analytics;

/// <summary>Configuration of the social app-events SDK.</summary>
public sealed class SocialSdkSettings
{
    /// <summary>The application identifier the events are reported under.</summary>
    public string AppId { get; init; } = "hookblade";

    /// <summary>Makes every initialisation fail, to exercise the game's failure path.</summary>
    public bool FailInitialization { get; init; }
}
