using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>
/// The input of the current frame, filled once at its start by a source: the primary pointer, keys, the
/// named axes "Horizontal" and "Vertical", and the touching fingers with their movement since the last frame.
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Axis units per second an axis moves toward a held direction, and back to rest when let go.</summary>
    public const float AxisSpeed = 3f;

    private readonly InputFrame frame = new();
    private readonly bool[] held = new bool[InputFrame.KeyCount];
    private readonly bool[] wasHeld = new bool[InputFrame.KeyCount];
    private readonly Finger[] fingers = new Finger[InputFrame.MaxTouches];
    private readonly Finger[] lastFingers = new Finger[InputFrame.MaxTouches];
    private int fingerCount;
    private int lastFingerCount;
    private float horizontal;
    private float vertical;
    private Func<float> densityScale = static () => 1f;
    private Action<InputFrame>? applyDevice;

    internal InputState()
    {
    }

    /// <summary>Where input comes from; without one, nothing is ever pressed.</summary>
    public IInputSource? Source { get; set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer came up in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// The pointer's press went down on a button, from that frame to the one it comes up in: the press is the
    /// button's, so play (the hook, the view) leaves it alone, and its finger is not among <see cref="Fingers"/>.
    /// </summary>
    public bool PointerOnUi { get; private set; }

    public int FingerCount => fingerCount;

    /// <summary>The touching fingers, in the order the source reported them.</summary>
    public ReadOnlySpan<Finger> Fingers => fingers.AsSpan(0, fingerCount);

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];

    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    /// <summary>An axis from -1 to 1, eased toward the held direction.</summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxis(string name) => name switch
    {
        HorizontalAxis => horizontal,
        VerticalAxis => vertical,
        _ => throw new ArgumentException($"No input axis is named '{name}'; there are \"{HorizontalAxis}\" and \"{VerticalAxis}\".", nameof(name)),
    };

    /// <summary>An axis as the keys hold it now: -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        HorizontalAxis => RawHorizontal(),
        VerticalAxis => RawVertical(),
        _ => throw new ArgumentException($"No input axis is named '{name}'; there are \"{HorizontalAxis}\" and \"{VerticalAxis}\".", nameof(name)),
    };

    internal void SetDensityScale(Func<float> scale) => densityScale = scale;

    /// <summary>What the engine does with the device's own reports (screen, pause, fullscreen) once the frame is read.</summary>
    internal void SetDeviceHandler(Action<InputFrame> apply) => applyDevice = apply;

    internal void BeginFrame(float realDelta)
    {
        frame.Clear();
        frame.FrameTime = realDelta;
        Source?.Fill(frame);

        // Before the fingers: a new density scale counts for this frame's movement.
        applyDevice?.Invoke(frame);

        Array.Copy(held, wasHeld, held.Length);
        for (var k = 0; k < held.Length; k++)
        {
            held[k] = frame[(Key)k];
        }

        var wasPointerHeld = PointerHeld;

        PointerHeld = frame.PointerHeld;
        PointerPosition = frame.PointerPosition;
        PointerDown = frame.PointerPressed || (PointerHeld && !wasPointerHeld);
        PointerUp = frame.PointerReleased || (!PointerHeld && wasPointerHeld);

        // A claim lasts from its press to the frame the pointer comes up in; a new press is judged afresh.
        if (!wasPointerHeld || frame.PointerPressed)
        {
            PointerOnUi = false;
        }

        UpdateFingers();
        horizontal = Ease(horizontal, RawHorizontal(), realDelta);
        vertical = Ease(vertical, RawVertical(), realDelta);
    }

    /// <summary>
    /// Gives the press that went down this frame to the UI: called right after the frame is read, when it lands on
    /// a button. A press that comes up again within the frame stays the UI's for that frame.
    /// </summary>
    internal void ClaimPointer()
    {
        PointerOnUi = true;
        DropPointerFinger();
    }

    private static float Ease(float value, float target, float dt)
    {
        // Reversing starts from rest rather than crawling back through zero.
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value))
        {
            value = 0f;
        }

        var step = AxisSpeed * dt;
        return MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
    }

    private float RawHorizontal() => Direction(GetKey(Key.D) || GetKey(Key.Right), GetKey(Key.A) || GetKey(Key.Left));

    private float RawVertical() => Direction(GetKey(Key.W) || GetKey(Key.Up), GetKey(Key.S) || GetKey(Key.Down));

    private static float Direction(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private void UpdateFingers()
    {
        Array.Copy(fingers, lastFingers, fingerCount);
        lastFingerCount = fingerCount;
        fingerCount = 0;
        var scale = densityScale();
        if (frame.TouchCount > 0)
        {
            for (var i = 0; i < frame.TouchCount; i++)
            {
                var (id, position) = frame.GetTouch(i);
                AddFinger(id, position, scale);
            }
        }
        else if (PointerHeld)
        {
            AddFinger(0, PointerPosition, scale);
        }

        if (PointerOnUi)
        {
            DropPointerFinger();
        }
    }

    /// <summary>Takes the pointer's finger (the first touch, or the held button's finger 0) out of play.</summary>
    private void DropPointerFinger()
    {
        var pointerFinger = frame.TouchCount > 0 ? frame.GetTouch(0).Id : 0;
        var kept = 0;
        for (var i = 0; i < fingerCount; i++)
        {
            if (fingers[i].Id != pointerFinger)
            {
                fingers[kept++] = fingers[i];
            }
        }

        fingerCount = kept;
    }

    private void AddFinger(int id, Vector2 position, float scale)
    {
        for (var i = 0; i < lastFingerCount; i++)
        {
            if (lastFingers[i].Id == id)
            {
                var delta = position - lastFingers[i].ScreenPosition;
                fingers[fingerCount++] = new Finger(id, position, delta, delta / scale, false);
                return;
            }
        }

        fingers[fingerCount++] = new Finger(id, position, Vector2.Zero, Vector2.Zero, true);
    }
}
