/*
 * Shows when pending preferences reach their backing store in a running host, and what the typed
 * getters and setters do with a wrong kind or an empty key. The host's in-memory store counts
 * commits, so the tests can tell one write from several.
 */
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Tests.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void Changes_are_committed_at_the_end_of_the_frame_they_were_made_in()
    {
        using var host = new HeadlessHost();
        // A frame without changes must not commit, which makes 0 the baseline for the count below.
        host.Step();
        Assert.Equal(0, host.Preferences.CommitCount);

        host.Engine.Preferences.SetInt("user_currency", 10);
        host.Engine.Preferences.SetInt("user_currency", 10);
        // Both calls fall before the first of the three frames. That frame commits once and the
        // other two find nothing pending.
        host.Step(3);

        Assert.Equal(1, host.Preferences.CommitCount);
        Assert.Equal(PreferenceValue.Of(10), host.Preferences.Committed["user_currency"]);
    }

    [Fact]
    public void Quitting_commits_what_is_pending()
    {
        using var host = new HeadlessHost();
        host.Engine.Preferences.SetFloat("user_playTime", 3.5f);

        // No frame has run since the change, so only the quit itself can have committed it.
        host.Engine.Quit();

        Assert.Equal(PreferenceValue.Of(3.5f), host.Preferences.Committed["user_playTime"]);
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default()
    {
        var prefs = new Preferences(new MemoryPreferences(), new Log());
        prefs.SetString("k", "text");

        // The key exists but holds text, so the caller's default comes back; nothing is converted
        // or thrown.
        Assert.Equal(7, prefs.GetInt("k", 7));
        Assert.Equal(2f, prefs.GetFloat("k", 2f));
        Assert.Throws<ArgumentException>(() => prefs.SetInt("", 1));
    }
}
