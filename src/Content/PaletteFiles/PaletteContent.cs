using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Rendering;

namespace Hookblade.Content.PaletteFiles;

/// <summary>A palette read from its file: its name (the file's), the file it came from and the asset skins pick.</summary>
public sealed record Palette(string Name, string File, LevelPalette Asset)
{
    public bool HasKey(string key) => Asset.materials.Any(c => c.key == key);
}

/// <summary>
/// Reads the palettes (<c>palettes/&lt;name&gt;.json</c>) once per run and makes their materials and textures,
/// which every level dressed in a palette shares.
/// </summary>
public static class PaletteContent
{
    public const string Folder = "palettes";

    /// <summary>
    /// How far (<see cref="ColorDifference.Cie76"/>) every titan skin keeps from the runner's uniform, so the two never
    /// read as one: skins about 30 from a red uniform were taken for the runner's own colour in play.
    /// </summary>
    public const float RunnerContrast = 50f;

    private const string FileExtension = ".json";

    // Each material is made (and its texture drawn) at load.
    private const int MaxKeys = 256;
    private const int MaxMaterials = 64;

    /// <summary>Reads and checks every palette, in the ordinal order of the names.</summary>
    public static IReadOnlyList<Palette> Load(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var files = content.List(Folder, "*" + FileExtension);
        if (files.Count == 0)
        {
            throw new JsonFileException(Folder, "", $"expected palettes {Folder}/<name>.json in {content.Resolve(Folder)}, got none");
        }

        return files.Select(file =>
        {
            var palette = content.Read<PaletteFile>(file);
            Check(new JsonChecks(file), palette);
            var name = Path.GetFileNameWithoutExtension(file);
            return new Palette(name, file, Build(name, palette));
        }).ToArray();
    }

    private static void Check(JsonChecks checks, PaletteFile palette)
    {
        checks.Color("fogColor", palette.FogColor);
        checks.Color("skyColor", palette.SkyColor);
        checks.AtMost("materials", palette.Materials.Length, MaxKeys, "colour keys");
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < palette.Materials.Length; i++)
        {
            var entry = palette.Materials[i];
            var path = $"materials[{i}]";
            checks.Require(entry.Key.Length > 0, path + ".key", "a colour key", "\"\"");
            checks.Require(first.TryAdd(entry.Key, i), path + ".key", "a key given once", $"\"{entry.Key}\" again (first at materials[{first.GetValueOrDefault(entry.Key)}])");
            checks.Require(entry.Materials.Length > 0, path + ".materials", "at least one material", "none");
            checks.AtMost(path + ".materials", entry.Materials.Length, MaxMaterials, "materials");
            for (var m = 0; m < entry.Materials.Length; m++)
            {
                var material = entry.Materials[m];
                var at = $"{path}.materials[{m}]";
                checks.Color(at + ".color", material.Color);
                checks.Color(at + ".emission", material.Emission);
                if (TitanRigBuilder.IsSkinKey(entry.Key))
                {
                    var difference = ColorDifference.Cie76(material.Color, PlayerRigBuilder.Uniform);
                    checks.Require(
                        difference >= RunnerContrast,
                        at + ".color",
                        $"a titan skin at least {JsonChecks.Show(RunnerContrast)} from the runner's uniform {JsonChecks.Show(PlayerRigBuilder.Uniform)}",
                        $"{JsonChecks.Show(material.Color)}, {difference.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} from it");
                }
                if (material.Texture is { } texture)
                {
                    checks.Require(PaletteTextures.Patterns.Contains(texture.Pattern), at + ".texture.pattern", JsonChecks.OneOf(PaletteTextures.Patterns), $"\"{texture.Pattern}\"");
                    checks.Color(at + ".texture.shade", texture.Shade);
                }
            }
        }
    }

    private static LevelPalette Build(string name, PaletteFile file) => new()
    {
        fogColor = file.FogColor,
        skyColor = file.SkyColor,
        materials = [.. file.Materials.Select(entry => new LevelPalette.LevelColor
        {
            key = entry.Key,
            materials = [.. entry.Materials.Select((m, i) => Material($"{name} {entry.Key} {i}", m))],
        })],
    };

    private static Material Material(string name, PaletteMaterialFile file) => new(name, file.Color)
    {
        Emission = file.Emission,
        MainTexture = file.Texture is { } t ? PaletteTextures.Make(name, t.Pattern, t.Shade) : null,
    };
}
