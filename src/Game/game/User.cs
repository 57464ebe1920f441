using System.Globalization;
using Hookblade.Platform;

/// <summary>The player's profile: coins, the last level completed and the play time, kept in the preferences store.</summary>
public class User
{
    private const string keyCurrency = "user_currency";
    private const string keyPlayTime = "user_playTime";
    private const string keyLevel = "user_level";

    private static readonly RunLocal<User?> currentUser = new();
    private static readonly RunLocal<float> timeLastSave = new();

    public int currency;
    public int level;
    public float playTime;

    /// <summary>The current profile, loaded on first use.</summary>
    public static User user => currentUser.Value ?? Load();

    /// <summary>Reads the profile afresh and makes it current.</summary>
    public static User Load()
    {
        var loaded = LoadUser();
        currentUser.Value = loaded;
        return loaded;
    }

    /// <summary>Reads the profile without making it current.</summary>
    public static User LoadUser()
    {
        var engine = Engine.Current;
        var prefs = engine.Preferences;
        var loaded = new User
        {
            currency = prefs.GetInt(keyCurrency, 0),
            playTime = prefs.GetFloat(keyPlayTime, 0f),
            level = prefs.GetInt(keyLevel, 1),
        };
        engine.Log.Line("USER LOADED: " + loaded.Describe());
        return loaded;
    }

    /// <summary>Adds the game-clock time since the last save and writes the profile to the store.</summary>
    public static void Save()
    {
        var profile = user;
        var engine = Engine.Current;
        var now = engine.Clock.Time;
        profile.playTime += now - timeLastSave.Value;
        timeLastSave.Value = now;

        var prefs = engine.Preferences;
        prefs.SetInt(keyCurrency, profile.currency);
        prefs.SetFloat(keyPlayTime, profile.playTime);
        prefs.SetInt(keyLevel, profile.level);
        engine.Log.Line("USER SAVED: " + profile.Describe());
    }

    // Invariant digits, so the log reads the same on every machine.
    private string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"Currency: {currency} Playtime: {playTime} Level: {level}");
}
