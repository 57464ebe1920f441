using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The game's native window, a device of the host's loop. It opens fitted to the desktop's work area (or where the
/// last run left it). Before each frame the host pumps its events into the frame's input: the pointer and keys, the
/// view it shows, going to the background or coming back, fullscreen toggled by a key; after the frame the host has
/// it draw the render world and the canvases. The captures asked for in a frame are written at its end, rendered at
/// their own size. A window wider than tall shows the game as a centred portrait view (<see cref="PortraitView"/>),
/// which is then the engine's screen. Hidden or unfocused, it slows to a few frames a second; minimised, it draws
/// nothing; while the game clock stands, a frame that would look as the last one drawn is not drawn again, save a
/// few a second.
/// </summary>
public sealed unsafe partial class DesktopWindow : IFrameDevice, IDisposable
{
    public const string Title = "Hookblade";
    public const int MaxFramesPerSecond = 60;

    /// <summary>The pace of a window the player has left: enough to notice a close or a return, little work.</summary>
    public const int BackgroundFramesPerSecond = 4;

    /// <summary>How often a still picture (the game clock stopped, nothing on screen changing) is drawn anyway.</summary>
    public const int StillFramesPerSecond = 4;

    // The bars beside a portrait view show the scene's sky, dimmed so the view's edges read.
    private const float BarShade = 0.55f;

    private readonly HostLoop loop;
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

    private DesktopWindow(HostLoop loop, WindowSettings? settings, int shownFramesPerSecond, PixelRect windowed)
    {
        this.loop = loop;
        engine = loop.Engine;
        this.settings = settings;
        this.shownFramesPerSecond = shownFramesPerSecond;
        this.windowed = windowed;
        cache = new GpuCache();
        shader = new LitShader();
        (font, ownsFont, FontSource) = FontLoader.Load(engine.Log);
        scene = new SceneDrawer(cache, shader);
        ui = new UiDrawer(cache, font);
        visibility = new WindowVisibility();
        if (!MouseButtonHook.TryInstall(out var problem))
        {
            engine.Log.Line($"Clicks quicker than a frame are not counted: {problem}.");
        }

        TargetFramesPerSecond = shownFramesPerSecond;

        // The screen is the window's before the first frame, so a recording starts from it.
        ReadView();
        if (CurrentScreen() is { } shape)
        {
            engine.Screen.Resize(shape.Width, shape.Height);
            engine.Screen.SetDensityScale(shape.DensityScale);
        }

        loop.Attach(this);
        engine.AddEndOfFrameHandler(TakeCaptures);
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

    /// <summary>The player asked to close the window (its close button, or the window manager's close).</summary>
    public bool CloseRequested => !disposed && Raylib.WindowShouldClose();

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the resizable window, paced to the display with at most 60 frames a second. Its size is
    /// <paramref name="size"/> if given; else where <paramref name="settings"/> say the last run left it, if that
    /// still fits; else the largest portrait 9:16 window up to 540 x 960 times the desktop's scale that fits the work
    /// area with its title bar. With <paramref name="settings"/>, the window is remembered when a run ends. It opens
    /// fullscreen when the engine's settings say so, unless a size is asked for.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display, or no window could be opened on it.</exception>
    public static DesktopWindow Open(HostLoop loop, (int Width, int Height)? size = null, WindowSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var engine = loop.Engine;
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
            return new DesktopWindow(loop, settings, pace, place);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Runs frames through the host's loop at the window's pace until it is closed, <paramref name="seconds"/> have passed or <paramref name="stop"/> is cancelled, then quits the engine.</summary>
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
            if (CloseRequested)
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

            loop.RunFrame(dt);
            if (last)
            {
                break;
            }
        }

        settings?.Remember(windowed);
        engine.Quit();
        return closed;
    }

    /// <summary>Called by the host before each frame: the events since the last frame, into the frame's input.</summary>
    public void Pump(InputFrame input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (disposed)
        {
            return;
        }

        ReadView();
        this.input.Fill(input, view);
        PollWindow(input);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        engine.Settings.Changed -= OnSettingsChanged;
        loop.Detach(this);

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

    private void PollWindow(InputFrame frame)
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

                // The engine keeps it as the setting, so the keys and the settings screen agree and the next run opens the same way.
                frame.Fullscreen = !wasFullscreen;
                break;
            case FullscreenAction.Minimise:
                Raylib.MinimizeWindow();
                break;
        }

        if (!IsFullscreen && !minimised)
        {
            windowed = CurrentGeometry();
        }

        ReadView();
        frame.Screen = CurrentScreen();
        frame.Paused = visibility.Update(focused, minimised);
        var pace = visibility.Shown ? shownFramesPerSecond : BackgroundFramesPerSecond;
        if (pace != TargetFramesPerSecond)
        {
            TargetFramesPerSecond = pace;
            Raylib.SetTargetFPS(pace);
        }
    }

    private void OnSettingsChanged() => settingsChanged = true;

    private void ReadView() => view = PortraitView.In(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The view as the engine's screen, at the desktop's scale; none while the window has no area.</summary>
    private ScreenShape? CurrentScreen()
    {
        if (view.Width <= 0 || view.Height <= 0)
        {
            return null;
        }

        var dpi = Raylib.GetWindowScaleDPI().X;
        return new ScreenShape(view.Width, view.Height, dpi > 0f ? dpi : engine.Screen.DensityScale);
    }
}
