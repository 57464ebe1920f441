using Raylib_cs;

namespace Hookblade.Window.Tests;

public sealed class ProgramWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hb-window-").FullName;

    public ProgramWindowTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact]
    public void A_timed_run_in_the_window_writes_its_last_frame()
    {
        var shot = Path.Combine(Directory.CreateDirectory(Path.Combine(dataDir, "out")).FullName, "last.png");
        var errors = new StringWriter();

        var code = Program.Run(["--seconds", "0.5", "--size", "360x640", "--screenshot", shot, "--data-dir", dataDir, "--seed", "1"], TextWriter.Null, errors, _ => null);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((360, 640), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Without_a_display_the_program_says_to_run_headless_or_start_xvfb()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":9876");
        try
        {
            var errors = new StringWriter();
            var code = Program.Run(["--seconds", "1", "--data-dir", dataDir], TextWriter.Null, errors, _ => null);

            Assert.Equal(1, code);
            Assert.Contains("display :9876", errors.ToString());
            Assert.Contains("--headless", errors.ToString());
            Assert.Contains("Xvfb", errors.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
