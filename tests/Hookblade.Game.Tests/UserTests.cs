using Hookblade.Platform.Storage;

namespace Hookblade.GameTests;

public sealed class UserTests
{
    [Fact]
    public void An_empty_store_loads_the_defaults_and_logs_them()
    {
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
            ["user_level"] = PreferenceValue.Of(0),
        };
        using var game = new GameHost(preferences: new MemoryPreferences(stored));

        var first = User.user;
        var second = User.Load();
        var detached = User.LoadUser();

        Assert.Equal((-5, 35.5f, 0), (first.currency, first.playTime, first.level));
        Assert.NotSame(first, second);
        Assert.Same(second, User.user);
        Assert.NotSame(detached, User.user);
        Assert.Contains("USER LOADED: Currency: -5 Playtime: 35.5 Level: 0", game.LogLines);
    }

    [Fact]
    public void Saving_without_a_profile_loads_one_first_and_writes_the_three_keys()
    {
        using var game = new GameHost(frameTime: 0.25f);
        game.Step(4);

        User.Save();
        game.Step();

        Assert.Equal(["USER LOADED: Currency: 0 Playtime: 0 Level: 1", "USER SAVED: Currency: 0 Playtime: 1 Level: 1"], game.LogLines);
        Assert.Equal(
            ["user_currency", "user_level", "user_playTime"],
            game.Host.Preferences.Committed.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Play_time_grows_by_the_game_clock_between_saves_and_stands_still_at_time_scale_zero()
    {
        using var game = new GameHost(frameTime: 0.25f);
        game.Host.StepSeconds(40f);
        User.Save();
        Assert.Equal(40f, User.user.playTime, 3);

        game.Host.StepSeconds(30f);
        User.Save();
        Assert.Equal(70f, User.user.playTime, 3);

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
            User.user.currency = 99;
        }

        using var second = new GameHost();
        Assert.Equal(0, User.user.currency);
    }
}
