namespace Hookblade.Platform.Analytics;

/// <summary>Where the analytics SDKs put their events.</summary>
public interface IAnalyticsJournal
{
    void Append(AnalyticsRecord record);
}
