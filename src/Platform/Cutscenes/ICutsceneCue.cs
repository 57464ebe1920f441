namespace Hookblade.Platform.Cutscenes;

/// <summary>Something a track does at a time: play a state, call a method.</summary>
public interface ICutsceneCue
{
    /// <summary>Seconds from the start of the cutscene.</summary>
    float Time { get; }

    /// <summary>What the cue names: the state or the method.</summary>
    string Subject { get; }
}
