namespace Hookblade.Platform.Cutscenes;

/// <summary>
/// A track bound, per director, to an animation state machine: each cue plays a state of that machine
/// from its start. An unbound track plays nothing.
/// </summary>
public sealed class AnimationTrack(string name, params ReadOnlySpan<AnimationCue> cues) : CueTrack<AnimationCue>(name, cues)
{
    private protected override void Run(CutsceneDirector director, AnimationCue cue) => director.GetBinding(this)?.Play(cue.State);
}
