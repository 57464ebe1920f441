/*
 * Puts a "$schema" member into each kind of JSON file and reads the file with the game's own
 * readers. Replays and settings are written out by the test, while levels, palettes, sounds and
 * tuning are copies of the shipped files with the member spliced in. Those copies are read by
 * GameContent.Register, which throws a JsonFileException on a member it does not know. The last
 * test shows that limit: the same member one level down is refused.
 */
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;
using Hookblade.Platform.Storage;

namespace Hookblade.EndToEnd.Tests;

/// <summary>Every kind of JSON file the game reads may name its schema in a top-level "$schema", which the game ignores.</summary>
public sealed class SchemaMemberTests : IDisposable
{
    /// <summary>
    /// The text ends in a comma, so it can go straight after an opening brace, but only where
    /// another member follows.
    /// </summary>
    private const string Schema = "\"$schema\": \"https://schemas.hookblade.test/file.json\",";

    private readonly string folder = Directory.CreateTempSubdirectory("hb-schema-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("palettes/meadow.json")]
    [InlineData("sounds/sounds.json")]
    [InlineData("tuning/titans/walker.json")]
    [InlineData("replay")]
    [InlineData("profile or settings")]
    public void A_file_naming_its_schema_reads_as_it_would_without(string kind)
    {
        switch (kind)
        {
            case "replay":
                var replay = Path.Combine(folder, "run.json");
                // Three dollar signs are needed because the JSON itself holds two closing braces
                // in a row, which would clash with a value marked by two.
                File.WriteAllText(replay, $$$"""
                    { {{{Schema}}} "version": 1, "seed": 4, "level": 1, "screen": {"width": 540, "height": 960, "density": 1},
                      "profile": {"ints": {"user_level": 2}}, "frames": [{"time": 0.02, "pointer": [3, 4]}] }
                    """);
                var read = ReplayFile.Read(replay);
                Assert.Equal((4, 2, 1), (read.Seed, read.Profile["user_level"].Int, read.Frames.Count));
                break;

            case "profile or settings":
                var store = Path.Combine(folder, "settings.json");
                File.WriteAllText(store, $$"""{ {{Schema}} "ints": {"keyboard_steering": 1}, "floats": {}, "strings": {} }""");
                var sink = new RecordingLogSink();
                var log = new Log();
                log.AddSink(sink);
                var loaded = new JsonPreferencesFile(store).Load(log);
                Assert.Equal((1, false), (loaded.Values["keyboard_steering"].Int, loaded.Salvaged));
                // An ignored member must leave no trace: no log entry, no salvage, and no second
                // file in the folder, such as the copy that is set aside when settings cannot be
                // read.
                Assert.Empty(sink.Entries);
                Assert.Equal([store], Directory.GetFiles(folder));
                break;

            default:
                CopyShippedContent();
                var file = Path.Combine(folder, kind);
                var text = File.ReadAllText(file);
                var open = text.IndexOf('{', StringComparison.Ordinal);
                // The member goes in right after the first brace, which opens the top-level
                // object. No assertion follows, because a reader that minded it would make
                // Register throw.
                File.WriteAllText(file, text[..(open + 1)] + " " + Schema + text[(open + 1)..]);
                using (var host = new HeadlessHost())
                {
                    GameContent.Register(host.Engine, folder);
                }

                break;
        }
    }

    [Fact]
    public void Only_the_top_level_member_is_ignored()
    {
        CopyShippedContent();
        var file = Path.Combine(folder, "levels/level01.json");
        var text = File.ReadAllText(file);
        var start = text.IndexOf("\"start\": {", StringComparison.Ordinal);
        // When the text is not found, IndexOf gives -1 and the insertion would land at position 9,
        // somewhere in the file's opening. This check stops the test first.
        Assert.True(start >= 0);
        File.WriteAllText(file, text.Insert(start + "\"start\": {".Length, " " + Schema));
        using var host = new HeadlessHost();

        var error = Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, folder));

        Assert.StartsWith("levels/level01.json: start.$schema: expected one of", error.Message);
    }

    /// <summary>
    /// Copies the shipped JSON files into the temporary folder under the same relative paths, so
    /// the tests can edit them without touching those beside the test program. Call it once per
    /// test, since File.Copy throws when the target exists.
    /// </summary>
    private void CopyShippedContent()
    {
        foreach (var sub in new[] { "levels", "palettes", "sounds", "tuning" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, sub), "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }
}
