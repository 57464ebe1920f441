/*
 * Checks palette files by booting the shipped practice level against one palette written for the
 * test. A broken palette must stop registration, with an error that names the palette's field or,
 * when a key is absent, the place in the level that asks for it. A good palette must become
 * materials attached to the level's skin, with its pattern texture already generated. The broken
 * cases replace a fragment of one valid text, so they depend on the wording of that text and on
 * the order of entries in the shipped level.
 */
using Hookblade.Content;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;
using Hookblade.Platform.Rendering;

namespace Hookblade.ContentTests;

public sealed class PaletteFileTests
{
    /// <summary>
    /// The real level is used so that the palette is tested against the keys an actual level needs.
    /// Expected paths such as blocks[5] and titans[0] follow its order, so rearranging that file
    /// changes them.
    /// </summary>
    private static readonly string Level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels/level01.json"));

    // Every key the practice level asks for (its boxes, tower, titans and trees), rocks in three materials, water with a pattern.
    private const string Valid = """
        {
          "fogColor": [0.7, 0.8, 0.9],
          "skyColor": [0.6, 0.7, 0.9],
          "materials": [
            { "key": "ground", "materials": [{ "color": [0.4, 0.6, 0.3] }] },
            { "key": "cliff", "materials": [{ "color": [0.5, 0.6, 0.4] }] },
            { "key": "ramp", "materials": [{ "color": [0.5, 0.5, 0.3] }] },
            { "key": "wall", "materials": [{ "color": [0.8, 0.7, 0.5] }] },
            { "key": "pillar", "materials": [{ "color": [0.7, 0.6, 0.5] }] },
            { "key": "rock", "materials": [{ "color": [0.4, 0.4, 0.4] }, { "color": [0.3, 0.3, 0.3] }, { "color": [0.5, 0.5, 0.5], "emission": [0.1, 0, 0] }] },
            { "key": "water", "materials": [{ "color": [0.5, 0.7, 0.9], "texture": { "pattern": "ripples", "shade": [0.4, 0.5, 0.7] } }] },
            { "key": "tower", "materials": [{ "color": [0.6, 0.6, 0.6] }] },
            { "key": "towerTrim", "materials": [{ "color": [0.4, 0.4, 0.4] }] },
            { "key": "towerRoof", "materials": [{ "color": [0.6, 0.2, 0.2] }] },
            { "key": "walkerTitan", "materials": [{ "color": [0.6, 0.5, 0.4] }, { "color": [0.7, 0.5, 0.4] }] },
            { "key": "hunterTitan", "materials": [{ "color": [0.7, 0.4, 0.4], "emission": [0.05, 0, 0] }] },
            { "key": "trees", "materials": [{ "color": [0.2, 0.4, 0.2] }] },
            { "key": "bark", "materials": [{ "color": [0.4, 0.3, 0.2] }] }
          ]
        }
        """;

    /// <summary>
    /// Leaves the shipped palettes out, so test.json is the one palette the level can be checked
    /// against and the one that errors name.
    /// </summary>
    private static ContentFixture Content(string palette) =>
        new ContentFixture().ShippedTitanKinds().Write("levels/level01.json", Level).Write("palettes/test.json", palette);

    /// <summary>
    /// Fails when the fragment is missing, because Replace would otherwise return the valid text
    /// and the case would test nothing.
    /// </summary>
    private static string Broken(string find, string replace)
    {
        Assert.Contains(find, Valid, StringComparison.Ordinal);
        return Valid.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, the palette text and the full error. Indexes count entries in Valid
    /// from 0: rock is materials[5], and its emissive third colour is materials[2] within it.
    /// Faults inside the palette are reported under the palette's name. A missing key is reported
    /// under the level's name, at the box, objective, titan or tree list that needs it.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPalettes => new()
    {
        { "key given twice", Broken("\"key\": \"ramp\"", "\"key\": \"ground\""), "palettes/test.json: materials[2].key: expected a key given once, got \"ground\" again (first at materials[0])" },
        { "key without materials", Broken("[{ \"color\": [0.8, 0.7, 0.5] }]", "[]"), "palettes/test.json: materials[3].materials: expected at least one material, got none" },
        { "empty key", Broken("\"key\": \"cliff\"", "\"key\": \"\""), "palettes/test.json: materials[1].key: expected a colour key, got \"\"" },
        { "no sky", Broken("\"skyColor\": [0.6, 0.7, 0.9],", ""), "palettes/test.json: skyColor: expected an array of 3 numbers, got nothing" },
        { "fog out of range", Broken("[0.7, 0.8, 0.9]", "[0.7, 1.8, 0.9]"), "palettes/test.json: fogColor: expected red, green and blue from 0 to 1, got [0.7, 1.8, 0.9]" },
        { "emission out of range", Broken("[0.1, 0, 0]", "[-0.1, 0, 0]"), "palettes/test.json: materials[5].materials[2].emission: expected red, green and blue from 0 to 1, got [-0.1, 0, 0]" },
        { "unknown pattern", Broken("\"ripples\"", "\"marble\""), "palettes/test.json: materials[6].materials[0].texture.pattern: expected one of \"ripples\", \"clouds\", got \"marble\"" },
        // A titan skin near the runner's blue, and one in the runner's blue itself.
        { "titan close to the runner", Broken("{ \"color\": [0.7, 0.5, 0.4] }", "{ \"color\": [0.3, 0.4, 0.7] }"), "palettes/test.json: materials[10].materials[1].color: expected a titan skin at least 50 from the runner's uniform [0.16, 0.34, 0.78], got [0.3, 0.4, 0.7], 22.9 from it" },
        { "titan in the runner's colour", Broken("[0.7, 0.4, 0.4], \"emission\"", "[0.16, 0.34, 0.78], \"emission\""), "palettes/test.json: materials[11].materials[0].color: expected a titan skin at least 50 from the runner's uniform [0.16, 0.34, 0.78], got [0.16, 0.34, 0.78], 0 from it" },
        { "unknown member", Broken("\"key\": \"rock\",", "\"key\": \"rock\", \"weight\": 2,"), "palettes/test.json: materials[5].weight: expected one of \"key\", \"materials\", got the unknown member \"weight\"" },
        {
            "key a level asks for missing", Broken("    { \"key\": \"pillar\", \"materials\": [{ \"color\": [0.7, 0.6, 0.5] }] },\n", ""),
            "levels/level01.json: blocks[5].key: expected a colour key that palettes/test.json gives, got \"pillar\", which it lacks"
        },
        {
            "tower key missing", Broken("    { \"key\": \"towerRoof\", \"materials\": [{ \"color\": [0.6, 0.2, 0.2] }] },\n", ""),
            "levels/level01.json: objective: expected a colour key that palettes/test.json gives, got \"towerRoof\", which it lacks"
        },
        {
            "titan skin missing", Broken("    { \"key\": \"walkerTitan\", \"materials\": [{ \"color\": [0.6, 0.5, 0.4] }, { \"color\": [0.7, 0.5, 0.4] }] },\n", ""),
            "levels/level01.json: titans[0].kind: expected a colour key that palettes/test.json gives, got \"walkerTitan\", which it lacks"
        },
        {
            "tree key missing", Broken("    { \"key\": \"trees\", \"materials\": [{ \"color\": [0.2, 0.4, 0.2] }] },\n", ""),
            "levels/level01.json: trees: expected a colour key that palettes/test.json gives, got \"trees\", which it lacks"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenPalettes))]
    public void A_broken_palette_stops_the_boot_with_its_file_and_field(string fault, string file, string error)
    {
        using var content = Content(file);
        using var host = new HeadlessHost();

        // The label is added to both sides so that a failure shows which row it came from.
        Assert.Equal($"{fault}: {error}", $"{fault}: {Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, content.Root)).Message}");
    }

    [Fact]
    public void A_folder_without_palettes_stops_the_boot()
    {
        // Built without the Content helper, which would write a palette and so create the folder's
        // first entry.
        using var content = new ContentFixture().ShippedTitanKinds().Write("levels/level01.json", Level);
        using var host = new HeadlessHost();

        // Compares the start alone, since the text after "in " is left open here.
        Assert.StartsWith("palettes: expected palettes palettes/<name>.json in ", Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, content.Root)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_palette_becomes_shared_materials_with_their_textures_made_at_load()
    {
        using var content = Content(Valid);
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine, content.Root);

        var palette = Assert.Single(GameContent.Levels[0].GetComponent<LevelSkin>()!.palettes);
        Assert.Equal(new Hookblade.Platform.Color(0.6f, 0.7f, 0.9f), palette.skyColor);
        var rocks = palette.materials.Single(c => c.key == "rock").materials;
        Assert.Equal(3, rocks.Length);
        // The third rock is the one entry of its key with an emission, so this also shows that
        // materials keep the file's order.
        Assert.Equal(new Hookblade.Platform.Color(0.1f, 0f, 0f), rocks[2].Emission);
        // An entry without a texture member gets no texture at all, not a blank one.
        Assert.Null(rocks[0].MainTexture);
        var water = palette.materials.Single(c => c.key == "water").materials[0].MainTexture!;

        // Tinted between the shade and white, and seamless, since scrolling wraps it round.
        var pixels = water.Pixels.ToArray();
        // The shade's green is 0.5 and white's is 1, so a pixel blended between them stays in that
        // range; the small margin allows for float rounding.
        Assert.All(pixels, p => Assert.InRange(p.G, 0.5f - 1e-4f, 1f + 1e-4f));
        // Green can vary by 0.5 at most, and a spread above 0.3 rules out a flat or barely visible
        // pattern that would still pass the range check.
        Assert.True(pixels.Max(p => p.G) - pixels.Min(p => p.G) > 0.3f, "the pattern shows");
        for (var y = 0; y < water.Height; y++)
        {
            // The first and last columns become neighbours when the texture repeats sideways. They
            // need not be equal, but a step of 0.15 or more in any row would show as a seam.
            Assert.True(MathF.Abs(water.GetPixel(0, y).G - water.GetPixel(water.Width - 1, y).G) < 0.15f, $"row {y} wraps");
        }
    }
}
