using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Cutscenes;

/// <summary>One named output of a cutscene timeline; its cues are sorted by time. Shared with its timeline.</summary>
[SharedAsset]
public abstract class CutsceneTrack
{
    private protected CutsceneTrack(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The latest cue time, for checking that the track fits its timeline.</summary>
    internal abstract float LastCueTime { get; }

    /// <summary>Runs the cues from <paramref name="next"/> whose time has come; returns the next one still to run.</summary>
    internal abstract int Advance(CutsceneDirector director, int next, double time);
}
