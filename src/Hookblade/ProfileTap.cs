using Hookblade.Platform;
using Hookblade.Platform.Storage;

namespace Hookblade;

/// <summary>Passes the profile's store through and keeps what it held at the start and what was last saved, for recordings.</summary>
internal sealed class ProfileTap(IPreferencesBacking inner) : IPreferencesBacking
{
    /// <summary>The profile as the run began.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Start { get; private set; } = new Dictionary<string, PreferenceValue>();

    /// <summary>The profile as it was last saved, or as it began when nothing was saved.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Latest { get; private set; } = new Dictionary<string, PreferenceValue>();

    public LoadedPreferences Load(Log log)
    {
        var loaded = inner.Load(log);

        // The store edits the loaded dictionary as the game plays, so the start is a copy.
        Start = Latest = new Dictionary<string, PreferenceValue>(loaded.Values);
        return loaded;
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        // Kept before the write, which may fail: the run's profile is what it is either way.
        Latest = new Dictionary<string, PreferenceValue>(values);
        inner.Save(values);
    }
}
