namespace Hookblade.Platform.Storage;

/// <summary>
/// Ints, floats and strings by key. Changes are kept in memory and committed to the backing at the end
/// of a frame in which they changed, and on quit.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferencesBacking backing;
    private readonly Log log;
    private readonly Dictionary<string, PreferenceValue> values;
    private string? lastCommitError;

    public Preferences(IPreferencesBacking backing, Log log)
    {
        this.backing = backing;
        this.log = log;
        values = backing.Load(log);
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

    public void DeleteKey(string key) => IsDirty |= values.Remove(key);

    /// <summary>Writes pending changes to the backing; a failure is logged and retried at the next commit.</summary>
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again; say so once, not every frame.
            if (e.Message != lastCommitError)
            {
                lastCommitError = e.Message;
                log.Error("Preferences could not be saved: " + e.Message);
            }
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
        IsDirty = true;
    }
}
