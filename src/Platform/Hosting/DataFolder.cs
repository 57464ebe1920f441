namespace Hookblade.Platform.Hosting;

/// <summary>
/// The one folder that holds all user data: preferences, settings, logs, the analytics journal and the
/// application data path.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "HOOKBLADE_DATA_DIR";

    private DataFolder(string root) => Root = root;

    public string Root { get; }

    public string PreferencesFile => Path.Combine(Root, "preferences.json");

    /// <summary>The player's settings for this machine (the window's place, later sound), apart from the profile.</summary>
    public string SettingsFile => Path.Combine(Root, "settings.json");

    public string LogsFolder => Path.Combine(Root, "logs");

    public string AnalyticsJournal => Path.Combine(Root, "analytics", "events.jsonl");

    public string DataPath => Path.Combine(Root, "Data");

    /// <summary>
    /// The folder from the command line, else from <c>$HOOKBLADE_DATA_DIR</c>, else the user data folder.
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment)
    {
        if (commandLine is not null)
        {
            return Path.GetFullPath(commandLine);
        }

        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg)
        {
            return Path.Combine(Path.GetFullPath(xdg), "Hookblade");
        }

        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Hookblade");
    }

    /// <summary>Creates the folder and its parts and proves it can be written to.</summary>
    /// <exception cref="IOException">The folder cannot be created or written; the message names it.</exception>
    public static DataFolder Open(string root)
    {
        var folder = new DataFolder(root);
        try
        {
            Directory.CreateDirectory(folder.LogsFolder);
            Directory.CreateDirectory(Path.GetDirectoryName(folder.AnalyticsJournal)!);
            Directory.CreateDirectory(folder.DataPath);
            var probe = Path.Combine(root, ".write-test");
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder '{root}' cannot be written: {e.Message}", e);
        }

        return folder;
    }
}
