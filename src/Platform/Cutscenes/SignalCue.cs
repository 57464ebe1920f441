namespace Hookblade.Platform.Cutscenes;

/// <summary>At <paramref name="Time"/> seconds, call the parameterless method <paramref name="Method"/> on the director's object.</summary>
public readonly record struct SignalCue(float Time, string Method) : ICutsceneCue
{
    string ICutsceneCue.Subject => Method;
}
