/*
 * Holds the committed values in a dictionary that is copied on construction, on Load and on Save,
 * so edits made by a Preferences store show up in Committed only after a commit.
 */
namespace Hookblade.Platform.Storage;

/// <summary>Keeps committed preferences in memory, for tests; it counts commits.</summary>
public sealed class MemoryPreferences : IPreferencesBacking
{
    private Dictionary<string, PreferenceValue> committed;

    public MemoryPreferences(IReadOnlyDictionary<string, PreferenceValue>? initial = null) =>
        committed = initial is null ? [] : new Dictionary<string, PreferenceValue>(initial);

    public IReadOnlyDictionary<string, PreferenceValue> Committed => committed;

    public int CommitCount { get; private set; }

    public LoadedPreferences Load(Log log) => new(new Dictionary<string, PreferenceValue>(committed));

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        // Copied because Preferences passes its live dictionary and goes on changing it.
        committed = new Dictionary<string, PreferenceValue>(values);
        CommitCount++;
    }
}
