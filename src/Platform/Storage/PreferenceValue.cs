namespace Hookblade.Platform.Storage;

public enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: an int, a float or a string.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>What a backing read at boot.</summary>
/// <param name="Values">The entries that could be read.</param>
/// <param name="Salvaged">Some entries were dropped and the store was kept aside: the rest must be written back.</param>
/// <param name="SaveProblem">Why saving cannot work, already reported at boot; saving is still tried.</param>
public readonly record struct LoadedPreferences(Dictionary<string, PreferenceValue> Values, bool Salvaged = false, string? SaveProblem = null);

/// <summary>Where the preferences are kept between runs.</summary>
public interface IPreferencesBacking
{
    /// <summary>Reads what was last committed; what cannot be read is reported and left out.</summary>
    LoadedPreferences Load(Log log);

    /// <summary>Replaces what is kept with these values, all or nothing.</summary>
    void Save(IReadOnlyDictionary<string, PreferenceValue> values);
}
