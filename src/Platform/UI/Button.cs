using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// A clickable rectangle: a press and a release on it, with nothing drawn above it in between, calls its
/// listeners in the order they were added. The graphic on its object looks darker while pressed.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = [];

    [Designer]
    private bool interactable = true;

    [Designer]
    private Color pressedTint = new(0.78f, 0.78f, 0.78f);

    [Designer]
    private Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Color PressedTint
    {
        get => pressedTint;
        set => pressedTint = value;
    }

    public Color DisabledTint
    {
        get => disabledTint;
        set => disabledTint = value;
    }

    /// <summary>The pointer went down on this button and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !interactable ? disabledTint : IsPressed ? pressedTint : Color.White;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners as a click would; one added by a listener is first called at the next click.</summary>
    public void Click()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
