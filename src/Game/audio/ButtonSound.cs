using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>A button's click, heard as its press squashes it; a press it ignores while it animates is silent.</summary>
public class ButtonSound : Component
{
    public AudioSource? source;

    private AudioClip? pressClip;

    /// <summary>Called by the button's press clip as it starts.</summary>
    public void PressSound() =>
        (source ?? throw new InvalidOperationException($"{nameof(ButtonSound)} on '{Object.Name}' has no {nameof(source)}.")).PlayOneShot(pressClip!);

    protected override void OnCreated() => pressClip = SoundLibrary.Clip(Engine, SoundNames.buttonPress);
}
