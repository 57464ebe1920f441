/*
 * Checks how the player profile is read from the preference store, kept in memory and written
 * back. Each test first builds a GameHost, because the static User members work against the
 * running game's preferences, clock and log. A load puts the profile in User.user, and a save adds
 * the game time passed and writes the keys. The assertions then read the log lines and the stored
 * values, so both the wording of the lines and the names of the keys are fixed here.
 */
using Hookblade.Platform.Storage;

namespace Hookblade.GameTests;

public sealed class UserTests
{
    [Fact]
    public void An_empty_store_loads_the_defaults_and_logs_them()
    {
        // The host comes before any use of User, which takes its store and log from the running
        // game.
        using var game = new GameHost();

        var user = User.Load();

        Assert.Equal((0, 0f, 1), (user.currency, user.playTime, user.level));
        Assert.Equal(["USER LOADED: Currency: 0 Playtime: 0 Level: 1"], game.LogLines);
        Assert.Same(user, User.user);
    }

    [Fact]
    public void Stored_values_load_unchanged_and_each_load_reads_afresh()
    {
        var stored = new Dictionary<string, PreferenceValue>
        {
            ["user_currency"] = PreferenceValue.Of(-5),
            ["user_playTime"] = PreferenceValue.Of(35.5f),
            ["user_level"] = PreferenceValue.Of(4),
        };
        using var game = new GameHost(preferences: new MemoryPreferences(stored));

        // Reading User.user with nothing loaded yet performs a load itself, so the stored values
        // are already in it without a call to Load.
        var first = User.user;
        var second = User.Load();
        // LoadUser builds a profile from the store but leaves User.user alone, while Load replaces
        // it.
        var detached = User.LoadUser();

        Assert.Equal((-5, 35.5f, 4), (first.currency, first.playTime, first.level));
        Assert.NotSame(first, second);
        Assert.Same(second, User.user);
        Assert.NotSame(detached, User.user);
        Assert.Contains("USER LOADED: Currency: -5 Playtime: 35.5 Level: 4", game.LogLines);
    }

    [Fact]
    public void Saving_without_a_profile_loads_one_first_and_writes_the_three_keys_and_the_highest_level_won()
    {
        using var game = new GameHost(frameTime: 0.25f);
        // Four frames of 0.25 s make the one second of play time that the save reports.
        game.Step(4);

        // No profile is loaded yet, so Save loads one first. That is why the log shows a load with
        // play time 0 before the save with 1.
        User.Save();
        // The committed keys are looked at only after one more frame. Its 0.25 s come after the
        // save and are not in the saved line.
        game.Step();

        Assert.Equal(["USER LOADED: Currency: 0 Playtime: 0 Level: 1", "USER SAVED: Currency: 0 Playtime: 1 Level: 1"], game.LogLines);
        Assert.Equal(
            ["user_currency", "user_highestLevel", "user_level", "user_playTime"],
            game.Host.Preferences.Committed.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// With no highest level stored, a level above 1 counts as won, so 6 gives 6. Level 1 gives 0,
    /// since a fresh profile looks the same. A stored highest is raised to the level if it lies
    /// behind: 5 with 2 gives 5.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int, string?> Profiles() => new()
    {
        // stored user_level and user_highestLevel (none when absent): the level and highest won loaded, and the one line about a value out of range
        { "fresh", null, null, 1, 0, null },
        { "old format, level 1, which a fresh profile also reads", 1, null, 1, 0, null },
        { "old format, level 6 completed", 6, null, 6, 6, null },
        { "a lower level replayed", 3, 7, 3, 7, null },
        { "damaged: the highest behind the level", 5, 2, 5, 5, null },
        { "damaged: level 0", 0, null, 1, 0, "The profile's user_level 0 is outside 1 to 1000000; 1 is used." },
        { "damaged: a negative level", -3, 4, 1, 4, "The profile's user_level -3 is outside 1 to 1000000; 1 is used." },
        { "damaged: the int limit", int.MaxValue, null, 1_000_000, 1_000_000, "The profile's user_level 2147483647 is outside 1 to 1000000; 1000000 is used." },
        { "damaged: a negative highest", 1, -4, 1, 0, "The profile's user_highestLevel -4 is outside 0 to 1000000; 0 is used." },
        { "damaged: a highest past the limit", 2, 1_000_001, 2, 1_000_000, "The profile's user_highestLevel 1000001 is outside 0 to 1000000; 1000000 is used." },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_highest_level_won_comes_from_its_key_or_an_old_profile_s_level_and_values_out_of_range_are_taken_as_the_nearest(
        string profile, int? storedLevel, int? storedHighest, int level, int highest, string? line)
    {
        var stored = new Dictionary<string, PreferenceValue>();
        if (storedLevel is { } l)
        {
            stored["user_level"] = PreferenceValue.Of(l);
        }

        if (storedHighest is { } h)
        {
            stored["user_highestLevel"] = PreferenceValue.Of(h);
        }

        using var game = new GameHost(preferences: new MemoryPreferences(stored));

        var user = User.Load();

        // The pairs are compared inside Assert.True so that a failure names the profile row and
        // both loaded values.
        Assert.True((level, highest) == (user.level, user.highestLevel), $"{profile}: loaded level {user.level}, highest {user.highestLevel}");
        // The filter leaves out the ordinary load line. A null expectation means that no line
        // about a range may appear.
        Assert.Equal(line is null ? [] : [line], game.LogLines.Where(s => s.StartsWith("The profile's", StringComparison.Ordinal)));
        // Saving writes the corrected values back, so a level stored as -3 is 1 in the store
        // afterwards.
        User.Save();
        Assert.Equal((level, highest), (game.Engine.Preferences.GetInt("user_level"), game.Engine.Preferences.GetInt("user_highestLevel")));
    }

    [Fact]
    public void Play_time_grows_by_the_game_clock_between_saves_and_stands_still_at_time_scale_zero()
    {
        using var game = new GameHost(frameTime: 0.25f);
        game.Host.StepSeconds(40f);
        User.Save();
        Assert.Equal(40f, User.user.playTime, 3);

        // Only the 30 s since the last save are added. Counting from the start of the run again
        // would give 110 instead of 70.
        game.Host.StepSeconds(30f);
        User.Save();
        Assert.Equal(70f, User.user.playTime, 3);

        // With the time scale at zero the ten seconds stepped add nothing, and the later load
        // confirms that the store holds 70 too.
        game.Engine.Clock.TimeScale = 0f;
        game.Host.StepSeconds(10f);
        User.Save();
        Assert.Equal(70f, User.user.playTime, 3);
        Assert.Equal(70f, User.Load().playTime, 3);
    }

    [Fact]
    public void Profiles_of_separate_runs_do_not_leak_into_each_other()
    {
        using (var first = new GameHost())
        {
            // The 99 is never saved and lives only in the static profile. If that outlived its
            // host, the second run would show 99 instead of its own default.
            User.user.currency = 99;
        }

        using var second = new GameHost();
        Assert.Equal(0, User.user.currency);
    }
}
