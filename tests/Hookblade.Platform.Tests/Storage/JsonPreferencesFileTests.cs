using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Tests.Storage;

public sealed class JsonPreferencesFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hb-prefs-").FullName;

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_commit_and_a_fresh_load()
    {
        var log = new Log();
        var prefs = new Preferences(new JsonPreferencesFile(FilePath), log);
        prefs.SetInt("user_currency", 120);
        prefs.SetFloat("user_playTime", 35.5f);
        prefs.SetString("name", "Ana \"the\" Blade");
        Assert.True(prefs.IsDirty);
        prefs.Commit();
        Assert.False(prefs.IsDirty);

        var again = new Preferences(new JsonPreferencesFile(FilePath), log);
        Assert.Equal(120, again.GetInt("user_currency"));
        Assert.Equal(35.5f, again.GetFloat("user_playTime"));
        Assert.Equal("Ana \"the\" Blade", again.GetString("name"));
        Assert.Equal(1, again.GetInt("user_level", 1));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_process_killed_mid_commit_leaves_the_previous_profile()
    {
        var prefs = new Preferences(new JsonPreferencesFile(FilePath), new Log());
        prefs.SetInt("user_level", 4);
        prefs.Commit();

        // What a kill during the write leaves behind: a torn temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\":{\"user_level\":");

        var sink = new RecordingLogSink();
        var log = new Log();
        log.AddSink(sink);
        var after = new Preferences(new JsonPreferencesFile(FilePath), log);
        Assert.Equal(4, after.GetInt("user_level"));
        Assert.Empty(sink.Entries);

        after.SetInt("user_level", 5);
        after.Commit();
        Assert.Equal(5, new Preferences(new JsonPreferencesFile(FilePath), log).GetInt("user_level"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"user_level\":")]
    [InlineData("not json at all")]
    [InlineData("{\"ints\":{\"user_level\":\"five\"}}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var sink = new RecordingLogSink();
        var log = new Log();
        log.AddSink(sink);

        var prefs = new Preferences(new JsonPreferencesFile(FilePath), log);

        Assert.False(prefs.HasKey("user_level"));
        var aside = Directory.GetFiles(folder, "preferences.unreadable-*.json");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(Path.GetFileName(aside[0]), Assert.Single(sink.Lines));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "broken one");
        _ = new Preferences(new JsonPreferencesFile(FilePath), new Log());
        File.WriteAllText(FilePath, "broken two");
        _ = new Preferences(new JsonPreferencesFile(FilePath), new Log());

        var kept = Directory.GetFiles(folder, "preferences.unreadable-*.json").Select(File.ReadAllText).Order();
        Assert.Equal(["broken one", "broken two"], kept);
    }

    [Fact]
    public void A_commit_that_cannot_write_is_logged_once_and_retried()
    {
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var sink = new RecordingLogSink();
        var log = new Log();
        log.AddSink(sink);
        var prefs = new Preferences(new JsonPreferencesFile(Path.Combine(blocked, "preferences.json")), log);
        prefs.SetInt("user_level", 2);

        prefs.Commit();
        prefs.Commit();

        Assert.True(prefs.IsDirty);
        Assert.Single(sink.Errors);
        Assert.Equal(2, prefs.GetInt("user_level"));
    }
}
