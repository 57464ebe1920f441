using System.Globalization;
using System.Reflection;
using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade;

internal static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);

    /// <summary>The program's version, as the log and the window report it.</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    /// <summary>Runs the game; 0 on a normal end (a signal included), 1 when the game failed, 2 for bad input.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            errors.WriteLine("error: " + e.Message);
            return 2;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        foreach (var (option, path) in new[] { ("--screenshot", options.Screenshot), ("--record", options.Record) })
        {
            if (path is not null && WritableFileProblem(option, path) is { } problem)
            {
                errors.WriteLine("error: " + problem);
                return 2;
            }
        }

        ReplayFile? replay = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                replay = ReplayFile.Read(replayPath);
            }
            catch (ReplayFileException e)
            {
                errors.WriteLine("error: " + e.Message);
                return 2;
            }

            options.StartAsRecorded(replay);
        }

        DataFolder folder;
        try
        {
            folder = DataFolder.Open(DataFolder.Resolve(options.DataDir, environment));
        }
        catch (IOException e)
        {
            errors.WriteLine("error: " + e.Message + " Choose another folder with --data-dir DIR.");
            return 2;
        }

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
        if (replay is not null)
        {
            engine.Settings.KeyboardSteering = replay.KeyboardSteering;
            engine.Settings.ReduceMotion = replay.ReduceMotion;
        }

        try
        {
            GameContent.Register(engine);
        }
        catch (ContentException e)
        {
            errors.WriteLine("error: " + e.Message);
            return 2;
        }

        if (FirstSceneProblem(engine, options) is { } badScene)
        {
            errors.WriteLine("error: " + (replay is null ? badScene : $"replay {options.Replay}: scene: {badScene}"));
            return 2;
        }

        var run = new RunSession(engine, options, seed, replay);
        RunEnd? end = null;
        Exception? failure = null;
        try
        {
            if (options.Headless)
            {
                Begin(engine, folder.Root, $"headless, screen {engine.Screen.Width}x{engine.Screen.Height}", options);
                run.AttachInput();
                end = run.Player is { } player ? HeadlessLoop.Replay(engine, player, signals.Token) : HeadlessLoop.Run(engine, options.Seconds, signals.Token);
            }
            else
            {
                end = WindowedRun.Run(run, folder, signals.Token, errors);
            }
        }
        catch (Exception e)
        {
            failure = e;
        }

        engine.Quit();
        if (failure is not null)
        {
            engine.Log.Error("The game stopped on an error: " + failure);
            run.Finish(profile, finalState: null);
            return 1;
        }

        if (end is null)
        {
            return 1;
        }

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

        var code = run.Finish(profile, hash) ? 0 : 1;
        if (replay is { FinalState: { } recorded } && end == RunEnd.ReplayEnded && recorded != hash)
        {
            // Logged once: the log's console sink says it on the error stream too.
            engine.Log.Error($"the replay of {options.Replay} ended in state {hash}, but the recorded run ended in {recorded}: the game's play has changed since it was recorded, or it does not replay exactly.");
            code = 1;
        }

        var how = end switch
        {
            RunEnd.TimeUp => $"the timed run of {options.Seconds!.Value.ToString(CultureInfo.InvariantCulture)} s ended",
            RunEnd.Signalled => $"{signals.Received} was received",
            RunEnd.ReplayEnded => $"the replay's {replay!.Frames.Count} frames were played",
            _ => "the window was closed",
        };
        engine.Log.Line("Hookblade quit: " + how + ".");
        return code;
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
