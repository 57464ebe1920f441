/*
 * Checks that GameContent.Register rejects an oversized titan while it reads the JSON, before a
 * scene is loaded. The test edits a temporary copy of the content found beside the test binaries,
 * so the built files stay unchanged, and expects the error to name both file and field.
 */
using System.Text.RegularExpressions;
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;

namespace Hookblade.ContentTests;

public sealed partial class TitanScaleTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hb-titan-scale-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_titan_too_wide_for_any_navigation_mesh_is_refused_when_content_loads_not_when_its_level_does()
    {
        foreach (var sub in new[] { "levels", "palettes", Path.Combine("tuning", "titans") })
        {
            // For tuning/titans this also creates the missing parent folder.
            var to = Directory.CreateDirectory(Path.Combine(folder, sub)).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, sub), "*.json"))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }

        var level = Path.Combine(folder, "levels", "level01.json");
        // Replace changes each match in the file, yet the error is expected at index 0, the first
        // titan.
        File.WriteAllText(level, Scale().Replace(File.ReadAllText(level), "\"scale\": 2"));
        using var host = new HeadlessHost();

        var error = Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, folder));
        Assert.StartsWith("levels/level01.json: titans[0].scale:", error.Message, StringComparison.Ordinal);
    }

    [GeneratedRegex("\"scale\": [0-9.]+")]
    private static partial Regex Scale();
}
