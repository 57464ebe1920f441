using System.Globalization;
using Hookblade.Platform;

/// <summary>
/// The player's profile: coins, the last level completed, the highest level won and the play time, kept in the
/// preferences store.
/// </summary>
public class User
{
    /// <summary>The highest level number a profile keeps; sums on a level stop here instead of wrapping.</summary>
    public const int MaxLevel = 1_000_000;

    private const string keyCurrency = "user_currency";
    private const string keyPlayTime = "user_playTime";
    private const string keyLevel = "user_level";

    // Added after the first three: readers of those are unaffected, and a profile without it is read from user_level.
    private const string keyHighestLevel = "user_highestLevel";

    private static readonly RunLocal<User?> currentUser = new();
    private static readonly RunLocal<float> timeLastSave = new();

    public int currency;
    public int level;
    public float playTime;

    /// <summary>The highest level won, 0 when none; replaying a lower level lowers <see cref="level"/>, never this.</summary>
    public int highestLevel;

    /// <summary>The current profile, loaded on first use.</summary>
    public static User user => currentUser.Value ?? Load();

    /// <summary>The level after <paramref name="level"/>, no further than <see cref="MaxLevel"/>.</summary>
    public static int NextLevel(int level) => level < MaxLevel ? level + 1 : MaxLevel;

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
            level = Sane(engine, keyLevel, prefs.GetInt(keyLevel, 1), 1),
        };

        // A profile from before the highest level was kept: user_level 1 is also what a fresh profile reads, so it counts as none won.
        var highest = prefs.HasKey(keyHighestLevel) ? Sane(engine, keyHighestLevel, prefs.GetInt(keyHighestLevel, 0), 0) : 0;
        loaded.highestLevel = Math.Max(highest, loaded.level > 1 ? loaded.level : 0);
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
        prefs.SetInt(keyHighestLevel, profile.highestLevel);
        engine.Log.Line("USER SAVED: " + profile.Describe());
    }

    /// <summary>Keeps a win: <paramref name="won"/> becomes the last level completed, and the highest won if it is higher.</summary>
    public void LevelWon(int won)
    {
        level = Math.Clamp(won, 1, MaxLevel);
        highestLevel = Math.Max(highestLevel, level);
    }

    // A damaged or hand-edited profile must not carry a level that later sums would wrap.
    private static int Sane(Engine engine, string key, int stored, int lowest)
    {
        var sane = Math.Clamp(stored, lowest, MaxLevel);
        if (sane != stored)
        {
            engine.Log.Line(string.Create(
                CultureInfo.InvariantCulture,
                $"The profile's {key} {stored} is outside {lowest} to {MaxLevel}; {sane} is used."));
        }

        return sane;
    }

    // Invariant digits, so the log reads the same on every machine.
    private string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"Currency: {currency} Playtime: {playTime} Level: {level}");
}
