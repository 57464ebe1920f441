/*
 * Exercises the preferences file on a real disk, through Preferences and mostly by loading a
 * second store from the same path. The cases cover a normal round trip, leftovers of an
 * interrupted commit, content that cannot be read or only partly, and paths that cannot be
 * written. Problems are expected to end up in the log, where a RecordingLogSink counts them, while
 * the store keeps working in memory. CommitChanges is the per-frame commit that holds back after a
 * failure; Commit writes regardless of that.
 */
using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Tests.Storage;

public sealed class JsonPreferencesFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case works in its own
    /// folder and Dispose removes it with whatever the case left there.
    /// </summary>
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

        // A second store over a new file object can only know what reached the disk, so these
        // reads prove the commit and not the memory of the first store.
        var again = new Preferences(new JsonPreferencesFile(FilePath), log);
        Assert.Equal(120, again.GetInt("user_currency"));
        Assert.Equal(35.5f, again.GetFloat("user_playTime"));
        Assert.Equal("Ana \"the\" Blade", again.GetString("name"));
        // This key was never stored, so the caller's default of 1 comes back.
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
        // The torn temporary file is ignored without a log entry, since the real file beside it is
        // whole. The commit below must also succeed with that leftover still in place.
        Assert.Empty(sink.Entries);

        after.SetInt("user_level", 5);
        after.Commit();
        Assert.Equal(5, new Preferences(new JsonPreferencesFile(FilePath), log).GetInt("user_level"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"user_level\":")]
    [InlineData("not json at all")]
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
        // The text must survive byte for byte in the file kept aside, because it may be all that
        // is left of the player's profile. The one log line has to name that file so it can be
        // found.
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

        // Directory listings have no promised order, so the contents are sorted before they are
        // compared.
        var kept = Directory.GetFiles(folder, "preferences.unreadable-*.json").Select(File.ReadAllText).Order();
        Assert.Equal(["broken one", "broken two"], kept);
    }

    [Fact]
    public void A_commit_that_cannot_write_is_logged_once_and_retried_at_the_next_change_or_quit()
    {
        // A plain file stands where the preferences folder would have to be, so the commit fails
        // until that file is deleted.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var (log, sink) = RecordingLog();
        var backing = new JsonPreferencesFile(Path.Combine(blocked, "preferences.json"));
        var prefs = new Preferences(backing, log);
        prefs.SetInt("user_level", 2);

        // The first call fails and logs. The second finds no newer change, so it neither tries
        // again nor logs, and the store stays dirty to keep the value pending.
        prefs.CommitChanges();
        prefs.CommitChanges();
        Assert.True(prefs.IsDirty);
        Assert.Single(sink.Errors);

        // Frames after a failure leave the disk alone; the next change tries again, and so does a quit.
        File.Delete(blocked);
        prefs.CommitChanges();
        Assert.True(prefs.IsDirty);
        // A new value lifts the hold after the failure. With the obstacle gone the write succeeds,
        // and it creates the missing folder on the way.
        prefs.SetInt("user_level", 3);
        prefs.CommitChanges();
        Assert.False(prefs.IsDirty);
        Assert.Equal(3, new Preferences(backing, log).GetInt("user_level"));

        // Second round, to separate the two commits: after another failure CommitChanges still
        // holds back although the path is free again, while Commit writes the pending 4 without
        // needing a new change.
        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "in the way again");
        prefs.SetInt("user_level", 4);
        prefs.CommitChanges();
        File.Delete(blocked);
        prefs.CommitChanges();
        Assert.True(prefs.IsDirty);
        prefs.Commit();
        Assert.Equal(4, new Preferences(backing, log).GetInt("user_level"));
    }

    [Fact]
    public void A_profile_that_starts_with_a_byte_order_mark_loads()
    {
        File.WriteAllText(FilePath, "{\"ints\":{\"user_level\":6}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Guards the test itself: without the mark's first byte, 0xEF, in the file, the load below
        // would prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);
        var (log, sink) = RecordingLog();

        var prefs = new Preferences(new JsonPreferencesFile(FilePath), log);

        Assert.Equal(6, prefs.GetInt("user_level"));
        Assert.Empty(sink.Entries);
        Assert.Empty(Directory.GetFiles(folder, "preferences.unreadable-*.json"));
    }

    [Fact]
    public void Bad_entries_are_dropped_one_line_each_and_the_good_ones_are_kept_and_written_back()
    {
        // Each section mixes good and bad entries. 3000000000 lies above the int maximum of
        // 2147483647, and user_level appears twice, where the first value, 7, wins and the later 8
        // is dropped.
        const string content = """
            {"ints": {"user_level": 7, "user_currency": "lots", "big": 3000000000, "user_level": 8},
             "floats": {"user_playTime": 12.5, "bad": true},
             "strings": {"name": "Ana"},
             "extras": {"x": 1}}
            """;
        File.WriteAllText(FilePath, content);
        var (log, sink) = RecordingLog();
        var backing = new JsonPreferencesFile(FilePath);

        var prefs = new Preferences(backing, log);

        Assert.Equal((7, 12.5f, "Ana"), (prefs.GetInt("user_level"), prefs.GetFloat("user_playTime"), prefs.GetString("name")));
        Assert.False(prefs.HasKey("user_currency") || prefs.HasKey("big") || prefs.HasKey("bad"));
        // The whole file is kept aside even though part of it could be used, so the dropped
        // entries are not lost.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "preferences.unreadable-*.json"))));
        var dropped = sink.Lines.Where(l => l.StartsWith("Preferences entry dropped: ", StringComparison.Ordinal)).ToList();
        // The lines are expected in the order the entries stand in the file, each with section,
        // key, expected form and the value found.
        Assert.Equal(
            [
                "Preferences entry dropped: ints.user_currency: expected a whole number from -2147483648 to 2147483647, got \"lots\".",
                "Preferences entry dropped: ints.big: expected a whole number from -2147483648 to 2147483647, got 3000000000.",
                "Preferences entry dropped: ints.user_level: expected a key stored once, got it a second time.",
                "Preferences entry dropped: floats.bad: expected a finite number, got true.",
                "Preferences entry dropped: extras: expected one of \"ints\", \"floats\", \"strings\", got the unknown member \"extras\".",
            ],
            dropped);

        // The kept entries reach the disk with the first commit, though nothing changed.
        prefs.CommitChanges();
        // Loading again shows that the load itself left the store with something to commit; no
        // setter was called before CommitChanges.
        var again = new Preferences(backing, log);
        Assert.Equal((7, 12.5f, "Ana"), (again.GetInt("user_level"), again.GetFloat("user_playTime"), again.GetString("name")));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_reported_once_and_the_run_goes_on_in_memory()
    {
        Directory.CreateDirectory(FilePath);
        var (log, sink) = RecordingLog();

        var prefs = new Preferences(new JsonPreferencesFile(FilePath), log);
        prefs.SetInt("user_level", 2);
        prefs.CommitChanges();
        prefs.SetInt("user_level", 3);
        prefs.CommitChanges();
        prefs.Commit();

        // One load, two changes with their commits and a forced commit together produce a single
        // entry. The folder must also still be there, since the store may not delete what it did
        // not write.
        Assert.Contains("is a folder", Assert.Single(sink.Entries).Text);
        Assert.Equal(3, prefs.GetInt("user_level"));
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void Flushing_a_folder_that_is_not_there_fails_by_name()
    {
        var missing = Path.Combine(folder, "gone");

        var e = Assert.Throws<IOException>(() => JsonPreferencesFile.FlushFolder(missing));

        Assert.Contains(missing, e.Message);
        // The counterpart to the failure above: a folder that exists is flushed without an
        // exception.
        JsonPreferencesFile.FlushFolder(folder);
    }

    private static (Log Log, RecordingLogSink Sink) RecordingLog()
    {
        var sink = new RecordingLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (log, sink);
    }
}
