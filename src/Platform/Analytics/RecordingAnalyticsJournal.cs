/*
 * Collects appended records in a list, in call order, for inspection.
 */
namespace Hookblade.Platform.Analytics;

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class RecordingAnalyticsJournal : IAnalyticsJournal
{
    private readonly List<AnalyticsRecord> records = [];

    /// <summary>
    /// A live view: later Append and Clear calls change it.
    /// </summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Append(AnalyticsRecord record) => records.Add(record);

    public void Clear() => records.Clear();
}
