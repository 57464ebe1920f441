namespace Hookblade.Platform.Storage;

/// <summary>
/// Ints, floats and strings by key. Changes are kept in memory and committed to the backing at the end
/// of a frame in which they changed, and on quit. A commit that failed is tried again at the next change
/// or on quit, not at every frame's end.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferencesBacking backing;
    private readonly Log log;
    private readonly Dictionary<string, PreferenceValue> values;
    private string? lastCommitError;
    private bool failedSinceChange;

    public Preferences(IPreferencesBacking backing, Log log)
    {
        this.backing = backing;
        this.log = log;
        var loaded = backing.Load(log);
        values = loaded.Values;
        IsDirty = loaded.Salvaged;
        lastCommitError = loaded.SaveProblem;
    }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        }

        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>Writes pending changes to the backing; a failure is logged once and the changes stay in memory.</summary>
    public void Commit()
    {
        if (!IsDirty)
        {
            return;
        }

        try
        {
            backing.Save(values);
            IsDirty = false;
            lastCommitError = null;
            failedSinceChange = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failedSinceChange = true;
            if (e.Message != lastCommitError)
            {
                lastCommitError = e.Message;
                log.Error("Preferences could not be saved: " + e.Message);
            }
        }
    }

    /// <summary>The end-of-frame commit: skipped after a failure until something changes again.</summary>
    public void CommitChanges()
    {
        if (!failedSinceChange)
        {
            Commit();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        failedSinceChange = false;
    }
}
