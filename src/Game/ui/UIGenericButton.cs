/*
 * Gates a UI button behind its own interactable flag while animations play. OnCreated finds the
 * components and routes the button's presses to ButtonDown, which plays the squash and raises
 * onButtonDown after a delay; ButtonAppear shows the object and blocks presses until its own delay
 * ends. Both share the one flag.
 */
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using Zavel.Timers;

/// <summary>
/// The animated button of every screen: it pops in, squashes when pressed, ignores presses while it animates,
/// and reports a press with its own name a moment later.
/// </summary>
public class UIGenericButton : Component
{
    public const string AppearState = "animButtonGenericAppear";
    public const string DownState = "animButtonGenericDown";

    private const float AppearTime = 0.2f;
    private const float DownTime = 0.1f;

    public string buttonName = string.Empty;
    public Button button = null!;
    public AnimationStateMachine animator = null!;
    /// <summary>
    /// Checked only in ButtonDown; changing it doesn't alter the Button component itself.
    /// </summary>
    public bool interactable = true;

    public event Action<string>? onButtonDown;

    public void ButtonAppear()
    {
        interactable = false;
        Object.SetActive(true);
        // Starts the state from time zero, so showing the button again replays the pop-in from its
        // beginning.
        animator.Play(AppearState, 0, 0f);
        _ = new Delayer(AppearTime, () => interactable = true);
    }

    public void ButtonDown()
    {
        // Drops the press entirely: a second tap within the 0.1 seconds after an accepted one
        // isn't queued and raises no second event.
        if (!interactable)
        {
            return;
        }

        interactable = false;
        animator.Play(DownState, 0, 0f);
        _ = new Delayer(DownTime, () =>
        {
            // Reset before the event is raised, so a listener that sets interactable to false, or
            // calls ButtonAppear, isn't overwritten afterwards.
            interactable = true;
            // The name is read when the delay ends, not at the moment of the press.
            onButtonDown?.Invoke(buttonName);
        });
    }

    protected override void OnCreated()
    {
        // Overwrites any button and animator assigned earlier with those on this object, and
        // throws if either is missing.
        button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"The {nameof(UIGenericButton)} '{Object.Name}' needs a {nameof(Button)} on its object.");
        animator = GetComponent<AnimationStateMachine>()
            ?? throw new InvalidOperationException($"The {nameof(UIGenericButton)} '{Object.Name}' needs an {nameof(AnimationStateMachine)} on its object.");
        button.AddListener(ButtonDown);
    }
}
