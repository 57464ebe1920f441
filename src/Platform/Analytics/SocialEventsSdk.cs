namespace Hookblade.Platform.Analytics;

/// <summary>
/// The social network's app-events SDK: initialisation that completes on a later frame, app activation
/// and named events with parameters. Events go to the local journal.
/// </summary>
public sealed class SocialEventsSdk
{
    public const string SdkName = "social";
    public const string ActivateAppEvent = "activate_app";

    private readonly Engine engine;
    private readonly IAnalyticsJournal journal;
    private readonly SocialSdkSettings settings;
    private Action<bool>? hideCallback;

    internal SocialEventsSdk(Engine engine, IAnalyticsJournal journal, SocialSdkSettings settings)
    {
        this.engine = engine;
        this.journal = journal;
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts initialisation; <paramref name="onComplete"/> runs on the next frame, whether it worked or not.</summary>
    public void Initialize(Action onComplete, Action<bool>? onHide = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        engine.RunNextFrame(() =>
        {
            if (!settings.FailInitialization)
            {
                IsInitialized = true;
                hideCallback = onHide ?? hideCallback;
            }

            onComplete();
        });
    }

    public void ActivateApp() => Append(ActivateAppEvent, null, []);

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Append(name, valueToSum, parameters);
    }

    /// <summary>The SDK hides the game behind its own screens; it tells the game through the hide callback.</summary>
    public void NotifyGameShown(bool isGameShown) => hideCallback?.Invoke(isGameShown);

    private void Append(string name, float? valueToSum, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var list = new List<KeyValuePair<string, object>>(parameters);
        if (valueToSum.HasValue)
        {
            list.Add(new("valueToSum", valueToSum.Value));
        }

        list.Add(new("app_id", settings.AppId));
        journal.Append(new AnalyticsRecord(engine.Clock.LocalNow, SdkName, name, list));
    }
}
