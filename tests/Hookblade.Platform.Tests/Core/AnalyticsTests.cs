using System.Text.Json;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;

namespace Hookblade.Platform.Tests.Core;

public sealed class AnalyticsTests
{
    [Fact]
    public void Social_initialisation_completes_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        var social = host.Engine.Social;
        var completed = 0;
        social.Initialize(() => completed++);
        // Completing inside Initialize would call back before the caller has finished its own
        // setup.
        Assert.False(social.IsInitialized);
        Assert.Equal(0, completed);

        host.Step();

        Assert.True(social.IsInitialized);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_failing_initialisation_still_calls_back_and_leaves_the_sdk_uninitialised()
    {
        using var host = new HeadlessHost(social: new SocialSdkSettings { FailInitialization = true });
        var calls = 0;
        host.Engine.Social.Initialize(() => calls++, _ => Assert.Fail("hide callback kept after a failure"));
        host.Step();

        Assert.Equal(1, calls);
        Assert.False(host.Engine.Social.IsInitialized);
        // Had the failed Initialize kept the hide callback, this call would reach Assert.Fail.
        host.Engine.Social.NotifyGameShown(false);
    }

    [Fact]
    public void The_game_held_hidden_stays_hidden_whatever_the_sdk_reports_until_it_lets_go()
    {
        using var host = new HeadlessHost();
        var heard = new List<bool>();
        var social = host.Engine.Social;
        social.Initialize(() => { }, heard.Add);
        host.Step();

        social.HoldHidden(true);
        social.NotifyGameShown(false);
        social.NotifyGameShown(true);
        Assert.False(social.IsGameShown);
        social.HoldHidden(false);
        social.NotifyGameShown(false);
        social.HoldHidden(true);
        social.HoldHidden(false);

        // One report per call, even when nothing changes. The two releases differ because letting
        // go restores the SDK's latest report: shown after the first hold, hidden after the
        // second.
        Assert.Equal([false, false, false, true, false, false, false], heard);
        Assert.False(social.IsGameShown);
    }

    [Fact]
    public void Progression_events_sent_before_initialisation_are_delivered_after_it_in_order()
    {
        using var host = new HeadlessHost();
        var sdk = host.Engine.Progression;
        sdk.Initialize();
        // Initialisation is still pending here, so the event is held back and goes out on the
        // step, ahead of Complete.
        sdk.AddProgressionEvent(ProgressionStatus.Start, "1");
        Assert.Empty(host.Analytics.Records);

        host.Step();
        sdk.AddProgressionEvent(ProgressionStatus.Complete, "1");

        Assert.Equal(["Start", "Complete"], host.Analytics.Records.Select(r => (string)r.Parameters[0].Value));
    }

    [Fact]
    public void The_file_journal_writes_one_json_line_per_event()
    {
        var folder = Directory.CreateTempSubdirectory("hb-analytics-").FullName;
        try
        {
            // The analytics subfolder does not exist yet, so the journal has to create it.
            var path = Path.Combine(folder, "analytics", "events.jsonl");
            // The block closes the journal before the file is read back.
            using (var journal = new FileAnalyticsJournal(path))
            {
                journal.Append(new AnalyticsRecord(
                    new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local),
                    "social",
                    "fb_level_started",
                    [new("fb_content_id", "level_start"), new("fb_level", 3), new("valueToSum", 1.5f)]));
                // JSON has no number for NaN, so the value must be written as the string "NaN" for
                // the line to stay parseable.
                journal.Append(new AnalyticsRecord(DateTime.MinValue, "progression", "progression", [new("valueToSum", float.NaN)]));
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            var root = first.RootElement;
            Assert.Equal("social", root.GetProperty("sdk").GetString());
            Assert.Equal("fb_level_started", root.GetProperty("name").GetString());
            // Compares just the start, since whatever follows a local time may depend on the
            // machine's time zone.
            Assert.StartsWith("2026-03-01T10:00:00", root.GetProperty("time").GetString());
            var parameters = root.GetProperty("parameters");
            Assert.Equal(["fb_content_id", "fb_level", "valueToSum"], parameters.EnumerateObject().Select(p => p.Name));
            Assert.Equal(3, parameters.GetProperty("fb_level").GetInt32());
            Assert.Equal(1.5, parameters.GetProperty("valueToSum").GetDouble());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("NaN", second.RootElement.GetProperty("parameters").GetProperty("valueToSum").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
