/*
 * Records runs with Program.Run, replays them and compares the final state hash that each run
 * leaves in its recording and its log. The data folders "rec" and "play" lie side by side in one
 * temporary folder, so the recording file is all that passes from the first run to the second. Run
 * adds the data folder to the options, and Log and FinalHash read back what that run logged, so
 * they need a finished run. The refusal tests start from the text Good and spoil one piece of it
 * at a time. Two tests use a real process, through GameProcess.
 */
using System.Text.Json.Nodes;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests.Replay;

/// <summary>The program's --record and --replay: a recorded run plays again to the same end, and bad recordings are refused.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>The final state of the bot's 20 s on level 1 with seed 20. It changes whenever play changes.</summary>
    private const string RecordedLevelOneHash = "80aa467e79f1e903";

    private readonly string folder = Directory.CreateTempSubdirectory("hb-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_recorded_bot_run_replays_without_the_bot_to_the_same_final_state()
    {
        var file = Path.Combine(folder, "run.json");
        // Comparing the pair of code and error text fails on either one, and shows the error text
        // when the run did not end with 0.
        Assert.Equal((0, ""), Run("rec", "--headless", "--autoplay", "--level", "1", "--seed", "20", "--seconds", "20", "--record", file));
        var recorded = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.Equal(1, (int)recorded["version"]!);
        // 20 s at 60 frames a second make 1200 recorded frames.
        Assert.Equal(1200, recorded["frames"]!.AsArray().Count);
        // No temporary file may be left beside the finished recording.
        Assert.False(File.Exists(file + ".tmp"));

        // Without --autoplay the input can come only from the recorded frames, and the level and
        // seed only from the recording.
        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));

        var recordedHash = (string)recorded["finalState"]!;
        // This compares the two runs with each other. The check against the constant below also
        // catches a change in play that alters both runs alike.
        Assert.Equal(recordedHash, FinalHash("play"));
        Assert.True(
            recordedHash == RecordedLevelOneHash,
            $"The bot's recorded 20 s of level 1 (seed 20) now end in state {recordedHash}, not {RecordedLevelOneHash}. If the change in play is meant, "
            + $"set RecordedLevelOneHash in {nameof(ReplayTests)}.cs to \"{recordedHash}\". The run's end, from its log:\n"
            + string.Join("\n", Log("rec").Where(l => l.StartsWith("Final state", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_recorded_novice_run_replays_without_the_novice_to_the_same_final_state()
    {
        // The novice draws from the engine's random and reads the drawn frame: both must come out the same again.
        var file = Path.Combine(folder, "novice.json");
        Assert.Equal((0, ""), Run("rec", "--headless", "--autoplay", "--novice", "--level", "1", "--seed", "4", "--seconds", "15", "--record", file));
        // A novice that never pressed would make the replay prove little, so at least one press is
        // required. A frame may leave "pressed" out: the cast to a nullable bool then gives null,
        // which is not equal to true.
        Assert.Contains(JsonNode.Parse(File.ReadAllText(file))!["frames"]!.AsArray(), f => (bool?)f!["pressed"] == true);

        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));
        Assert.Equal((string)JsonNode.Parse(File.ReadAllText(file))!["finalState"]!, FinalHash("play"));
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_profile_and_leaves_the_players_own_alone()
    {
        var file = Path.Combine(folder, "run.json");
        // The profile has to exist before the recording run starts, since that run loads it. The
        // folder "play" gets none, so the 57 in its log can have come only from the recording.
        Directory.CreateDirectory(Data("rec"));
        File.WriteAllText(Path.Combine(Data("rec"), "preferences.json"), """{"ints":{"user_currency":57,"user_level":3},"floats":{},"strings":{}}""");
        Assert.Equal((0, ""), Run("rec", "--headless", "--autoplay", "--seconds", "3", "--seed", "5", "--record", file));
        Assert.Equal(57, (int)JsonNode.Parse(File.ReadAllText(file))!["profile"]!["ints"]!["user_currency"]!);

        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));

        Assert.Contains(Log("play"), l => l == "Final state: profile user_currency = 57");
        // The replay must write neither a profile nor analytics events into the replaying player's
        // folder.
        Assert.False(File.Exists(Path.Combine(Data("play"), "preferences.json")));
        Assert.False(File.Exists(Path.Combine(Data("play"), "analytics", "events.jsonl")));
    }

    [Fact]
    public void A_run_stopped_by_a_signal_leaves_a_whole_recording_that_replays()
    {
        var file = Path.Combine(folder, "run.json");
        // A signal goes to a whole process, so this run cannot share the test's own. It has no
        // --seconds and goes on until the signal ends it.
        using (var process = GameProcess.Start(Data("rec"), ["--headless", "--autoplay", "--seed", "3", "--record", file]))
        {
            // The log line shows that the run is under way. The pause after it gives the run time
            // to record some frames before the signal.
            GameProcess.WaitForLine(Path.Combine(Data("rec"), "logs", "hookblade.log"), "started", process);
            Thread.Sleep(1000);
            GameProcess.Signal(process, GameProcess.SigTerm);
            // The wait gives false after 30 seconds, so a run that ignores the signal fails the
            // test and does not hang it.
            Assert.True(process.WaitForExit(30_000));
            Assert.Equal(0, process.ExitCode);
        }

        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));
        Assert.Equal((string)JsonNode.Parse(File.ReadAllText(file))!["finalState"]!, FinalHash("play"));
    }

    [Fact]
    public void A_run_recorded_with_keyboard_steering_and_reduced_motion_replays_with_them_whatever_the_replaying_players_settings_say()
    {
        var file = Path.Combine(folder, "run.json");
        const string steering = """{"ints":{"keyboard_steering":1,"reduce_motion":1},"floats":{},"strings":{}}""";
        // Replacing ":1" with ":0" turns both settings off and touches nothing else in the text.
        // The two players therefore disagree on both, and a replay that used the settings of
        // "play" would steer differently from the recording.
        foreach (var (data, settings) in new[] { ("rec", steering), ("play", steering.Replace(":1", ":0", StringComparison.Ordinal)) })
        {
            Directory.CreateDirectory(Data(data));
            File.WriteAllText(Path.Combine(Data(data), "settings.json"), settings);
        }

        Assert.Equal((0, ""), Run("rec", "--headless", "--autoplay", "--level", "1", "--seed", "5", "--seconds", "3", "--record", file));
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(file))!["keyboardSteering"]!);
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(file))!["reduceMotion"]!);

        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));

        Assert.Equal((string)JsonNode.Parse(File.ReadAllText(file))!["finalState"]!, FinalHash("play"));
        // The replaying player's own file must still say 0, so the recorded settings were not
        // saved over it. Spaces are taken out first so that the check does not depend on how the
        // file is laid out.
        Assert.Contains("\"keyboard_steering\":0", File.ReadAllText(Path.Combine(Data("play"), "settings.json")).Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a name, the file's content and a piece of the expected error. Most rows
    /// change one spot of Good: "negative frame time" turns the 0.016 of the second frame into
    /// -0.5, so the fault is reported at frames[1].time. The text to be replaced must match Good to
    /// the letter, spaces included. If it does not, Replace changes nothing, the file plays and the
    /// row fails on its exit code. Check these rows whenever Good changes.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "cut short", """{"version":1,"seed":1,"level":1,"screen":{"width":5""", ": invalid JSON: " },
        { "not JSON", "PK\u0003\u0004 zip", "line 1, position 1: invalid JSON: " },
        { "no version", """{"seed":1,"level":1,"screen":{"width":540,"height":960,"density":1},"profile":{},"frames":[]}""", "version: expected a whole number, got nothing" },
        { "another version", Good.Replace("\"version\":1", "\"version\":2"), "version: expected a replay of version 1, the one this game plays, got version 2" },
        { "negative frame time", Good.Replace("\"time\":0.016", "\"time\":-0.5"), "frames[1].time: expected a frame time from 0 to 60 seconds, got -0.5" },
        { "unknown key", Good.Replace("\"W\"", "\"Hyper\""), "frames[1].keys[0]: expected a key this game knows (such as \"W\", \"Left\", \"Space\", \"Digit1\", \"F11\"), got \"Hyper\"" },
        { "a key by number", Good.Replace("\"W\"", "\"23\""), "frames[1].keys[0]: expected a key this game knows (such as \"W\", \"Left\", \"Space\", \"Digit1\", \"F11\"), got \"23\"" },
        { "bad touch", Good.Replace("[0,1,2]", "[0,1]"), "frames[1].touches[0]: expected a touch as [id, x, y], the id a whole number, got [0,1]" },
        { "unknown member", Good.Replace("\"held\":true", "\"hold\":true"), "frames[1].hold: expected one of \"time\", \"pointer\", \"held\", \"pressed\", \"released\", \"keys\", \"touches\", \"screen\", \"paused\", got the unknown member \"hold\"" },
        { "member twice", Good.Replace("\"seed\":4", "\"seed\":4,\"seed\":5"), "seed: expected the member \"seed\" once, got it 2 times" },
        { "level and scene", Good.Replace("\"level\":1", "\"level\":1,\"scene\":\"MainMenuScene\""), "expected either a \"scene\" or a \"level\" to start from, got both" },
        { "level 0", Good.Replace("\"level\":1", "\"level\":0"), "level: expected a level from 1, got 0" },
        { "no screen area", Good.Replace("\"width\":540", "\"width\":0"), "screen.width: expected a width from 1 to 16384 pixels, got 0" },
        { "profile key twice", Good.Replace("\"floats\":{}", "\"floats\":{\"user_level\":1.5}"), "profile.floats.user_level: expected a key in one group only, got \"user_level\", which ints holds too" },
        { "string seed", Good.Replace("\"seed\":4", "\"seed\":\"4\""), "seed: expected a whole number, got \"4\"" },
        { "unknown scene", Good.Replace("\"level\":1", "\"scene\":\"Nowhere\""), "scene: no scene is named 'Nowhere'" },
        { "frame time past a minute", Good.Replace("\"time\":0.016", "\"time\":1e30"), "frames[1].time: expected a frame time from 0 to 60 seconds, got 1E+30" },
        { "pointer far off the screen", Good.Replace("[3,4]", "[3,4e9]"), "frames[1].pointer: expected a point within 65536 pixels of the screen's corner, got [3, 4E+09]" },
        { "huge density", Good.Replace("\"density\":1", "\"density\":1000"), "screen.density: expected a density scale above 0 and at most 8, got 1000" },
        { "too many touches", Good.Replace("[[0,1,2]]", "[" + string.Join(",", Enumerable.Repeat("[0,1,2]", 11)) + "]"), "frames[1].touches: expected at most 10 touches, got 11" },
        { "too many keys", Good.Replace("[\"W\"]", "[" + string.Join(",", Enumerable.Repeat("\"W\"", 1000)) + "]"), "frames[1].keys: expected at most" },
        { "steering as text", Good.Replace("\"seed\":4", "\"seed\":4,\"keyboardSteering\":\"on\""), "keyboardSteering: expected true or false, got \"on\"" },
    };

    /// <summary>
    /// The smallest first frame has only a time and a pointer, and the second adds a held pointer,
    /// a key and a touch for the rows to spoil. It leaves out finalState, keyboardSteering and
    /// reduceMotion, and still plays, so a recording may lack them.
    /// </summary>
    private const string Good = """
        {"version":1,"seed":4,"level":1,"screen":{"width":540,"height":960,"density":1},
         "profile":{"ints":{"user_level":2},"floats":{},"strings":{}},
         "frames":[{"time":0.02,"pointer":[0,0]},{"time":0.016,"pointer":[3,4],"held":true,"keys":["W"],"touches":[[0,1,2]]}]}
        """;

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_naming_the_file_and_the_fault(string name, string content, string fault)
    {
        // The row's name also names the file, with hyphens for spaces, so a new name must be valid
        // in a file name.
        var file = Path.Combine(folder, name.Replace(' ', '-') + ".json");
        File.WriteAllText(file, content);

        var (code, errors) = Run("play", "--headless", "--replay", file);

        Assert.Equal(2, code);
        // The message has to open with the path of the file, while the fault may stand anywhere
        // after it because some rows give only a part of the text.
        Assert.StartsWith($"error: replay {file}: ", errors);
        Assert.Contains(fault, errors);
    }

    /// <summary>
    /// This is the control for the table: as Good itself plays, a refused row is refused for the
    /// piece it changed. If this test fails, look at Good before the rows.
    /// </summary>
    [Fact]
    public void The_good_fixture_of_the_table_plays()
    {
        var file = Path.Combine(folder, "good.json");
        File.WriteAllText(file, Good);

        Assert.Equal((0, ""), Run("play", "--headless", "--replay", file));
        Assert.Contains("Hookblade quit: the replay's 2 frames were played.", Log("play"));
    }

    [Fact]
    public void A_recording_past_the_limits_or_a_folder_is_refused_in_one_line()
    {
        var huge = Path.Combine(folder, "huge.json");
        using (var stream = File.Create(huge))
        {
            // Sparse: the size is what is checked, before a byte is read.
            stream.SetLength(ReplayFile.MaxFileBytes + 1);
        }

        var tooLong = Path.Combine(folder, "long.json");
        // The first frame is replaced by MaxFrames short ones and the second stays, which makes
        // MaxFrames + 1, the smallest count that is refused. The frames are kept short because the
        // file must stay within the size limit, or the size would be reported and not the count.
        File.WriteAllText(tooLong, Good.Replace("{\"time\":0.02,\"pointer\":[0,0]}", string.Join(",", Enumerable.Repeat("{\"time\":0,\"pointer\":[0,0]}", ReplayFile.MaxFrames)), StringComparison.Ordinal));

        var cases = new[]
        {
            (huge, $"error: replay {huge}: expected a file of at most 256 MB ({ReplayFile.MaxFileBytes} bytes), got {ReplayFile.MaxFileBytes + 1} bytes"),
            (tooLong, $"error: replay {tooLong}: frames: expected at most {ReplayFile.MaxFrames} frames, got {ReplayFile.MaxFrames + 1}"),
            (folder, $"error: replay {folder}: expected a file, got a folder"),
        };
        foreach (var (file, error) in cases)
        {
            // The whole error text is compared, including its line end, so a second line or a
            // stack trace would fail the test.
            Assert.Equal((2, error + Environment.NewLine), Run("play", "--headless", "--replay", file));
        }
    }

    [Fact]
    public void A_missing_recording_is_refused()
    {
        var file = Path.Combine(folder, "absent.json");

        var (code, errors) = Run("play", "--headless", "--replay", file);

        Assert.Equal(2, code);
        // Only the start of the message is fixed; the reason that follows is left open.
        Assert.StartsWith($"error: replay {file}: the file cannot be read", errors);
    }

    [Theory]
    [InlineData("--record", "--record and --replay cannot go together")]
    [InlineData("--autoplay", "leave out --autoplay")]
    [InlineData("--seed", "leave out --seed")]
    [InlineData("--level", "leave out --level")]
    [InlineData("--seconds", "leave out --seconds")]
    public void A_replay_takes_no_option_that_the_recording_holds(string option, string message)
    {
        // Each option gets the kind of value it takes: none for --autoplay, a file for --record
        // and a number for the rest. The refusal is then about the pairing with --replay and not
        // about a missing or malformed value.
        string[] value = option switch { "--autoplay" => [], "--record" => ["other.json"], _ => ["2"] };

        // The file run.json is not created here, because the options are refused while they are
        // parsed, before any recording is opened.
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--replay", "run.json", option, .. value]));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_recording_that_diverges_from_its_run_fails_the_replay()
    {
        var file = Path.Combine(folder, "run.json");
        Assert.Equal((0, ""), Run("rec", "--headless", "--autoplay", "--level", "3", "--seed", "2", "--seconds", "4", "--record", file));
        var recording = JsonNode.Parse(File.ReadAllText(file))!;
        // Only the seed changes, from 2 to 3. The recorded input and finalState stay, so the file
        // is still well formed but the level plays out differently and ends in another state.
        recording["seed"] = 3;
        File.WriteAllText(file, recording.ToJsonString());

        // The replay runs as a process of its own, so the code and error text checked here are
        // those the process itself gives.
        var (code, errors) = GameProcess.Run(Data("play"), ["--headless", "--replay", file]);

        // A replay that ends in another state gives 1, which tells it apart from the 2 of a
        // recording that is refused before play.
        Assert.Equal(1, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: the replay of ", line);
        Assert.Contains($"but the recorded run ended in {(string)recording["finalState"]!}", line);
    }

    private string Data(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Runs the program in this process with the named data folder and drops its normal output. The
    /// data folder goes in last, so callers must not pass --data-dir themselves.
    /// </summary>
    private (int Code, string Errors) Run(string data, params string[] args)
    {
        var errors = new StringWriter();
        var code = Program.Run([.. args, "--data-dir", Data(data)], TextWriter.Null, errors, _ => null);
        return (code, errors.ToString());
    }

    private string[] Log(string data) => File.ReadAllLines(Path.Combine(Data(data), "logs", "hookblade.log"));

    /// <summary>
    /// Takes the text after the prefix. Single throws when the log has no such line or more than
    /// one, so a run that never logged its final state fails here and is not compared as empty.
    /// </summary>
    private string FinalHash(string data) => Log(data).Single(l => l.StartsWith("Final state hash: ", StringComparison.Ordinal))["Final state hash: ".Length..];
}
