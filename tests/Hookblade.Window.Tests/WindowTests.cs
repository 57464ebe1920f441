/*
 * Opens real desktop windows on a headless host and checks what they draw by reading saved PNGs
 * back. The usual path is to open the window on the host's loop, build the fixture scene, step,
 * request a capture, step again so that the file is written, then sample it through Capture.
 * Sample points count from the bottom-left, as the camera's screen points do. The upload test
 * draws no scene and drives a GPU cache directly.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Raylib_cs;
using Color = Hookblade.Platform.Color;
using Mesh = Hookblade.Platform.Rendering.Mesh;
using Texture = Hookblade.Platform.Rendering.Texture;

namespace Hookblade.Window.Tests;

public sealed class WindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// Differs for each test, since xUnit builds a new instance per test. The constructor does not
    /// create it, so Dispose first checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hookblade-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(DisplayFixture display) => _ = display;

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void The_window_draws_the_scene_and_captures_it_at_one_and_two_times_its_size()
    {
        using var host = new HeadlessHost();
        // Declared after the host so that it is disposed first, while the host whose loop it uses
        // is still there.
        using var window = DesktopWindow.Open(host.Loop);
        var fixture = new FixtureScene(host.Engine);
        Assert.Equal(540, host.Engine.Screen.Width);
        Assert.Equal(960, host.Engine.Screen.Height);

        host.Step(3);
        var normal = Path.Combine(folder, "shots", "normal.png");
        var large = Path.Combine(folder, "large.png");
        host.Engine.Screen.RequestCapture(normal);
        host.Engine.Screen.RequestCapture(large, supersize: 2);
        host.Step();

        Assert.Empty(host.Log.Errors);
        // The camera answers in window pixels, 540 by 960, so each point is multiplied by the
        // capture's scale before sampling.
        var boxCentre = fixture.Camera.WorldToScreenPoint(new Vector3(0, 0, -1));
        var lineMiddle = fixture.Camera.WorldToScreenPoint(new Vector3(1.6f, -1.5f, 0));
        foreach (var (path, scale) in new[] { (normal, 1), (large, 2) })
        {
            using var capture = new Capture(path);
            Assert.Equal((540 * scale, 960 * scale), (capture.Width, capture.Height));

            // Sky where nothing is drawn, unfogged.
            capture.AssertNear(FixtureScene.Sky, new Vector2(20, 700) * scale);

            // The lit red box shows some green fog at its distance, about five units off.
            var box = capture.At(new Vector2(boxCentre.X, boxCentre.Y) * scale);
            // Ranges, not one colour, because light and fog both change the red: green above 0.08
            // shows some fog, and below 0.45 the box still stands out.
            Assert.True(box.R > 0.45f && box.G > 0.08f && box.G < 0.45f && box.B < 0.1f, $"box pixel {box}");

            capture.AssertNear(FixtureScene.LineColor, new Vector2(lineMiddle.X, lineMiddle.Y) * scale, 0.12f);

            // The 800-unit bar spans pixels 70 to 470 across, filled halfway to 270: white, then sky.
            capture.AssertNear(Color.White, new Vector2(150, 100) * scale);
            capture.AssertNear(FixtureScene.Sky, new Vector2(350, 100) * scale);

            // The caption's letters: some white and some sky along its middle row.
            var row = new List<Color>();
            for (var x = 40; x < 500; x += 2)
            {
                row.Add(capture.At(new Vector2(x, 860) * scale));
            }

            Assert.Contains(row, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
            Assert.Contains(row, c => c.R < 0.2f && c.B > 0.7f);
        }
    }

    [WindowFact]
    public void Resizing_the_screen_moves_the_canvas_and_the_view_with_it()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop, (720, 900));
        var fixture = new FixtureScene(host.Engine);
        fixture.Bar.FillAmount = 1f;
        host.Step(2);
        Assert.Equal((720, 900), (host.Engine.Screen.Width, host.Engine.Screen.Height));

        var path = Path.Combine(folder, "squarer.png");
        host.Engine.Screen.RequestCapture(path);
        host.Step();

        // A screen squarer than the reference scales the canvas by 900 / 1920 blended with 720 / 1080.
        using var capture = new Capture(path);
        var scale = host.Engine.Rendering.Canvases[0].ScaleFactor;
        // The bar reaches 400 canvas units either side of x 360, so 350 units left is on it and
        // 450 is past its end. At a scale of 0.56, say, the samples fall at x 164 and 108, either
        // side of the edge at 136.
        capture.AssertNear(Color.White, new Vector2(360 - (350 * scale), 200 * scale));
        capture.AssertNear(FixtureScene.Sky, new Vector2(360 - (450 * scale), 200 * scale));
    }

    [WindowFact]
    public void The_screenshot_key_writes_a_supersized_png_beside_the_data_folder()
    {
        using var host = new HeadlessHost(dataPath: Path.Combine(folder, "game", "Data"));
        using var window = DesktopWindow.Open(host.Loop);
        var keys = new ScriptedInput();
        host.Engine.Input.Source = keys;
        _ = new FixtureScene(host.Engine);
        new SceneObject("Tools").AddComponent(new ScreenshotTaker { supersize = 2 });

        // One step with no key held, so that P goes down in the second; the picture must be on
        // disk when that step returns.
        host.Step();
        keys.HoldKey(Key.P);
        host.Step();

        var file = Assert.Single(Directory.GetFiles(Path.Combine(folder, "game", "Screenshots"), "*.png"));
        using var capture = new Capture(file);
        Assert.Equal((1080, 1920), (capture.Width, capture.Height));
        capture.AssertNear(FixtureScene.Sky, new Vector2(40, 1400));
    }

    [WindowFact]
    public void Uploads_that_nothing_draws_any_more_are_released()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        // Disposed before the window, because freeing uploads needs the window's graphics context.
        using var cache = new GpuCache();
        var keptMesh = Primitives.Box();
        var keptTexture = new Texture("Kept", 2, 2);

        // Each level load builds its own meshes and textures and drops the last level's.
        for (var level = 0; level < 5; level++)
        {
            cache.Get(Primitives.Box());
            cache.Get(new Texture("Level", 2, 2));
            DrawFrames(cache, keptMesh, keptTexture, GpuCache.IdleFrames);
        }

        // The last level's pair has now gone three times IdleFrames without a fetch, while the
        // kept pair was fetched every frame, so just those two may remain.
        DrawFrames(cache, keptMesh, keptTexture, 2 * GpuCache.IdleFrames);

        Assert.Equal(2, cache.UploadCount);
        // Asked after the count, so that this fetch cannot affect it.
        Assert.NotEqual(0u, cache.Get(keptMesh).VaoId);
    }

    /// <summary>
    /// Stands in for drawing: fetching counts as use, and EndFrame lets the cache age whatever was
    /// not fetched.
    /// </summary>
    private static void DrawFrames(GpuCache cache, Mesh mesh, Texture texture, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            cache.Get(mesh);
            cache.Get(texture);
            cache.EndFrame();
        }
    }

    /// <summary>A PNG read back through Raylib, with points in pixels from the bottom-left.</summary>
    private sealed class Capture : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Capture(string path)
        {
            Assert.True(File.Exists(path), $"no capture at {path}");
            image = Raylib.LoadImage(path);
        }

        public int Width => image.Width;

        public int Height => image.Height;

        public Color At(Vector2 p)
        {
            // Raylib counts rows from the top, so y is flipped: in an image 960 high, y 0 reads
            // row 959. Fractions of a pixel are cut off.
            var c = Raylib.GetImageColor(image, (int)p.X, Height - 1 - (int)p.Y);
            return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }

        /// <summary>
        /// Compares red, green and blue separately and ignores alpha; the default tolerance allows
        /// 15 steps out of 255.
        /// </summary>
        public void AssertNear(Color expected, Vector2 p, float tolerance = 0.06f)
        {
            var c = At(p);
            var ok = MathF.Abs(c.R - expected.R) <= tolerance && MathF.Abs(c.G - expected.G) <= tolerance && MathF.Abs(c.B - expected.B) <= tolerance;
            Assert.True(ok, $"pixel at {p} is {c}, expected near {expected}");
        }

        /// <summary>
        /// The pixels lie in native memory, which the garbage collector does not free.
        /// </summary>
        public void Dispose() => Raylib.UnloadImage(image);
    }
}
