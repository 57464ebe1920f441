using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>
/// A titan's sounds: its footfalls and its slam at the moments its clips mark, the runner's sword in its nape
/// at the moment the kill scene marks, and its fall when it dies. A bigger titan sounds lower.
/// </summary>
public class TitanSounds : Component
{
    private const float StepVolume = 0.7f;

    public AudioSource? source;

    private Titan? titan;
    private AudioClip? stepClip;
    private AudioClip? slamClip;
    private AudioClip? strikeClip;
    private AudioClip? fallClip;

    /// <summary>Pitch for a titan of a scale: an octave down at four times the size.</summary>
    public static float SizePitch(float scale) => 1f / MathF.Sqrt(MathF.Max(scale, 0.01f));

    /// <summary>A foot comes down; called by the walk's and the turns' clips.</summary>
    public void FootStep() => Source.PlayOneShot(stepClip!, StepVolume, SizePitch(Transform.LocalScale.Z));

    /// <summary>The fists hit the ground; called by the slam's clip.</summary>
    public void GroundSlam() => Source.PlayOneShot(slamClip!, 1f, SizePitch(Transform.LocalScale.Z));

    /// <summary>The blade bites the nape; called by the kill scene.</summary>
    public void SwordStrike() => Source.PlayOneShot(strikeClip!);

    protected override void OnCreated()
    {
        titan = GetComponent<Titan>()
            ?? throw new InvalidOperationException($"{nameof(TitanSounds)} on '{Object.Name}' needs a {nameof(Titan)} on the same object.");
        var engine = Engine;
        stepClip = SoundLibrary.Clip(engine, SoundNames.titanStep);
        slamClip = SoundLibrary.Clip(engine, SoundNames.titanSlam);
        strikeClip = SoundLibrary.Clip(engine, SoundNames.swordStrike);
        fallClip = SoundLibrary.Clip(engine, SoundNames.titanFall);
        titan.onDeath += OnDeath;
    }

    protected override void OnDestroyed()
    {
        if (titan is not null)
        {
            titan.onDeath -= OnDeath;
        }
    }

    private void OnDeath() => Source.PlayOneShot(fallClip!, 1f, SizePitch(Transform.LocalScale.Z));

    private AudioSource Source => source
        ?? throw new InvalidOperationException($"{nameof(TitanSounds)} on '{Object.Name}' has no {nameof(source)}.");
}
