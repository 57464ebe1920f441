namespace Hookblade.Platform.Cutscenes;

/// <summary>At <paramref name="Time"/> seconds, play <paramref name="State"/> from its start on the track's state machine.</summary>
public readonly record struct AnimationCue(float Time, string State) : ICutsceneCue
{
    string ICutsceneCue.Subject => State;
}
