using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// A clickable rectangle: a press and a release on it, with nothing drawn above it in between, calls its
/// listeners in the order they were added. The graphic on its object looks darker while pressed.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = [];

    [field: Designer]
    public bool Interactable { get; set; } = true;

    [field: Designer]
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    [field: Designer]
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer went down on this button and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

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
