using System.Numerics;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The game's native window. It opens fitted to the desktop's work area (or where the last run left it), feeds the
/// engine's input at the start of every frame (with the window's focus, minimise and size), draws the render world
/// and the canvases at the end of every frame, and writes the captures asked for in that frame, rendered at their
/// own size. A window wider than tall shows the game as a centred portrait view (<see cref="PortraitView"/>), which
/// is then the engine's screen. Hidden or unfocused, it slows to a few frames a second; minimised, it draws nothing;
/// while the game clock stands, a frame that would look as the last one drawn is not drawn again, save a few a second.
/// </summary>
public sealed unsafe class DesktopWindow : IInputSource, IDisposable
{
    public const string Title = "Hookblade";
    public const int MaxFramesPerSecond = 60;

    /// <summary>The pace of a window the player has left: enough to notice a close or a return, little work.</summary>
    public const int BackgroundFramesPerSecond = 4;

    /// <summary>How often a still picture (the game clock stopped, nothing on screen changing) is drawn anyway.</summary>
    public const int StillFramesPerSecond = 4;

    // The bars beside a portrait view show the scene's sky, dimmed so the view's edges read.
    private const float BarShade = 0.55f;

    private readonly Engine engine;
    private readonly WindowSettings? settings;
    private readonly RaylibInput input = new();
    private readonly GpuCache cache;
    private readonly LitShader shader;
    private readonly SceneDrawer scene;
    private readonly UiDrawer ui;
    private readonly Font font;
    private readonly bool ownsFont;
    private readonly WindowVisibility visibility;
    private readonly FullscreenRule fullscreen = new();
    private readonly StillFrame still = new();
    private readonly int shownFramesPerSecond;
    private PixelRect windowed;
    private PortraitView view;
    private RenderTexture2D viewTarget;
    private int? drawnFingerprint;
    private double drawnAt;
    private bool settingsChanged;
    private bool disposed;

    private DesktopWindow(Engine engine, WindowSettings? settings, int shownFramesPerSecond, PixelRect windowed)
    {
        this.engine = engine;
        this.settings = settings;
        this.shownFramesPerSecond = shownFramesPerSecond;
        this.windowed = windowed;
        cache = new GpuCache();
        shader = new LitShader();
        (font, ownsFont, FontSource) = FontLoader.Load(engine.Log);
        scene = new SceneDrawer(cache, shader);
        ui = new UiDrawer(cache, font);
        visibility = new WindowVisibility(engine);
        if (!MouseButtonHook.TryInstall(out var problem))
        {
            engine.Log.Line($"Clicks quicker than a frame are not counted: {problem}.");
        }

        TargetFramesPerSecond = shownFramesPerSecond;
        SyncScreen();
        engine.Input.Source = this;
        engine.AddEndOfFrameHandler(EndOfFrame);
        engine.Settings.Changed += OnSettingsChanged;
    }

    /// <summary>The font file the labels use, or "built-in".</summary>
    public string FontSource { get; }

    /// <summary>Frames drawn to the window since it opened; still and minimised frames are not drawn.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The pace the window keeps now: the display's up to 60 a second when shown, a few when the player is elsewhere.</summary>
    public int TargetFramesPerSecond { get; private set; }

    /// <summary>The window's content on the desktop, the game's view in it when that is narrower, and whether it is fullscreen.</summary>
    public string Describe() =>
        $"window {view.WindowWidth}x{view.Height} at {windowed.X},{windowed.Y}, scale {engine.Screen.DensityScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        + (view.Pillarboxed ? $", view {view.Width}x{view.Height}" : string.Empty)
        + (IsFullscreen ? ", fullscreen" : string.Empty);

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the resizable window, paced to the display with at most 60 frames a second. Its size is
    /// <paramref name="size"/> if given; else where <paramref name="settings"/> say the last run left it, if that
    /// still fits; else the largest portrait 9:16 window up to 540 x 960 times the desktop's scale that fits the work
    /// area with its title bar. With <paramref name="settings"/>, the window is remembered when a run ends. It opens
    /// fullscreen when the engine's settings say so, unless a size is asked for.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display, or no window could be opened on it.</exception>
    public static DesktopWindow Open(Engine engine, (int Width, int Height)? size = null, WindowSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (DisplayCheck.Problem(out var held) is { } problem)
        {
            throw new WindowUnavailableException(
                problem + " Run with --headless, or start a virtual display first, for example: Xvfb :99 & export DISPLAY=:99");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Hidden until placed, so it never shows at the wrong size. Always running, so a close request is seen while
        // minimised: the window library would otherwise wait for a restore before it reads any event.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        var (width, height) = size ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        Raylib.InitWindow(width, height, Title);

        // The window's own connection now keeps a bare server from resetting.
        X11.Close(held);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException($"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. Run with --headless instead.");
        }

        try
        {
            Raylib.SetWindowMinSize(120, 120);
            Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon();
            var monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            var workArea = DesktopArea.WorkArea(new PixelRect((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
            var scale = Raylib.GetWindowScaleDPI().X;
            var place = WindowPlacement.Choose(workArea, DesktopArea.Frame(), scale > 0f ? scale : 1f, size, settings?.Geometry);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.PollInputEvents();
            if (size is null && engine.Settings.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            var refresh = Raylib.GetMonitorRefreshRate(monitor);
            var pace = refresh > 0 ? Math.Min(refresh, MaxFramesPerSecond) : MaxFramesPerSecond;
            Raylib.SetTargetFPS(pace);
            return new DesktopWindow(engine, settings, pace, place);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Runs frames at the window's pace until it is closed, <paramref name="seconds"/> have passed or <paramref name="stop"/> is cancelled, then quits the engine.</summary>
    /// <param name="screenshotPath">Where to write a capture of the last frame of a timed run.</param>
    /// <param name="frameTimes">
    /// When given, each frame lasts the time it gives rather than the time the clock measured, and the run ends when it
    /// gives none (a replay).
    /// </param>
    /// <returns>True when the window was closed; false when the time ran out or the run was stopped.</returns>
    public bool Run(float? seconds = null, string? screenshotPath = null, CancellationToken stop = default, Func<float?>? frameTimes = null)
    {
        var closed = false;
        var before = Raylib.GetTime();
        while (!stop.IsCancellationRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                closed = true;
                break;
            }

            var now = Raylib.GetTime();
            var dt = (float)(now - before);
            before = now;
            if (frameTimes is not null)
            {
                if (frameTimes() is not { } given)
                {
                    break;
                }

                dt = given;
            }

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

        settings?.Remember(windowed);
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

        view = PortraitView.In(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Fill(frame, view);
        PollWindow();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        engine.Settings.Changed -= OnSettingsChanged;
        if (engine.Input.Source == this)
        {
            engine.Input.Source = null;
        }

        MouseButtonHook.Uninstall();
        UnloadViewTarget();
        cache.Dispose();
        shader.Dispose();
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }

        Raylib.CloseWindow();
    }

    private static void SetIcon()
    {
        var sizes = WindowIcon.Sizes;
        var pixels = new byte[sizes.Length][];
        var handles = new System.Runtime.InteropServices.GCHandle[sizes.Length];
        var images = stackalloc Image[sizes.Length];
        try
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                pixels[i] = WindowIcon.Pixels(sizes[i]);
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window library copies the pixels into the window's icon before it returns.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    private static PixelRect CurrentGeometry()
    {
        var position = Raylib.GetWindowPosition();
        return new PixelRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void PollWindow()
    {
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        var toggle = input.WasPressed(KeyboardKey.F11)
            || (input.WasPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));
        var wasFullscreen = IsFullscreen;
        bool? asked = settingsChanged ? engine.Settings.Fullscreen : null;
        settingsChanged = false;
        switch (fullscreen.Update(toggle, wasFullscreen, focused, asked))
        {
            case FullscreenAction.Toggle:
                Raylib.ToggleBorderlessWindowed();

                // The keys and the settings screen agree, and the next run opens the same way.
                engine.Settings.Fullscreen = !wasFullscreen;
                settingsChanged = false;
                break;
            case FullscreenAction.Minimise:
                Raylib.MinimizeWindow();
                break;
        }

        if (!IsFullscreen && !minimised)
        {
            windowed = CurrentGeometry();
        }

        SyncScreen();
        visibility.Update(focused, minimised);
        var pace = visibility.Shown ? shownFramesPerSecond : BackgroundFramesPerSecond;
        if (pace != TargetFramesPerSecond)
        {
            TargetFramesPerSecond = pace;
            Raylib.SetTargetFPS(pace);
        }
    }

    private void OnSettingsChanged() => settingsChanged = true;

    private void SyncScreen()
    {
        view = PortraitView.In(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (w, h) = (view.Width, view.Height);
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

        if (Raylib.IsWindowMinimized())
        {
            // Nothing to see: read events and wait out a background frame instead of drawing one.
            Raylib.PollInputEvents();
            Raylib.WaitTime(1.0 / BackgroundFramesPerSecond);
        }
        else if (IsStill())
        {
            // The window already shows this frame: read events and wait out the frame instead of drawing it again.
            Raylib.PollInputEvents();
            Raylib.WaitTime(1.0 / TargetFramesPerSecond);
        }
        else
        {
            DrawWindow();
        }

        cache.EndFrame();
    }

    /// <summary>Whether the game clock stands and this frame would draw what was drawn last, drawn less than a still frame's time ago.</summary>
    private bool IsStill()
    {
        var now = Raylib.GetTime();
        int? fingerprint = engine.Clock.TimeScale == 0f ? still.Fingerprint(engine.Rendering, new Vector2(view.Width, view.Height)) : null;
        if (fingerprint is not null && fingerprint == drawnFingerprint && now - drawnAt < 1.0 / StillFramesPerSecond)
        {
            return true;
        }

        drawnFingerprint = fingerprint;
        drawnAt = now;
        return false;
    }

    private void DrawWindow()
    {
        FramesDrawn++;
        var surface = new Vector2(view.Width, view.Height);
        if (!view.Pillarboxed)
        {
            Raylib.BeginDrawing();
            DrawContents(surface);
            Raylib.EndDrawing();
            return;
        }

        // A portrait view in a wide window: the game draws into a texture of its own size, set between the bars.
        if (!Raylib.IsRenderTextureValid(viewTarget) || viewTarget.Texture.Width != view.Width || viewTarget.Texture.Height != view.Height)
        {
            UnloadViewTarget();
            viewTarget = Raylib.LoadRenderTexture(view.Width, view.Height);
        }

        Raylib.BeginTextureMode(viewTarget);
        DrawContents(surface);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        var sky = engine.Rendering.MainCamera?.BackgroundColor ?? Platform.Color.Black;
        Raylib.ClearBackground(SceneDrawer.ToRaylib(new Platform.Color(sky.R * BarShade, sky.G * BarShade, sky.B * BarShade)));

        // Render textures are stored bottom row first: a negative height draws them upright.
        Raylib.DrawTextureRec(viewTarget.Texture, new Rectangle(0, 0, view.Width, -view.Height), new Vector2(view.X, 0), RlColor.White);
        Raylib.EndDrawing();
    }

    private void UnloadViewTarget()
    {
        if (Raylib.IsRenderTextureValid(viewTarget))
        {
            Raylib.UnloadRenderTexture(viewTarget);
        }

        viewTarget = default;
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
