namespace Hookblade.Platform.Cutscenes;

/// <summary>A track that calls the game at set times: each cue names a method of the director's object's components.</summary>
public sealed class SignalTrack(string name, params ReadOnlySpan<SignalCue> cues) : CueTrack<SignalCue>(name, cues)
{
    private protected override void Run(CutsceneDirector director, SignalCue cue) => director.Signal(this, cue);
}
