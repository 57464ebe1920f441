using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;

namespace Hookblade.ContentTests;

/// <summary>
/// Every shipped content file, damaged in the ways an editor, a bad merge or a half-written save leaves one,
/// either still loads and plays or stops the boot with a content error naming that file; nothing else escapes.
/// </summary>
public sealed class ContentDamageTests
{
    private const string Marker = "@@damage@@";

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TheoryData<string> ShippedFiles() => [.. Shipped()];

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_damaged_file_plays_or_is_a_content_error_naming_it(string file)
    {
        using var content = new ContentFixture();
        foreach (var shipped in Shipped())
        {
            content.Shipped(shipped);
        }

        var original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, file));
        var failures = new List<string>();
        foreach (var (name, damaged) in Damages(original))
        {
            content.Write(file, damaged);
            try
            {
                using var host = new HeadlessHost();
                GameContent.Register(host.Engine, content.Root);

                // What loads must also play, never crash mid-level: the level itself, or else the last, which has titans of every kind.
                GameMain.Instance.currentLevel = LevelOf(file);
                host.Engine.Scenes.Load(GameMain.sceneLevel);
                host.Step(30);
            }
            catch (JsonFileException e) when (e.File == file)
            {
            }
            catch (Exception e)
            {
                failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static IEnumerable<string> Shipped() =>
        new[] { "levels", "palettes", "tuning/titans", "sounds" }.SelectMany(folder =>
            Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, folder), "*.json")
                .Select(f => folder + "/" + Path.GetFileName(f))
                .Order(StringComparer.Ordinal));

    private static int LevelOf(string file) =>
        file.StartsWith(LevelTemplates.Folder + "/", StringComparison.Ordinal)
            ? int.Parse(Path.GetFileNameWithoutExtension(file).AsSpan("level".Length), CultureInfo.InvariantCulture)
            : Shipped().Count(f => f.StartsWith(LevelTemplates.Folder + "/", StringComparison.Ordinal));

    /// <summary>The damages to one file's text, each named by what it did and where.</summary>
    private static IEnumerable<(string Name, string Text)> Damages(string text)
    {
        foreach (var fraction in new[] { 0.1, 0.5, 0.9 })
        {
            var cut = (int)(text.Length * fraction);
            yield return ($"truncated to {cut} of {text.Length} characters", text[..cut]);
        }

        foreach (var bracket in new[] { '}', ']' })
        {
            var at = text.LastIndexOf(bracket);
            yield return ($"the last '{bracket}' removed", text.Remove(at, 1));
        }

        var nodes = Walk(Parse(text));

        // Numbers: the first under each member name, so sizes, positions, scales, speeds and counts are each hit once.
        var firstNumbers = nodes.Select((n, i) => (Node: n, Index: i))
            .Where(n => n.Node.GetValueKind() == JsonValueKind.Number)
            .DistinctBy(n => MemberName(n.Node));
        foreach (var (node, index) in firstNumbers)
        {
            var value = node.GetValue<double>();
            var negative = value > 0 ? (-value).ToString(CultureInfo.InvariantCulture) : "-1";
            foreach (var (what, token) in new[] { ("huge", "1e30"), ("negative", negative), ("beyond a double", "1e999"), ("NaN", "\"NaN\"") })
            {
                yield return ($"{node.GetPath()} made {what}", Edit(text, index, n => n.ReplaceWith(Marker), token));
            }
        }

        // A value of each kind given as another kind.
        var swaps = new Dictionary<JsonValueKind, string>
        {
            [JsonValueKind.Number] = "\"7\"",
            [JsonValueKind.String] = "7",
            [JsonValueKind.True] = "\"true\"",
            [JsonValueKind.False] = "0",
            [JsonValueKind.Array] = "{}",
            [JsonValueKind.Object] = "[]",
        };
        foreach (var (kind, token) in swaps)
        {
            var index = nodes.FindIndex(n => n.Parent is not null && n.GetValueKind() == kind);
            if (index >= 0)
            {
                yield return ($"{nodes[index].GetPath()} given as {token}", Edit(text, index, n => n.ReplaceWith(Marker), token));
            }
        }

        // Members deleted: each of the root's, and the first of the first object under each member name.
        foreach (var key in nodes[0].AsObject().Select(m => m.Key))
        {
            yield return ($"{key} deleted", Edit(text, 0, n => n.AsObject().Remove(key), ""));
        }

        var firstObjects = nodes.Select((n, i) => (Node: n, Index: i))
            .Where(n => n.Node is JsonObject { Count: > 0, Parent: not null })
            .DistinctBy(n => MemberName(n.Node));
        foreach (var (node, index) in firstObjects)
        {
            var key = node.AsObject().First().Key;
            yield return ($"{node.GetPath()}.{key} deleted", Edit(text, index, n => n.AsObject().Remove(key), ""));
        }

        yield return ("an extra member at the root", Edit(text, 0, n => n.AsObject().Add("extra", 1), ""));
        var nested = nodes.FindIndex(n => n is JsonObject && n.Parent is not null);
        if (nested >= 0)
        {
            yield return ($"an extra member in {nodes[nested].GetPath()}", Edit(text, nested, n => n.AsObject().Add("extra", 1), ""));
        }
    }

    /// <summary>The text with the node at <paramref name="index"/> of a fresh parse changed, a marker left by the change replaced by a raw token.</summary>
    private static string Edit(string text, int index, Action<JsonNode> change, string token)
    {
        var root = Parse(text);
        change(Walk(root)[index]);
        return root.ToJsonString().Replace($"\"{Marker}\"", token, StringComparison.Ordinal);
    }

    private static JsonNode Parse(string text) => JsonNode.Parse(text, documentOptions: Lenient)!;

    private static List<JsonNode> Walk(JsonNode root)
    {
        var nodes = new List<JsonNode>();
        void Visit(JsonNode? node)
        {
            if (node is null)
            {
                return;
            }

            nodes.Add(node);
            IEnumerable<JsonNode?> children = node switch
            {
                JsonObject o => o.Select(m => m.Value),
                JsonArray a => a,
                _ => [],
            };
            foreach (var child in children)
            {
                Visit(child);
            }
        }

        Visit(root);
        return nodes;
    }

    // The member a value sits under, through any arrays: "size" for blocks[2].size[1].
    private static string MemberName(JsonNode node)
    {
        var at = node;
        while (at.Parent is JsonArray)
        {
            at = at.Parent;
        }

        return at.GetPropertyName();
    }
}
