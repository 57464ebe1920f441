/*
 * Runs the program once per level file, has it save a screenshot, and checks the picture's colours
 * against the palette files beside the test binaries. Sample thins the picture to a grid of
 * colours, Palettes reads the candidate sky and ground colours, and Near and SameHue decide
 * whether a pixel fits. The test passes when at least one palette explains both the upper and the
 * lower half.
 */
using System.Text.Json;
using Raylib_cs;

namespace Hookblade.Window.Tests;

/// <summary>Every level drawn at its start in the real window, dressed in one of the shipped palettes.</summary>
public sealed class LevelCapturesTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-level-captures-").FullName;

    public LevelCapturesTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// The numbers come from counting files, so five files give levels 1 to 5; this relies on the
    /// files being numbered from 1 without gaps.
    /// </summary>
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "level*.json").Length)];

    [WindowTheory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_drawn_at_its_start_in_the_sky_and_ground_of_one_palette(int level)
    {
        var shot = Path.Combine(dataDir, $"level{level}.png");
        var errors = new StringWriter();

        var code = Program.Run(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "0.6", "--seed", "5", "--screenshot", shot, "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

        // The error text is compared before the exit code, so a failing run shows its own message
        // in the test result.
        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var image = Raylib.LoadImage(shot);
        try
        {
            var pixels = Sample(image);
            Assert.True(pixels.Select(p => p.Rgb).Distinct().Count() > 20, "the capture is drawn, not blank");
            // Both counts must pass for the same palette; the sky of one with the ground of
            // another is no match. Sky is compared directly, within 0.02 or about 5 steps of 255,
            // while ground is compared by hue.
            var matched = Palettes().Where(p =>
                pixels.Count(x => x.Top && Near(x.Rgb, p.Sky, 0.02f)) > 100
                && pixels.Count(x => !x.Top && p.Ground.Any(g => SameHue(x.Rgb, g))) > 100).ToList();
            Assert.True(matched.Count > 0, "the sky and the ground the runner stands on are those of one palette");
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Every fourth pixel, with whether it lies in the upper half.</summary>
    private static List<(float[] Rgb, bool Top)> Sample(Image image)
    {
        var result = new List<(float[], bool)>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                result.Add(([c.R / 255f, c.G / 255f, c.B / 255f], y < image.Height / 2));
            }
        }

        return result;
    }

    private static bool Near(float[] a, float[] b, float tolerance) =>
        MathF.Abs(a[0] - b[0]) <= tolerance && MathF.Abs(a[1] - b[1]) <= tolerance && MathF.Abs(a[2] - b[2]) <= tolerance;

    // Light and shade change how bright the ground is drawn, not its mix of red, green and blue.
    private static bool SameHue(float[] drawn, float[] material)
    {
        // Divides each channel by the sum, so (0.4, 0.2, 0.2) and (0.8, 0.4, 0.4) both become
        // (0.5, 0.25, 0.25). Black stays all zero, which avoids a division by zero.
        static float[] Mix(float[] c)
        {
            var sum = c[0] + c[1] + c[2];
            return sum <= 0f ? [0f, 0f, 0f] : [c[0] / sum, c[1] / sum, c[2] / sum];
        }

        // Very dark pixels are left out because a single step of 255 would shift their mix by
        // nearly the whole tolerance.
        return drawn.Sum() > 0.3f && Near(Mix(drawn), Mix(material), 0.015f);
    }

    private static IEnumerable<(float[] Sky, float[][] Ground)> Palettes()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "palettes"), "*.json"))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), options);
            var root = document.RootElement;
            // ToArray copies the colours out at once, since the document they are read from is
            // disposed when the iterator moves on.
            var ground = root.GetProperty("materials").EnumerateArray()
                .Where(m => m.GetProperty("key").GetString() is "ground" or "cliff" or "ramp")
                .SelectMany(m => m.GetProperty("materials").EnumerateArray())
                .Select(m => Color(m.GetProperty("color")))
                .ToArray();
            yield return (Color(root.GetProperty("skyColor")), ground);
        }
    }

    /// <summary>
    /// Keeps the array's order, and the comparisons read the first three entries as red, green and
    /// blue.
    /// </summary>
    private static float[] Color(JsonElement rgb) => [.. rgb.EnumerateArray().Select(v => v.GetSingle())];
}
