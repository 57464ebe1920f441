using Raylib_cs;

namespace Hookblade.Window.Tests;

public sealed class LevelSceneWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-level-window-").FullName;

    public LevelSceneWindowTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_capture_of_the_level_shows_the_runner_in_the_middle_of_the_view_ahead_of_the_camera()
    {
        var shot = Path.Combine(dataDir, "level.png");
        var errors = new StringWriter();

        var code = Program.Run(["--scene", "LevelScene", "--seconds", "0.5", "--screenshot", shot, "--data-dir", dataDir, "--seed", "3"], TextWriter.Null, errors, _ => null);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The runner's blue uniform fills part of the screen's middle, below the centre, and none of the
            // edges below the HUD (whose tower bar is blue too).
            Assert.True(BluePixels(image, 200, 340, 480, 760) > 400, "the runner is drawn in the middle of the view");
            Assert.Equal(0, BluePixels(image, 0, 80, 240, image.Height));
            Assert.Equal(0, BluePixels(image, image.Width - 80, image.Width, 240, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels in the box (image rows from the top) that are clearly the uniform's deep blue, not a pale sky's.</summary>
    private static int BluePixels(Image image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.B > 90 && c.B > c.R * 2 && c.B > c.G * 1.6f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
