/*
 * Builds progression events and passes them to the journal, holding them in a list until
 * initialisation has run. Initialize only queues that step on the engine, which then writes the
 * held events in the order they were added.
 */
namespace Hookblade.Platform.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game-analytics SDK: progression events, journalled once it is initialised.</summary>
public sealed class ProgressionSdk
{
    public const string SdkName = "progression";

    private readonly Engine engine;
    private readonly IAnalyticsJournal journal;
    private readonly List<AnalyticsRecord> beforeInit = [];

    internal ProgressionSdk(Engine engine, IAnalyticsJournal journal)
    {
        this.engine = engine;
        this.journal = journal;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation completes on the next frame; events sent before then are kept and sent after.</summary>
    public void Initialize() => engine.RunNextFrame(() =>
    {
        // A repeated Initialize call queues another callback, which ends here.
        if (IsInitialized)
        {
            return;
        }

        // Set before the loop, so an event added during it goes to the journal instead of changing
        // the list being enumerated.
        IsInitialized = true;
        foreach (var record in beforeInit)
        {
            journal.Append(record);
        }

        beforeInit.Clear();
    });

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression);
        // The time is taken now, so a held event keeps the moment it happened.
        var record = new AnalyticsRecord(
            engine.Clock.LocalNow,
            SdkName,
            "progression",
            [new("status", status.ToString()), new("progression01", progression)]);
        if (IsInitialized)
        {
            journal.Append(record);
        }
        else
        {
            beforeInit.Add(record);
        }
    }
}
