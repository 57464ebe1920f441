/*
 * Plays a one-shot clip when the level run on the same object reports a win or a loss. OnCreated
 * finds the run, loads both clips and subscribes; OnDestroyed unsubscribes.
 */
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>The short tunes that end a level: one for a win, one for a loss. Sits beside the level run.</summary>
public class LevelStings : Component
{
    public AudioSource? source;

    private Game? run;
    private AudioClip? victoryClip;
    private AudioClip? defeatClip;

    protected override void OnCreated()
    {
        run = GetComponent<Game>()
            ?? throw new InvalidOperationException($"{nameof(LevelStings)} on '{Object.Name}' needs a {nameof(Game)} on the same object.");
        // Clips load before the handlers subscribe, which is what lets the handlers use them with
        // no null check.
        victoryClip = SoundLibrary.Clip(Engine, SoundNames.victory);
        defeatClip = SoundLibrary.Clip(Engine, SoundNames.defeat);
        run.onLevelCompleted += OnCompleted;
        run.onLevelFailed += OnFailed;
    }

    protected override void OnDestroyed()
    {
        // Still null if creation threw before finding the run.
        if (run is not null)
        {
            run.onLevelCompleted -= OnCompleted;
            run.onLevelFailed -= OnFailed;
        }
    }

    private void OnCompleted() => Source.PlayOneShot(victoryClip!);

    private void OnFailed() => Source.PlayOneShot(defeatClip!);

    /// <summary>
    /// Checked on use, so a missing source throws at the first sting, not at creation.
    /// </summary>
    private AudioSource Source => source
        ?? throw new InvalidOperationException($"{nameof(LevelStings)} on '{Object.Name}' has no {nameof(source)}.");
}
