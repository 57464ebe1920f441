using Hookblade.Platform.Analytics;
using Hookblade.Platform.Storage;

namespace Hookblade.Platform;

/// <summary>What an engine is built from: where its data goes and the sources of its non-determinism.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; }

    public required IPreferencesBacking Preferences { get; init; }

    /// <summary>Where the player's settings are kept, apart from the profile; in memory when not given.</summary>
    public IPreferencesBacking? Settings { get; init; }

    public required IAnalyticsJournal AnalyticsJournal { get; init; }

    /// <summary>The application data path; screenshots land beside it.</summary>
    public required string DataPath { get; init; }

    /// <summary>A fixed local start time makes <see cref="Clock.LocalNow"/> follow the frame clock.</summary>
    public DateTime? LocalStart { get; init; }

    public SocialSdkSettings Social { get; init; } = new();

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
