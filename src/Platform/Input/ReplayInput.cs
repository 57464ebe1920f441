namespace Hookblade.Platform.Input;

/// <summary>
/// Feeds recorded frames in place of any device, one per frame: their input, the screen as it was recorded and the
/// pause changes the device reported. The loop that runs the replay takes each frame's time from
/// <see cref="TryGetNextFrameTime"/>, so the clock advances as it did when the run was recorded.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly IReadOnlyList<RecordedFrame> frames;
    private ScreenShape screen;
    private int next;

    /// <summary>Plays <paramref name="frames"/> on a screen that starts as <paramref name="startScreen"/>.</summary>
    public ReplayInput(IReadOnlyList<RecordedFrame> frames, ScreenShape startScreen)
    {
        ArgumentNullException.ThrowIfNull(frames);
        this.frames = frames;
        screen = startScreen;
    }

    /// <summary>Frames already played.</summary>
    public int FramesPlayed => next;

    public bool Finished => next >= frames.Count;

    /// <summary>The time of the frame to run next; false once every frame has been played.</summary>
    public bool TryGetNextFrameTime(out float seconds)
    {
        seconds = Finished ? 0f : frames[next].FrameTime;
        return !Finished;
    }

    /// <exception cref="InvalidOperationException">Every recorded frame has been played.</exception>
    public void Fill(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Finished)
        {
            throw new InvalidOperationException($"The replay has played all its {frames.Count} frames; a frame beyond them has no input.");
        }

        var recorded = frames[next++];

        // Every frame names the recorded screen, so the screen the replay runs on counts for nothing.
        screen = recorded.Screen ?? screen;
        frame.Screen = screen;
        frame.Paused = recorded.Paused;
        frame.PointerHeld = recorded.PointerHeld;
        frame.PointerPressed = recorded.PointerPressed;
        frame.PointerReleased = recorded.PointerReleased;
        frame.PointerPosition = recorded.PointerPosition;
        foreach (var key in recorded.Keys)
        {
            frame[key] = true;
        }

        foreach (var (id, position) in recorded.Touches)
        {
            frame.AddTouch(id, position);
        }
    }
}
