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
    private bool shownBySdk = true;
    private bool heldHidden;

    internal SocialEventsSdk(Engine engine, IAnalyticsJournal journal, SocialSdkSettings settings)
    {
        this.engine = engine;
        this.journal = journal;
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a hide callback was given to a successful initialisation, so hiding reaches the game.</summary>
    public bool HasHideCallback => hideCallback is not null;

    /// <summary>Shown unless the SDK's own screens cover the game or the game holds itself hidden.</summary>
    public bool IsGameShown => shownBySdk && !heldHidden;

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
    public void NotifyGameShown(bool isGameShown)
    {
        shownBySdk = isGameShown;
        hideCallback?.Invoke(IsGameShown);
    }

    /// <summary>
    /// The game covers itself (its pause screen) and stays hidden while held, even when the SDK's screens go
    /// away meanwhile; the hide callback hears the combined state.
    /// </summary>
    public void HoldHidden(bool hold)
    {
        heldHidden = hold;
        hideCallback?.Invoke(IsGameShown);
    }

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
