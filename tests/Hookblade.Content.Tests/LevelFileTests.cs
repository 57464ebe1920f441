/*
 * Boots the game content on a headless host from small level files and checks both outcomes: a
 * faulty file stops registration with an exact message, and a good one becomes a level template.
 * The broken cases start from one valid level text and replace a fragment of it, so the expected
 * message can point at a single field. A ContentFixture supplies the folder, with titan kinds and
 * palettes added because levels are checked against them. GameContent.Register must run before
 * GameContent.Levels is read. One test goes further, loading the level scene and stepping the host
 * to see which materials are drawn.
 */
using System.Numerics;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.ContentTests;

public sealed class LevelFileTests
{
    // A small level each broken case changes one thing in.
    private const string Valid = """
        {
          "start": { "position": [0, 1, -5], "yaw": 90 },
          "objective": { "position": [0, 0, 5] },
          "titans": [{ "kind": "walker", "scale": 1, "position": [-10, 0, -10], "yaw": 0 }],
          "prompts": [{ "position": [4, 2, 0], "disappearDistance": 3.5 }],
          "trees": [{ "position": [-15, 0, 15], "height": 8 }, { "position": [14, 2, 14], "height": 6 }],
          "ground": [
            { "size": [40, 1, 40], "position": [0, -0.5, 0], "key": "ground" },
            { "size": [10, 2, 10], "position": [12, 1, 12], "key": "cliff" }
          ],
          "blocks": [
            { "size": [2, 10, 2], "position": [5, 5, 0], "hookable": true, "key": "pillar" },
            { "size": [2, 6, 2], "position": [-5, 3, 0], "rotation": [0, 45, 0], "hookable": true, "key": "pillar" },
            { "size": [3, 1, 3], "position": [0, 0.5, 10], "key": "rock" }
          ]
        }
        """;

    /// <summary>
    /// Must match the titan in Valid character for character, since Broken searches for it as text.
    /// It is the whole list there, so replacing it with nothing leaves an empty array.
    /// </summary>
    private const string TitanEntry = """{ "kind": "walker", "scale": 1, "position": [-10, 0, -10], "yaw": 0 }""";

    /// <summary>
    /// Registers the folder on a host of its own and hands back the error, so callers can compare
    /// the message. The caller keeps ownership of the content folder.
    /// </summary>
    private static JsonFileException BootFails(ContentFixture content)
    {
        using var host = new HeadlessHost();
        // Assert.Throws wants exactly this exception type, so a failure that escapes as some other
        // exception fails the test rather than passing as a refusal.
        return Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, content.Root));
    }

    /// <summary>
    /// Swaps every occurrence of the fragment. The hookable pillar text that ends in a line break
    /// occurs in blocks[0] and blocks[1], so both change and the expected error names the first.
    /// </summary>
    private static string Broken(string find, string replace)
    {
        // Replace returns the text unchanged when nothing matches, which would boot a valid level
        // under a broken case's name. The match is exact, including spaces and the line breaks
        // some fragments contain, so an edit to Valid has to be carried into the fragments.
        Assert.Contains(find, Valid, StringComparison.Ordinal);
        return Valid.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts commas between the copies but none at the ends, so the result can stand where one entry
    /// stood. The entries left in Valid still count: 1000 copies in place of the first tree, plus
    /// the second tree, make the 1001 in the expected error.
    /// </summary>
    private static string Many(string entry, int count) => string.Join(", ", Enumerable.Repeat(entry, count));

    /// <summary>
    /// Each row holds a label, the file text and the expected error without its leading file name.
    /// Positions follow from Valid: the field is 40 wide around 0, so it ends at 20, and its top is
    /// -0.5 + 0.5 = 0; the terrace covers 7 to 17 in x and z, with its top at 1 + 1 = 2. In the
    /// hook-range row the block's bottom is at 125 - 5 = 120, and the nearest ground is the
    /// terrace, 118 below, 1 away in x and 6 in z, which makes 118.2.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "no titans", Broken(TitanEntry, ""), "titans: expected at least one titan, got none" },
        { "no titans member", Broken($"\"titans\": [{TitanEntry}],", ""), "titans: expected at least one titan, got none" },
        { "too many titans", Broken(TitanEntry, Many(TitanEntry, 65)), "titans: expected at most 64 titans, got 65" },
        { "too many trees", Broken("{ \"position\": [-15, 0, 15], \"height\": 8 }", Many("{ \"position\": [-15, 0, 15], \"height\": 8 }", 1000)), "trees: expected at most 1000 trees, got 1001" },
        { "too many blocks", Broken("{ \"size\": [3, 1, 3]", Many("{ \"size\": [3, 1, 3], \"position\": [0, 0.5, 10], \"key\": \"rock\" }", 2000) + ", { \"size\": [3, 1, 3]"), "blocks: expected at most 2000 blocks, got 2003" },
        { "too many prompts", Broken("{ \"position\": [4, 2, 0], \"disappearDistance\": 3.5 }", Many("{ \"position\": [4, 2, 0], \"disappearDistance\": 3.5 }", 65)), "prompts: expected at most 64 prompts, got 65" },
        { "objective off the field", Broken("[0, 0, 5]", "[0, 0, 50]"), "objective.position: expected a point on a ground top, got [0, 0, 50], with no ground under it" },
        { "objective in the air", Broken("[0, 0, 5]", "[0, 6, 5]"), "objective.position: expected a point on a ground top, got [0, 6, 5], 6 units above the top at 0" },
        { "objective sunk in the ground", Broken("[0, 0, 5]", "[0, -0.8, 5]"), "objective.position: expected a point on a ground top, got [0, -0.8, 5], 0.8 units below the top at 0" },
        { "value over several lines", Broken("\"yaw\": 90", "\"yaw\": [\n    90\n  ]"), "start.yaw: expected a number, got [ 90 ]" },
        {
            "unknown member", Broken("\"yaw\": 90", "\"yaw\": 90, \"facing\": 1"),
            "start.facing: expected one of \"position\", \"yaw\", got the unknown member \"facing\""
        },
        {
            "member of a later format", Broken("\"objective\"", "\"palette\": \"dusk\", \"objective\""),
            "palette: expected one of \"start\", \"ground\", \"blocks\", \"objective\", \"titans\", \"prompts\", \"trees\", \"palettes\", \"weakSpotPrompt\", got the unknown member \"palette\""
        },
        { "weak-spot prompt not a flag", Broken("\"objective\"", "\"weakSpotPrompt\": \"yes\", \"objective\""), "weakSpotPrompt: expected true or false, got \"yes\"" },
        { "weak-spot prompt null", Broken("\"objective\"", "\"weakSpotPrompt\": null, \"objective\""), "weakSpotPrompt: expected true or false, got null" },
        {
            "weak-spot prompt without titans", Broken("\"titans\": [{ \"kind\": \"walker\", \"scale\": 1, \"position\": [-10, 0, -10], \"yaw\": 0 }],", "\"weakSpotPrompt\": true,"),
            "titans: expected at least one titan, got none"
        },
        { "missing required member", Broken(", \"yaw\": 90", ""), "start.yaw: expected a number, got nothing" },
        { "missing start point", Broken("\"start\": { \"position\": [0, 1, -5], \"yaw\": 90 },", ""), "start: expected an object, got nothing" },
        { "missing required member in a list", Broken("\"size\": [3, 1, 3], ", ""), "blocks[2].size: expected an array of 3 numbers, got nothing" },
        { "wrong type", Broken("\"hookable\": true, \"key\": \"pillar\" },\n", "\"hookable\": \"yes\", \"key\": \"pillar\" },\n"), "blocks[0].hookable: expected true or false, got \"yes\"" },
        { "short vector", Broken("[0, 0.5, 10]", "[0, 0.5]"), "blocks[2].position: expected an array of 3 numbers, got [0, 0.5]" },
        { "null", Broken("\"objective\": { \"position\": [0, 0, 5] }", "\"objective\": { \"position\": null }"), "objective.position: expected an array of 3 numbers, got null" },
        { "non-finite size", Broken("[2, 10, 2]", "[2, 1e39, 2]"), "blocks[0].size: expected finite numbers, got [2, Infinity, 2]" },
        { "negative size", Broken("[3, 1, 3]", "[3, -1, 3]"), "blocks[2].size: expected sizes above 0, got [3, -1, 3]" },
        { "colour given in place of a key", Broken("\"key\": \"rock\"", "\"color\": [0.4, 0.4, 0.4]"), "blocks[2].color: expected one of \"hookable\", \"size\", \"position\", \"rotation\", \"key\", \"scroll\", got the unknown member \"color\"" },
        { "key no palette gives", Broken("\"key\": \"rock\"", "\"key\": \"lava\""), "blocks[2].key: expected a colour key that palettes/canyon.json gives, got \"lava\", which it lacks" },
        { "empty key", Broken("\"key\": \"cliff\"", "\"key\": \"\""), "ground[1].key: expected a colour key, got \"\"" },
        { "empty palette list", Broken("\"objective\"", "\"palettes\": [], \"objective\""), "palettes: expected at least one palette name (or no list, for every palette), got none" },
        {
            "unknown palette", Broken("\"objective\"", "\"palettes\": [\"snow\", \"lava\"], \"objective\""),
            "palettes[1]: expected one of \"canyon\", \"meadow\", \"mist\", \"snow\", got \"lava\""
        },
        {
            "tower without blows", Broken("\"position\": [0, 0, 5] }", "\"position\": [0, 0, 5], \"blowsPerPart\": 0 }"),
            "objective.blowsPerPart: expected a whole number from 1 to 10, got 0"
        },
        { "non-finite scroll", Broken("\"key\": \"ground\"", "\"key\": \"ground\", \"scroll\": { \"u\": 1e39, \"v\": 0 }"), "ground[0].scroll.u: expected a finite number, got Infinity" },
        {
            "no ground", Broken("{ \"size\": [40, 1, 40], \"position\": [0, -0.5, 0], \"key\": \"ground\" },\n    { \"size\": [10, 2, 10], \"position\": [12, 1, 12], \"key\": \"cliff\" }", ""),
            "ground: expected at least one box, got none"
        },
        { "member given twice", Broken("\"hookable\": true, \"key\": \"pillar\" },\n", "\"hookable\": true, \"hookable\": false, \"key\": \"pillar\" },\n"), "blocks[0].hookable: expected the member \"hookable\" once, got it 2 times" },
        {
            "start inside a terrace", Broken("[0, 1, -5]", "[12, 1, 12]"),
            "start.position: expected a point on or above the ground, got [12, 1, 12], inside ground[1] whose top is at 2"
        },
        {
            "start over nothing", Broken("[0, 1, -5]", "[30, 1, 0]"),
            "start.position: expected a point on or above the ground, got [30, 1, 0], with no ground under it"
        },
        { "negative prompt distance", Broken("\"disappearDistance\": 3.5", "\"disappearDistance\": -1"), "prompts[0].disappearDistance: expected a number above 0, got -1" },
        { "zero prompt distance", Broken("\"disappearDistance\": 3.5", "\"disappearDistance\": 0"), "prompts[0].disappearDistance: expected a number above 0, got 0" },
        { "non-finite prompt distance", Broken("\"disappearDistance\": 3.5", "\"disappearDistance\": 1e39"), "prompts[0].disappearDistance: expected a finite number, got Infinity" },
        { "prompt without a distance", Broken(", \"disappearDistance\": 3.5", ""), "prompts[0].disappearDistance: expected a number, got nothing" },
        { "non-finite prompt position", Broken("[4, 2, 0]", "[4, -1e39, 0]"), "prompts[0].position: expected finite numbers, got [4, -Infinity, 0]" },
        { "unknown tree member", Broken("\"height\": 8 }", "\"height\": 8, \"kind\": \"oak\" }"), "trees[0].kind: expected one of \"position\", \"height\", got the unknown member \"kind\"" },
        { "tree without a height", Broken(", \"height\": 6", ""), "trees[1].height: expected a number, got nothing" },
        { "tree too short", Broken("\"height\": 8", "\"height\": 1.5"), "trees[0].height: expected a height from 2 to 40, got 1.5" },
        { "tree too tall", Broken("\"height\": 8", "\"height\": 41"), "trees[0].height: expected a height from 2 to 40, got 41" },
        { "non-finite tree height", Broken("\"height\": 8", "\"height\": 1e39"), "trees[0].height: expected a finite number, got Infinity" },
        {
            "tree inside a terrace", Broken("[14, 2, 14]", "[14, 1, 14]"),
            "trees[1].position: expected a point on or above the ground, got [14, 1, 14], inside ground[1] whose top is at 2"
        },
        { "tree over nothing", Broken("[-15, 0, 15]", "[-25, 0, 15]"), "trees[0].position: expected a point on or above the ground, got [-25, 0, 15], with no ground under it" },
        {
            "hookable block out of hook range", Broken("[5, 5, 0]", "[5, 125, 0]"),
            "blocks[0]: expected a hookable block within 100 units of the ground, got one 118.2 units away"
        },
    };

    /// <summary>
    /// Comparing the whole message pins the field path, the rule and the value quoted back, so
    /// rewording an error in the loader means updating its row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_stops_the_boot_with_its_own_error(string fault, string file, string error)
    {
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", file);

        // The label stands on both sides so that a failed comparison shows which row broke; it is
        // not part of the error itself.
        Assert.Equal($"{fault}: levels/level01.json: {error}", $"{fault}: {BootFails(content).Message}");
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        // Cuts the closing brace off Valid and appends a second trees list. Each entry takes 43
        // characters with its separator, so 100,000 of them make about 4.3 million, just past
        // 4,194,304. The text also repeats a member and exceeds the tree limit, so getting the
        // size error shows that the size is checked first.
        var huge = Valid.TrimEnd()[..^1] + ", \"trees\": [" + Many("{ \"position\": [-15, 0, 15], \"height\": 8 }", 100_000) + "] }";
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", huge);

        // Length counts characters, which equals the byte count here because the text is plain
        // ASCII and File.WriteAllText adds no byte-order mark.
        Assert.Equal($"levels/level01.json: expected a file of at most 4 MB (4194304 bytes), got {huge.Length} bytes", BootFails(content).Message);
    }

    [Fact]
    public void A_folder_in_place_of_a_content_file_is_refused()
    {
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", Valid);
        // The fixture's constructor has already written the sound file, and a directory cannot be
        // created while a file holds its name, so the file goes first.
        File.Delete(Path.Combine(content.Root, "sounds", "sounds.json"));
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds", "sounds.json"));

        Assert.Equal("sounds/sounds.json: expected a file, got a folder", BootFails(content).Message);
    }

    [Fact]
    public void A_syntax_error_names_its_line_and_position()
    {
        // Without the comma after the start object, the parser trips on the quote that opens
        // "objective". That is the third character of the third line, so the message counts both
        // lines and positions from 1.
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", Broken("\"yaw\": 90 },", "\"yaw\": 90 }"));

        Assert.Equal("levels/level01.json: line 3, position 3: invalid JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'.", BootFails(content).Message);
    }

    /// <summary>
    /// The number is read from the digits, not from the position in the list: level1.json counts as
    /// number 1 again where 2 is due. The name's case matters too, since Level02.json is taken as
    /// having no number.
    /// </summary>
    [Theory]
    [InlineData("level02.json", "levels/level02.json: expected level number 1 (levels/level01.json; levels are numbered from 1 without gaps), got number 2")]
    [InlineData("level01.json,level03.json", "levels/level03.json: expected level number 2 (levels/level02.json; levels are numbered from 1 without gaps), got number 3")]
    [InlineData("level01.json,level1.json", "levels/level1.json: expected level number 2 (levels/level02.json; levels are numbered from 1 without gaps), got number 1")]
    [InlineData("level01.json,Level02.json", "levels/Level02.json: expected level number 2 (levels/level02.json; levels are numbered from 1 without gaps), got a name without a level number")]
    public void Level_files_are_numbered_from_one_without_gaps(string names, string error)
    {
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes();
        // Each file holds the same valid level, so the names are the one thing that can be
        // refused.
        foreach (var name in names.Split(','))
        {
            content.Write("levels/" + name, Valid);
        }

        Assert.Equal(error, BootFails(content).Message);
    }

    [Fact]
    public void A_folder_without_levels_stops_the_boot()
    {
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes();

        // Only the start is compared, because the message goes on after "in " with text that this
        // test leaves open.
        Assert.StartsWith("levels: expected level files levels/level01.json, … in ", BootFails(content).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_becomes_a_template_of_solid_boxes_with_its_start_point()
    {
        // Editors may save with a byte-order mark; designers write comments and leave trailing commas.
        var file = "\uFEFF// practice\n" + Broken("\"key\": \"rock\" }", "\"key\": \"rock\" },").Replace("[0, 0, 5] }", "[0, 0, 5], \"blowsPerPart\": 3 }", StringComparison.Ordinal)
            .Replace("\"objective\"", "\"weakSpotPrompt\": true, \"objective\"", StringComparison.Ordinal);
        // The second level is the plain text without the additions, which gives the weak-spot
        // check below a level to compare with.
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", file).Write("levels/level02.json", Valid);
        using var host = new HeadlessHost();

        GameContent.Register(host.Engine, content.Root);

        var levels = GameContent.Levels;
        // Templates come in level number order and take their names from the files, without the
        // extension.
        Assert.Equal(["level01", "level02"], levels.Select(l => l.Name));
        var level = levels[0];
        Assert.True(level.IsTemplate);
        var start = level.Transform.Find(LevelTemplates.StartPointName)!;
        Assert.Same(level.Transform, start.Parent);
        Assert.Equal(new Vector3(0f, 1f, -5f), start.Position);
        // A yaw of 90 degrees turns the start point to face along +X. The comparison is rounded to
        // 5 decimals because the rotation goes through trigonometry.
        Assert.Equal(Vector3.UnitX.X, start.Forward.X, 5);

        var blocks = level.Transform.Find(LevelTemplates.BlocksName)!;
        // Boxes are named after their path in the file, the same form the error messages use, so a
        // child can be looked up by its index in the list.
        var pillar = blocks.Find("blocks[0]")!.Object;
        var rock = blocks.Find("blocks[2]")!.Object;
        Assert.Equal(LevelTemplates.HookableTag, pillar.Tag);
        Assert.NotEqual(LevelTemplates.HookableTag, rock.Tag);
        // Angles read back from a rotation carry rounding errors, so they are compared by distance
        // instead of exactly.
        Assert.Equal(new Vector3(0f, 45f, 0f), Rotations.ToEuler(blocks.Find("blocks[1]")!.Rotation), new Vector3Near(1e-3f));

        var solid = host.Engine.Physics.Layers.IndexOf(GameLayers.Solid);
        var boxes = new List<BoxCollider>();
        var tower = level.Transform.Find(LevelTemplates.TowerName)!;
        foreach (var group in new[] { level.Transform.Find(LevelTemplates.GroundName)!, blocks, tower })
        {
            // A fresh list for each group keeps the total right whether or not the call empties
            // the list it is given.
            var found = new List<BoxCollider>();
            group.Object.GetComponentsInChildren(found);
            boxes.AddRange(found);
        }

        // Ground, blocks and the tower's five breakable parts.
        Assert.Equal(2 + 3 + 5, boxes.Count);
        // Ground, blocks and tower parts must share the solid layer, whether or not they are
        // hookable; hookability is carried by the tag instead.
        Assert.All(boxes, b => Assert.Equal(solid, b.Object.Layer));
        Assert.Equal(new Vector3(2f, 10f, 2f), pillar.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(0f, 0f, 5f), tower.Position);
        // Five parts come from the tower's builder, while 3 is the blowsPerPart value written into
        // the file above.
        Assert.Equal((5, 3), (tower.Object.GetComponent<ProtectObjective>()!.parts.Length, tower.Object.GetComponent<ProtectObjective>()!.blowsPerPart));

        // The prompt: a clone of the tap prompt where the file puts it, going at the file's distance.
        var prompt = level.Transform.Find(LevelTemplates.PromptsName)!.Find("prompts[0]")!;
        Assert.Equal(new Vector3(4f, 2f, 0f), prompt.Position);
        Assert.Equal(3.5f, prompt.Object.GetComponent<TapHereMessage>()!.disappearDistance);

        // The weak-spot prompt only where the file asks for it.
        Assert.NotNull(level.Transform.Find(LevelTemplates.PromptsName)!.Find(LevelTemplates.WeakSpotPromptName)!.Object.GetComponent<WeakSpotPrompt>());
        // The second level still has its prompts group, because Valid lists an ordinary prompt;
        // just the weak-spot child is missing from it.
        Assert.Null(levels[1].Transform.Find(LevelTemplates.PromptsName)!.Find(LevelTemplates.WeakSpotPromptName));

        // Each box asks the skin for its key's material; the skin picks from every palette when the file names none.
        var element = pillar.GetComponent<LevelSkinElement>()!;
        Assert.Equal(("pillar", false), (element.colorKey, element.forceSingle));
        Assert.Same(pillar.GetComponent<MeshRenderer>(), element.target);
        Assert.Equal("rock", rock.GetComponent<LevelSkinElement>()!.colorKey);
        // The file lists no palettes, so the skin gets all four shipped ones: canyon, meadow, mist
        // and snow.
        Assert.Equal(4, level.GetComponent<LevelSkin>()!.palettes.Length);
    }

    [Fact]
    public void A_level_naming_palettes_picks_only_from_them_and_each_must_give_its_keys()
    {
        var snowOnly = Broken("\"objective\"", "\"palettes\": [\"snow\"], \"objective\"");
        using (var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", snowOnly))
        using (var host = new HeadlessHost())
        {
            GameContent.Register(host.Engine, content.Root);
            // The fixture ships every palette, so finding a single one here comes from the level's
            // own list and not from what the folder holds.
            var snow = Assert.Single(GameContent.Levels[0].GetComponent<LevelSkin>()!.palettes);
            // The 2 is the number of rock materials in the shipped snow palette, so changing that
            // file's rocks means changing this check.
            Assert.Contains(snow.materials, c => c.key == "rock" && c.materials.Length == 2);
        }

        // Snow without rocks: the level that asks for them is refused, however many other palettes have them.
        var snowFile = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "palettes/snow.json"));
        // Relies on the shipped file keeping the whole rock entry on one line, so that dropping
        // the line drops the entry and nothing else. Single throws if the key is found on no line
        // or on several.
        var rockLine = snowFile.Split('\n').Single(l => l.Contains("\"key\": \"rock\"", StringComparison.Ordinal));
        // The edited palette is written after the shipped ones, since the later write replaces the
        // earlier file of the same name.
        using var broken = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("palettes/snow.json", snowFile.Replace(rockLine, "", StringComparison.Ordinal)).Write("levels/level01.json", snowOnly);
        Assert.Equal("levels/level01.json: blocks[2].key: expected a colour key that palettes/snow.json gives, got \"rock\", which it lacks", BootFails(broken).Message);
    }

    [Fact]
    public void A_loaded_level_dresses_its_tower_titans_and_trees_from_its_palette_and_leaves_fixed_looks_alone()
    {
        // The hunter goes in front of the existing walker, so both titan kinds and their separate
        // skin keys are covered. Naming one palette makes the outcome predictable, as the skin has
        // no other to pick.
        var file = Broken("\"objective\"", "\"palettes\": [\"meadow\"], \"objective\"")
            .Replace("\"titans\": [", "\"titans\": [{ \"kind\": \"hunter\", \"scale\": 0.8, \"position\": [10, 0, -12], \"yaw\": 0 }, ", StringComparison.Ordinal);
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", file);
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine, content.Root);
        // Registration alone yields templates. Loading the scene and then stepping the host
        // produces the level instance whose skin and materials are inspected below.
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(3);

        var level = Game.instance!.levelInstance!;
        var meadow = level.GetComponent<LevelSkin>()!.palette!;
        // Gives the alternatives a key offers. The skin may draw any one of them, so the checks
        // below ask for membership and not for a particular material. Single throws if the palette
        // lacks the key.
        Material[] Of(string key) => meadow.materials.Single(c => c.key == key).materials;
        Material? Drawn(Transform at) => at.Object.GetComponent<Renderer>()!.DrawnMaterial;
        var renderers = new List<Renderer>();

        // The tower: one stone for every stone piece, trim and roof of their own keys, door and windows as built.
        var tower = level.Transform.Find(LevelTemplates.TowerName)!;
        tower.Object.GetComponentsInChildren(renderers);
        // The plinth's material serves as the reference for the other stone pieces. Assert.Same
        // then compares object identity, so two different stones from the same key would not pass.
        var stone = Drawn(tower.Find("Tower Plinth")!);
        Assert.Contains(stone, Of(TowerBuilder.StoneKey));
        Assert.All(renderers.Where(r => r.Object.Name is "Tower Lower Wall" or "Tower Upper Wall" or "Merlon"), r => Assert.Same(stone, r.DrawnMaterial));
        // Trim pieces are held to a looser rule than stone: each must draw some material of the
        // trim key, but they need not share one.
        Assert.All(renderers.Where(r => r.Object.Name is "Step" or "Band" or "Slab"), r => Assert.Contains(r.DrawnMaterial, Of(TowerBuilder.TrimKey)));
        Assert.Contains(Drawn(tower.Find("Tower Spire")!.Find("Roof")!), Of(TowerBuilder.RoofKey));
        // These parts are recognised as undressed by their material's name, which begins with
        // "Tower ".
        Assert.All(renderers.Where(r => r.Object.Name is "Door" or "Window"), r => Assert.StartsWith("Tower ", r.DrawnMaterial!.Name, StringComparison.Ordinal));

        // Titans by their kind's key; the weak spot's marker keeps its glow.
        var titans = new List<Titan>();
        level.GetComponentsInChildren(titans);
        Assert.Equal(2, titans.Count);
        foreach (var titan in titans)
        {
            // The kind is read from the object's name, and it decides which skin key the titan
            // must have been dressed from.
            var kind = titan.Object.Name.Contains("hunter", StringComparison.Ordinal) ? "hunter" : "walker";
            Assert.Contains(titan.meshTitan!.DrawnMaterial, Of(TitanRigBuilder.SkinKey(kind)));
            // The list still holds the tower's renderers, which do wear palette materials and
            // would fail the check below.
            renderers.Clear();
            // Inactive children are included so that a part of the marker that is switched off
            // gets checked as well.
            titan.Object.GetComponentInChildren<TargetIndicator>()!.Object.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.NotEmpty(renderers);
            // Looks through every key of the palette, so the marker may not draw a material from
            // any of them.
            Assert.All(renderers, r => Assert.DoesNotContain(meadow.materials, c => c.materials.Contains(r.DrawnMaterial)));
        }

        // A titan's death fade recolours its own copy: the palette's material, shared by the titans of its key, stays put.
        var skin = titans[0].meshTitan!;
        // The shared material and its colour are taken before Material is touched, so that the
        // later comparison looks at the palette's own object and not at the titan's copy.
        var shared = skin.DrawnMaterial!;
        var before = shared.GetColor(Material.ColorProperty);
        skin.Material!.SetColor(Material.ColorProperty, Color.Black);
        Assert.Equal(before, shared.GetColor(Material.ColorProperty));

        // Trees: the foliage of one draw, the trunk in bark, grown to the file's height.
        var trees = level.Transform.Find(LevelTemplates.TreesName)!;
        Assert.Equal(2, trees.ChildCount);
        var tree = trees.Find("trees[0]")!;
        Assert.Equal(new Vector3(-15f, 0f, 15f), tree.Position);
        // The tree is built at TreeBuilder.Height and then scaled, so a scale of 8 / Height gives
        // the 8 units the file asks for.
        Assert.Equal(8f / TreeBuilder.Height, tree.LocalScale.Y, 5);
        var foliage = Drawn(tree.Find("Foliage 0")!);
        Assert.Contains(foliage, Of(TreeBuilder.FoliageKey));
        // Two separate foliage pieces must hold the same object; drawing a material for each piece
        // would mix shades within one tree.
        Assert.Same(foliage, Drawn(tree.Find("Foliage 2")!));
        Assert.Contains(Drawn(tree.Find(TreeBuilder.TrunkName)!), Of(TreeBuilder.BarkKey));

        // The camera cut to when the tower falls shows this palette's sky, not the one it was built with.
        var towerView = tower.Find(TowerBuilder.CameraName)!;
        // The camera's object is switched on first, as happens when the view cuts to it, and the
        // colour is read afterwards.
        towerView.Object.SetActive(true);
        Assert.Equal(meadow.skyColor, towerView.Object.GetComponent<Camera>()!.BackgroundColor);
        // Comes last so that it covers the whole run: registration, scene load, dressing and the
        // camera switch.
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie within the tolerance of each other. Such equality
    /// does not carry over from pair to pair, so it suits a single comparison and not the keys of a
    /// set or dictionary.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equal items must have equal hash codes. Any hash made from the coordinates could differ
        /// for two vectors within the tolerance, so a constant is the value that keeps the rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
