/*
 * Checks how DataFolder picks its path and what opening it creates. Resolve takes the environment
 * as a lookup function, so the choice is tested from a dictionary without touching the process's
 * variables, while Open works on a real temporary folder.
 */
using Hookblade.Platform.Hosting;

namespace Hookblade.Platform.Tests.Core;

public sealed class DataFolderTests
{
    /// <summary>
    /// The first non-null column wins. The first two are used as given, while the user data folder,
    /// or its default under HOME, gets Hookblade appended.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Choices => new()
    {
        { "/cli", "/env", "/xdg", "/cli" },
        { null, "/env", "/xdg", "/env" },
        { null, null, "/xdg", "/xdg/Hookblade" },
        { null, null, null, "/home/ana/.local/share/Hookblade" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_command_line_wins_then_the_environment_then_the_user_data_folder(string? cli, string? env, string? xdg, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/ana",
        };

        Assert.Equal(expected, DataFolder.Resolve(cli, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void Opening_creates_the_parts_and_an_unwritable_folder_is_named_in_the_error()
    {
        var root = Directory.CreateTempSubdirectory("hb-data-").FullName;
        try
        {
            var folder = DataFolder.Open(Path.Combine(root, "data"));
            Assert.True(Directory.Exists(folder.LogsFolder));
            Assert.True(Directory.Exists(folder.DataPath));
            Assert.EndsWith(Path.Combine("analytics", "events.jsonl"), folder.AnalyticsJournal);

            // A folder cannot be created beneath a regular file, whatever the user's permissions,
            // so this fails even when run as root. The message must name the requested path.
            var blocker = Path.Combine(root, "file");
            File.WriteAllText(blocker, "");
            var error = Assert.Throws<IOException>(() => DataFolder.Open(Path.Combine(blocker, "data")));
            Assert.Contains(Path.Combine(blocker, "data"), error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
