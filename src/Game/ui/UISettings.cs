using System.Globalization;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>
/// The settings screen: three volumes in steps of 10 %, fullscreen, keyboard steering and reduced motion. Every change goes
/// straight to the engine's settings, which keep it for the next run; the labels follow the settings, so a
/// change made elsewhere (the fullscreen key) shows here too.
/// </summary>
public class UISettings : Component
{
    private const int VolumeSteps = 10;

    public UIGenericButton masterDown = null!;
    public UIGenericButton masterUp = null!;
    public Label tmpMaster = null!;
    public UIGenericButton effectsDown = null!;
    public UIGenericButton effectsUp = null!;
    public Label tmpEffects = null!;
    public UIGenericButton musicDown = null!;
    public UIGenericButton musicUp = null!;
    public Label tmpMusic = null!;
    public UIGenericButton fullscreenButton = null!;
    public Label tmpFullscreen = null!;
    public UIGenericButton steeringButton = null!;
    public Label tmpSteering = null!;
    public UIGenericButton reduceMotionButton = null!;
    public Label tmpReduceMotion = null!;
    public UIGenericButton backButton = null!;

    private bool subscribed;

    /// <summary>Raised when the screen closes by its back button or <see cref="Close"/>.</summary>
    public event Action? onClosed;

    public bool isOpen => Object.ActiveSelf;

    /// <summary>One step of 10 % up or down from <paramref name="volume"/>, kept within 0 to 1.</summary>
    public static float StepVolume(float volume, int steps) =>
        Math.Clamp(MathF.Round(volume * VolumeSteps) + steps, 0f, VolumeSteps) / VolumeSteps;

    public void Open()
    {
        Object.SetActive(true);
        Subscribe();
        Refresh();
        foreach (var button in Buttons())
        {
            button.ButtonAppear();
        }
    }

    public void Close()
    {
        if (!isOpen)
        {
            return;
        }

        Object.SetActive(false);
        onClosed?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            Engine.Settings.Changed -= Refresh;
        }
    }

    private static void Show(Label label, float volume) =>
        label.Text = MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Show(Label label, bool on) => label.Text = on ? "ON" : "OFF";

    // Wired on the first opening, since a screen built hidden is created only then.
    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        var settings = Engine.Settings;
        settings.Changed += Refresh;
        masterDown.onButtonDown += _ => settings.MasterVolume = StepVolume(settings.MasterVolume, -1);
        masterUp.onButtonDown += _ => settings.MasterVolume = StepVolume(settings.MasterVolume, 1);
        effectsDown.onButtonDown += _ => settings.EffectsVolume = StepVolume(settings.EffectsVolume, -1);
        effectsUp.onButtonDown += _ => settings.EffectsVolume = StepVolume(settings.EffectsVolume, 1);
        musicDown.onButtonDown += _ => settings.MusicVolume = StepVolume(settings.MusicVolume, -1);
        musicUp.onButtonDown += _ => settings.MusicVolume = StepVolume(settings.MusicVolume, 1);
        fullscreenButton.onButtonDown += _ => settings.Fullscreen = !settings.Fullscreen;
        steeringButton.onButtonDown += _ => settings.KeyboardSteering = !settings.KeyboardSteering;
        reduceMotionButton.onButtonDown += _ => settings.ReduceMotion = !settings.ReduceMotion;
        backButton.onButtonDown += _ => Close();
    }

    private void Refresh()
    {
        var settings = Engine.Settings;
        Show(tmpMaster, settings.MasterVolume);
        Show(tmpEffects, settings.EffectsVolume);
        Show(tmpMusic, settings.MusicVolume);
        Show(tmpFullscreen, settings.Fullscreen);
        Show(tmpSteering, settings.KeyboardSteering);
        Show(tmpReduceMotion, settings.ReduceMotion);
    }

    private UIGenericButton[] Buttons() =>
        [masterDown, masterUp, effectsDown, effectsUp, musicDown, musicUp, fullscreenButton, steeringButton, reduceMotionButton, backButton];
}
