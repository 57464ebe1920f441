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

        if (options.Screenshot is { } shot && ScreenshotProblem(shot) is { } problem)
        {
            errors.WriteLine("error: " + problem);
            return 2;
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

        using var signals = new QuitSignals();
        using var journal = new FileAnalyticsJournal(folder.AnalyticsJournal);
        using var fileLog = new FileLogSink(Path.Combine(folder.LogsFolder, "hookblade.log"));
        using var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Preferences = new JsonPreferencesFile(folder.PreferencesFile),
            AnalyticsJournal = journal,
            DataPath = folder.DataPath,
            LogSinks = [new ConsoleLogSink(), fileLog],
        });
        try
        {
            GameContent.Register(engine);
        }
        catch (ContentException e)
        {
            errors.WriteLine("error: " + e.Message);
            return 2;
        }

        if (OpenFirstScene(engine, options) is { } badScene)
        {
            errors.WriteLine("error: " + badScene);
            return 2;
        }

        try
        {
            RunEnd end;
            if (options.Headless)
            {
                LogStart(engine, folder, $"headless, screen {engine.Screen.Width}x{engine.Screen.Height}");
                if (options.Autoplay)
                {
                    PlayerBot.Attach(engine);
                }

                end = HeadlessLoop.Run(engine, options.Seconds, signals.Token);
            }
            else if (WindowedRun.Run(engine, options, folder, signals.Token, errors) is { } windowEnd)
            {
                end = windowEnd;
            }
            else
            {
                return 1;
            }

            var how = end switch
            {
                RunEnd.TimeUp => $"the timed run of {options.Seconds!.Value.ToString(CultureInfo.InvariantCulture)} s ended",
                RunEnd.Signalled => $"{signals.Received} was received",
                _ => "the window was closed",
            };
            engine.Log.Line("Hookblade quit: " + how + ".");
            return 0;
        }
        catch (Exception e)
        {
            engine.Log.Error("The game stopped on an error: " + e);
            return 1;
        }
        finally
        {
            engine.Quit();
        }
    }

    /// <summary>Sizes the screen and asks for the first scene, or the level through the game's own flow; why not, when the scene is unknown.</summary>
    internal static string? OpenFirstScene(Engine engine, CommandLine options)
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

        if (options.Level is { } level)
        {
            GameMain.Instance.GoToLevel(level);
        }
        else
        {
            engine.Scenes.Load(scene);
        }

        return null;
    }

    /// <summary>The first line of a run's log: what ran, where its data lives and what it showed on.</summary>
    public static void LogStart(Engine engine, DataFolder folder, string display) =>
        engine.Log.Line($"Hookblade {Version} started: data folder {folder.Root}, {display}.");

    /// <summary>Why a screenshot cannot be written at <paramref name="path"/>, found before the run rather than after it.</summary>
    private static string? ScreenshotProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return $"--screenshot needs a file name, but '{path}' is a folder.";
        }

        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            return $"--screenshot cannot write '{path}': the folder '{folder}' does not exist.";
        }

        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".hookblade-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot cannot write '{path}': the folder '{folder}' cannot be written ({e.Message}).";
        }

        return null;
    }
}
