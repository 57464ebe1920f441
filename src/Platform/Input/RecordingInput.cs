using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>
/// Passes another source's input through and keeps every frame of it, so the run can be played again by a
/// <see cref="ReplayInput"/>. It sits outermost, so what it keeps is exactly what the game read, and it reads
/// nothing but the frame: its time, its input, and the screen and pause changes the device reported in it.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly IInputSource? inner;
    private readonly List<RecordedFrame> frames = [];
    private readonly List<Key> held = [];
    private ScreenShape screen;

    /// <summary>Records what <paramref name="inner"/> reports, on a screen that starts as <paramref name="startScreen"/>.</summary>
    public RecordingInput(IInputSource? inner, ScreenShape startScreen)
    {
        this.inner = inner;
        StartScreen = screen = startScreen;
    }

    /// <summary>The screen when recording began.</summary>
    public ScreenShape StartScreen { get; }

    public IReadOnlyList<RecordedFrame> Frames => frames;

    /// <summary>Makes a recorder the engine's input source, over whatever source it had, starting from the engine's screen.</summary>
    public static RecordingInput Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var recorder = new RecordingInput(engine.Input.Source, ScreenShape.Of(engine.Screen));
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

        var changed = frame.Screen is { } now && now != screen;
        screen = frame.Screen ?? screen;
        frames.Add(new RecordedFrame
        {
            FrameTime = frame.FrameTime,
            PointerHeld = frame.PointerHeld,
            PointerPressed = frame.PointerPressed,
            PointerReleased = frame.PointerReleased,
            PointerPosition = frame.PointerPosition,
            Keys = held.Count == 0 ? [] : [.. held],
            Touches = touches,
            Screen = changed ? screen : null,
            Paused = frame.Paused,
        });
    }
}
