using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>
/// Passes another source's input through and keeps every frame of it with the frame's time, so the run can be
/// played again by a <see cref="ReplayInput"/>. It sits outermost, so what it keeps is exactly what the game read.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly Engine engine;
    private readonly IInputSource? inner;
    private readonly List<RecordedFrame> frames = [];
    private readonly List<Key> held = [];
    private ScreenShape screen;
    private bool paused;

    /// <summary>Records what <paramref name="inner"/> reports to <paramref name="engine"/>; the screen as it is now is the start.</summary>
    public RecordingInput(Engine engine, IInputSource? inner)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.inner = inner;
        StartScreen = screen = ScreenShape.Of(engine.Screen);
        paused = engine.IsAppPaused;
    }

    /// <summary>The screen when recording began.</summary>
    public ScreenShape StartScreen { get; }

    public IReadOnlyList<RecordedFrame> Frames => frames;

    /// <summary>Makes a recorder the engine's input source, over whatever source it had.</summary>
    public static RecordingInput Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var recorder = new RecordingInput(engine, engine.Input.Source);
        engine.Input.Source = recorder;
        return recorder;
    }

    public void Fill(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        inner?.Fill(frame);

        held.Clear();
        foreach (var key in AllKeys)
        {
            if (frame[key])
            {
                held.Add(key);
            }
        }

        var touches = frame.TouchCount == 0 ? [] : new (int, Vector2)[frame.TouchCount];
        for (var i = 0; i < touches.Length; i++)
        {
            touches[i] = frame.GetTouch(i);
        }

        // The window reports resizes and focus changes while it fills the frame; they count as this frame's input.
        var nowScreen = ScreenShape.Of(engine.Screen);
        var nowPaused = engine.IsAppPaused;
        frames.Add(new RecordedFrame
        {
            FrameTime = engine.Clock.UnscaledDeltaTime,
            PointerHeld = frame.PointerHeld,
            PointerPressed = frame.PointerPressed,
            PointerReleased = frame.PointerReleased,
            PointerPosition = frame.PointerPosition,
            Keys = held.Count == 0 ? [] : [.. held],
            Touches = touches,
            Screen = nowScreen != screen ? nowScreen : null,
            Paused = nowPaused != paused ? nowPaused : null,
        });
        screen = nowScreen;
        paused = nowPaused;
    }
}
