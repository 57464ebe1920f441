/*
 * Plays the break clip each time the objective on the same object raises its damage event, from
 * creation until destruction.
 */
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>The tower's stones crashing down, once for every part a titan breaks.</summary>
public class TowerSounds : Component
{
    public AudioSource? source;

    private ProtectObjective? objective;
    private AudioClip? breakClip;

    protected override void OnCreated()
    {
        // Required on the same object; creation throws without it.
        objective = GetComponent<ProtectObjective>()
            ?? throw new InvalidOperationException($"{nameof(TowerSounds)} on '{Object.Name}' needs a {nameof(ProtectObjective)} on the same object.");
        // Loaded before subscribing, so OnBreak has its clip.
        breakClip = SoundLibrary.Clip(Engine, SoundNames.towerBreak);
        objective.onRecieveDamage += OnBreak;
    }

    protected override void OnDestroyed()
    {
        if (objective is not null)
        {
            objective.onRecieveDamage -= OnBreak;
        }
    }

    /// <summary>
    /// The event carries no amount, so one raise plays one clip.
    /// </summary>
    private void OnBreak() =>
        (source ?? throw new InvalidOperationException($"{nameof(TowerSounds)} on '{Object.Name}' has no {nameof(source)}.")).PlayOneShot(breakClip!);
}
