using System.Numerics;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The game's native window. It feeds the engine's input at the start of every frame (with the window's focus,
/// minimise and size), draws the render world and the canvases at the end of every frame, and writes the
/// captures asked for in that frame, rendered at their own size.
/// </summary>
public sealed unsafe class DesktopWindow : IInputSource, IDisposable
{
    public const string Title = "Hookblade";
    public const int MaxFramesPerSecond = 60;

    private readonly Engine engine;
    private readonly RaylibInput input = new();
    private readonly GpuCache cache;
    private readonly LitShader shader;
    private readonly SceneDrawer scene;
    private readonly UiDrawer ui;
    private readonly Font font;
    private readonly bool ownsFont;
    private readonly WindowVisibility visibility;
    private bool disposed;

    private DesktopWindow(Engine engine)
    {
        this.engine = engine;
        cache = new GpuCache();
        shader = new LitShader();
        (font, ownsFont, FontSource) = FontLoader.Load(engine.Log);
        scene = new SceneDrawer(cache, shader);
        ui = new UiDrawer(cache, font);
        visibility = new WindowVisibility(engine);
        SyncScreen();
        engine.Input.Source = this;
        engine.AddEndOfFrameHandler(EndOfFrame);
    }

    /// <summary>The font file the labels use, or "built-in".</summary>
    public string FontSource { get; }

    /// <summary>Opens the window, portrait by default, resizable, paced to the display with at most 60 frames a second.</summary>
    /// <exception cref="WindowUnavailableException">There is no display, or no window could be opened on it.</exception>
    public static DesktopWindow Open(Engine engine, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (VirtualDisplay.Problem() is { } problem)
        {
            throw new WindowUnavailableException(
                problem + " Run with --headless, or start a virtual display first, for example: Xvfb :99 & export DISPLAY=:99");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException($"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. Run with --headless instead.");
        }

        try
        {
            Raylib.SetWindowMinSize(120, 120);
            Raylib.SetExitKey(KeyboardKey.Null);
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? Math.Min(refresh, MaxFramesPerSecond) : MaxFramesPerSecond);
            return new DesktopWindow(engine);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Runs frames at the window's pace until it is closed, <paramref name="seconds"/> have passed or <paramref name="stop"/> is cancelled, then quits the engine.</summary>
    /// <param name="screenshotPath">Where to write a capture of the last frame of a timed run.</param>
    /// <returns>True when the window was closed; false when the time ran out or the run was stopped.</returns>
    public bool Run(float? seconds = null, string? screenshotPath = null, CancellationToken stop = default)
    {
        var closed = false;
        while (!stop.IsCancellationRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                closed = true;
                break;
            }

            var dt = Raylib.GetFrameTime();
            var last = seconds is { } s && engine.Clock.UnscaledTimeExact + dt >= s - 1e-6;
            if (last && screenshotPath is not null)
            {
                engine.Screen.RequestCapture(screenshotPath);
            }

            engine.RunFrame(dt);
            if (last)
            {
                break;
            }
        }

        engine.Quit();
        return closed;
    }

    /// <summary>Called by the engine at the start of each frame.</summary>
    public void Fill(InputFrame frame)
    {
        if (disposed)
        {
            return;
        }

        PollWindow();
        input.Fill(frame);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (engine.Input.Source == this)
        {
            engine.Input.Source = null;
        }

        cache.Dispose();
        shader.Dispose();
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }

        Raylib.CloseWindow();
    }

    private void PollWindow()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        SyncScreen();
        visibility.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
    }

    private void SyncScreen()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != engine.Screen.Width || h != engine.Screen.Height))
        {
            engine.Screen.Resize(w, h);
        }

        var dpi = Raylib.GetWindowScaleDPI().X;
        if (dpi > 0f && dpi != engine.Screen.DensityScale)
        {
            engine.Screen.SetDensityScale(dpi);
        }
    }

    private void EndOfFrame()
    {
        if (disposed)
        {
            return;
        }

        var captures = engine.Screen.PendingCaptures;
        for (var i = 0; i < captures.Count; i++)
        {
            Capture(captures[i]);
        }

        Raylib.BeginDrawing();
        DrawContents(new Vector2(engine.Screen.Width, engine.Screen.Height));
        Raylib.EndDrawing();
        cache.EndFrame();
    }

    private void DrawContents(Vector2 surface)
    {
        scene.Draw(engine.Rendering, surface);
        ui.Draw(engine.Rendering, surface);
    }

    private void Capture(CaptureRequest request)
    {
        var width = engine.Screen.Width * request.Supersize;
        var height = engine.Screen.Height * request.Supersize;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            engine.Log.Error($"The screenshot '{request.Path}' could not be rendered at {width} x {height}.");
            return;
        }

        try
        {
            Raylib.BeginTextureMode(target);
            DrawContents(new Vector2(width, height));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                MakeOpaque(image);
                var folder = Path.GetDirectoryName(Path.GetFullPath(request.Path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                if (!Raylib.ExportImage(image, request.Path))
                {
                    engine.Log.Error($"The screenshot '{request.Path}' could not be written.");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The screenshot '{request.Path}' could not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    // Blending see-through UI into the capture lowers its alpha; a screenshot shows what the screen shows.
    private static void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return;
        }

        var bytes = (byte*)image.Data;
        var count = image.Width * image.Height;
        for (var i = 0; i < count; i++)
        {
            bytes[(i * 4) + 3] = 255;
        }
    }
}
