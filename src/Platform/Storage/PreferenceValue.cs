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

/// <summary>Where the preferences are kept between runs.</summary>
public interface IPreferencesBacking
{
    /// <summary>Reads what was last committed; a backing that cannot be read reports so and yields nothing.</summary>
    Dictionary<string, PreferenceValue> Load(Log log);

    /// <summary>Replaces what is kept with these values, all or nothing.</summary>
    void Save(IReadOnlyDictionary<string, PreferenceValue> values);
}
