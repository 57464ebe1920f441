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

    /// <summary>Runs the game; 0 on a normal end, 1 when the game failed, 2 for bad input.</summary>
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

        var scene = options.Scene ?? GameContent.FirstScene;
        if (!engine.Scenes.IsRegistered(scene))
        {
            errors.WriteLine($"error: no scene is named '{scene}'. Known scenes: {string.Join(", ", engine.Scenes.SceneNames)}.");
            return 2;
        }

        if (options.Size is var (width, height))
        {
            engine.Screen.Resize(width, height);
        }

        engine.Scenes.Load(scene);
        try
        {
            if (options.Headless)
            {
                HeadlessLoop.Run(engine, options.Seconds);
                return 0;
            }

            return WindowedRun.Run(engine, options, errors);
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
}
