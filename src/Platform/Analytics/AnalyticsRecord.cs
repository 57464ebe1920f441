namespace Hookblade.Platform.Analytics;

/// <summary>One event handed to an analytics SDK: when, which SDK, what, and its parameters in order.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Sdk, string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters);
