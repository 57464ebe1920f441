using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>
/// Input from a test's script: what is held stays held until released; a press or a release shows in the
/// next frame that runs.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = [];
    private readonly List<(int Id, Vector2 Position)> touches = [];
    private bool pointerHeld;
    private bool pressed;
    private bool released;
    private Vector2 pointer;

    public Vector2 PointerPosition => pointer;

    public void PressPointer(Vector2 position)
    {
        pointer = position;
        pointerHeld = true;
        pressed = true;
    }

    public void MovePointer(Vector2 position) => pointer = position;

    public void ReleasePointer()
    {
        pointerHeld = false;
        released = true;
    }

    /// <summary>A press and a release within one frame.</summary>
    public void Tap(Vector2 position)
    {
        PressPointer(position);
        ReleasePointer();
    }

    public void HoldKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    /// <summary>Puts a finger on the screen or moves it there.</summary>
    public void Touch(int id, Vector2 position)
    {
        var i = touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            touches[i] = (id, position);
        }
        else
        {
            touches.Add((id, position));
        }
    }

    public void Lift(int id) => touches.RemoveAll(t => t.Id == id);

    public void Fill(InputFrame frame)
    {
        frame.PointerHeld = pointerHeld;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.PointerPosition = pointer;
        foreach (var key in keys)
        {
            frame[key] = true;
        }

        foreach (var (id, position) in touches)
        {
            frame.AddTouch(id, position);
        }

        pressed = false;
        released = false;
    }
}
