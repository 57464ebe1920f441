using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The audio sources the rigs carry. Distances are world units: the camera rides about ten behind the
/// runner, a titan stands sixteen tall, and a level's field spans a few hundred.
/// </summary>
internal static class SoundRig
{
    /// <summary>The runner's own sounds: full volume at the camera, gone once it is far off (an end camera).</summary>
    public const float RunnerFullWithin = 15f;
    public const float RunnerSilentFrom = 90f;

    /// <summary>A titan is heard across the field and loud wherever it looms over the view.</summary>
    public const float TitanFullWithin = 30f;
    public const float TitanSilentFrom = 240f;

    /// <summary>The tower's breaking is a warning: heard from anywhere the runner is likely to be.</summary>
    public const float TowerFullWithin = 40f;
    public const float TowerSilentFrom = 320f;

    public static AudioSource Spatial(SceneObject obj, float fullWithin, float silentFrom, int voices)
    {
        var source = new AudioSource { Spatial = true, MinDistance = fullWithin, MaxDistance = silentFrom, Voices = voices };
        obj.AddComponent(source);
        return source;
    }

    /// <summary>A source heard the same wherever the camera is: the screens and the level's end.</summary>
    public static AudioSource Flat(SceneObject obj, int voices)
    {
        var source = new AudioSource { Voices = voices };
        obj.AddComponent(source);
        return source;
    }
}
