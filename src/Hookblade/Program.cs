using System.Globalization;
using System.Reflection;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;
using Hookblade.Platform.Storage;

namespace Hookblade;

internal static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);

    /// <summary>The program's version, as the log and the window report it.</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    private const int Played = 0;
    private const int Failed = 1;
    private const int BadInput = 2;

    /// <summary>Runs the game; 0 on a normal end (a signal included), 1 when the game failed, 2 for bad input.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        // Each step before the run gives an exit code to stop with, or none to go on.
        if (ParseOptions(args, output, errors, out var options) is { } parsed)
        {
            return parsed;
        }

        if (ProbeOutputs(options, errors) is { } unwritable)
        {
            return unwritable;
        }

        if (ReadReplay(options, errors, out var replay) is { } unplayable)
        {
            return unplayable;
        }

        if (OpenDataFolder(options, environment, errors, out var folder) is { } unopened)
        {
            return unopened;
        }

        return Play(options, replay, folder, output, errors);
    }

    private static int? ParseOptions(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out CommandLine options)
    {
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            options = null!;
            return Refuse(errors, e.Message);
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Played;
        }

        return null;
    }

    /// <summary>Finds before the run, not after it, that a file it is to write cannot be written.</summary>
    private static int? ProbeOutputs(CommandLine options, TextWriter errors)
    {
        foreach (var (option, path) in new[] { ("--screenshot", options.Screenshot), ("--record", options.Record) })
        {
            if (path is not null && WritableFileProblem(option, path) is { } problem)
            {
                return Refuse(errors, problem);
            }
        }

        return null;
    }

    private static int? ReadReplay(CommandLine options, TextWriter errors, out ReplayFile? replay)
    {
        replay = null;
        if (options.Replay is not { } path)
        {
            return null;
        }

        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (JsonFileException e)
        {
            return Refuse(errors, e.Message);
        }

        options.StartAsRecorded(replay);
        return null;
    }

    private static int? OpenDataFolder(CommandLine options, Func<string, string?> environment, TextWriter errors, out DataFolder folder)
    {
        try
        {
            folder = DataFolder.Open(DataFolder.Resolve(options.DataDir, environment));
        }
        catch (IOException e)
        {
            folder = null!;
            return Refuse(errors, e.Message + " Choose another folder with --data-dir DIR.");
        }

        return null;
    }

    /// <summary>Builds the engine and the game, runs them to their end and reports how it went.</summary>
    private static int Play(CommandLine options, ReplayFile? replay, DataFolder folder, TextWriter output, TextWriter errors)
    {
        // A replay plays on the profile it recorded and reports nothing, so the player's own profile and analytics stay as they were.
        using var signals = new QuitSignals();
        using var fileJournal = replay is null ? new FileAnalyticsJournal(folder.AnalyticsJournal) : null;
        using var fileLog = new FileLogSink(Path.Combine(folder.LogsFolder, "hookblade.log"));
        var profile = new ProfileTap(replay is null ? new JsonPreferencesFile(folder.PreferencesFile) : new MemoryPreferences(replay.Profile));
        var seed = options.Seed ?? Environment.TickCount;
        using var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Preferences = profile,

            // A replay leaves the player's settings as they were too.
            Settings = replay is null ? new JsonPreferencesFile(folder.SettingsFile) : null,
            AnalyticsJournal = fileJournal as IAnalyticsJournal ?? new RecordingAnalyticsJournal(),
            DataPath = folder.DataPath,
            LogSinks = [new ConsoleLogSink(output, errors), fileLog],
        });
        if (Build(engine, options, replay, errors) is { } unbuilt)
        {
            return unbuilt;
        }

        var run = new RunSession(engine, options, seed, replay);
        if (RunToEnd(run, profile, folder, signals, errors) is not { } end)
        {
            return Failed;
        }

        var code = Conclude(engine, run, profile, replay, end);
        engine.Log.Line("Hookblade quit: " + HowItEnded(end, options, replay, signals) + ".");
        return code;
    }

    /// <summary>Applies the replay's settings, registers the game's content and sizes the screen for the first scene, refusing an unknown one.</summary>
    private static int? Build(Engine engine, CommandLine options, ReplayFile? replay, TextWriter errors)
    {
        if (replay is not null)
        {
            engine.Settings.KeyboardSteering = replay.KeyboardSteering;
            engine.Settings.ReduceMotion = replay.ReduceMotion;
        }

        try
        {
            GameContent.Register(engine);
        }
        catch (JsonFileException e)
        {
            return Refuse(errors, e.Message);
        }

        if (FirstSceneProblem(engine, options) is { } badScene)
        {
            return Refuse(errors, replay is null ? badScene : $"replay {options.Replay}: scene: {badScene}");
        }

        return null;
    }

    /// <summary>Runs headless or in the window until the run ends; none when it stopped on an error, which is logged.</summary>
    private static RunEnd? RunToEnd(RunSession run, ProfileTap profile, DataFolder folder, QuitSignals signals, TextWriter errors)
    {
        var engine = run.Engine;
        RunEnd? end;
        try
        {
            if (run.Options.Headless)
            {
                Begin(engine, folder.Root, $"headless, screen {engine.Screen.Width}x{engine.Screen.Height}", run.Options);
                run.AttachInput();
                end = run.Player is { } player ? HeadlessLoop.Replay(engine, player, signals.Token) : HeadlessLoop.Run(engine, run.Options.Seconds, signals.Token);
            }
            else
            {
                end = WindowedRun.Run(run, folder, signals.Token, errors);
            }
        }
        catch (Exception e)
        {
            engine.Quit();
            engine.Log.Error("The game stopped on an error: " + e);
            run.Finish(profile, finalState: null);
            return null;
        }

        engine.Quit();
        return end;
    }

    /// <summary>Hashes the final state, writes the recording and checks a replay against the run it recorded.</summary>
    private static int Conclude(Engine engine, RunSession run, ProfileTap profile, ReplayFile? replay, RunEnd end)
    {
        var state = FinalState.Describe(engine, profile.Latest);
        var hash = FinalState.Hash(state);
        if (run.Recorder is not null || replay is not null)
        {
            foreach (var line in state.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                engine.Log.Line("Final state: " + line);
            }

            engine.Log.Line("Final state hash: " + hash);
        }

        var code = run.Finish(profile, hash) ? Played : Failed;
        if (replay is { FinalState: { } recorded } && end == RunEnd.ReplayEnded && recorded != hash)
        {
            // Logged once: the log's console sink says it on the error stream too.
            engine.Log.Error($"the replay of {run.Options.Replay} ended in state {hash}, but the recorded run ended in {recorded}: the game's play has changed since it was recorded, or it does not replay exactly.");
            code = Failed;
        }

        return code;
    }

    private static string HowItEnded(RunEnd end, CommandLine options, ReplayFile? replay, QuitSignals signals) => end switch
    {
        RunEnd.TimeUp => $"the timed run of {options.Seconds!.Value.ToString(CultureInfo.InvariantCulture)} s ended",
        RunEnd.Signalled => $"{signals.Received} was received",
        RunEnd.ReplayEnded => $"the replay's {replay!.Frames.Count} frames were played",
        _ => "the window was closed",
    };

    private static int Refuse(TextWriter errors, string problem)
    {
        errors.WriteLine("error: " + problem);
        return BadInput;
    }

    /// <summary>Sizes the screen for the first scene; why it cannot open, when the scene is unknown.</summary>
    internal static string? FirstSceneProblem(Engine engine, CommandLine options)
    {
        var scene = options.Scene ?? GameContent.FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            return $"no scene is named '{scene}'. Known scenes: {string.Join(", ", engine.Scenes.SceneNames)}.";
        }

        if (options.Size is var (width, height))
        {
            engine.Screen.Resize(width, height);
        }

        return null;
    }

    /// <summary>
    /// Writes the run's start line (what ran, where its data lives and what it shows on), then asks for the first
    /// scene, or the level through the game's own flow: the log opens with the start line, before the profile
    /// and the level that the first request logs.
    /// </summary>
    internal static void Begin(Engine engine, string dataFolder, string display, CommandLine options)
    {
        engine.Log.Line($"Hookblade {Version} started: data folder {dataFolder}, {display}.");
        if (options.Level is { } level)
        {
            GameMain.Instance.GoToLevel(level);
        }
        else
        {
            engine.Scenes.Load(options.Scene ?? GameContent.FirstScene);
        }
    }

    /// <summary>Why <paramref name="option"/> cannot write a file at <paramref name="path"/>, found before the run rather than after it.</summary>
    private static string? WritableFileProblem(string option, string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return $"{option} needs a file name, but '{path}' is a folder.";
        }

        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            return $"{option} cannot write '{path}': the folder '{folder}' does not exist.";
        }

        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".hookblade-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} cannot write '{path}': the folder '{folder}' cannot be written ({e.Message}).";
        }

        return null;
    }
}
