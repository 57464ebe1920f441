using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>
/// Every sound of the game by name, held by the resource <see cref="ResourceName"/>, which content registers
/// and the engine builds once per run. Components look their clips up when they are created.
/// </summary>
public class SoundLibrary : Component
{
    public const string ResourceName = "Sounds";

    public AudioClip[] clips = [];

    /// <exception cref="InvalidOperationException">The library has no sound of that name.</exception>
    public static AudioClip Clip(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var library = engine.Resources.Load(ResourceName).GetComponent<SoundLibrary>()
            ?? throw new InvalidOperationException($"The resource '{ResourceName}' carries no {nameof(SoundLibrary)}.");
        foreach (var clip in library.clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        throw new InvalidOperationException($"The sound library has no sound named '{name}'.");
    }
}

/// <summary>The names the game asks the library for.</summary>
public static class SoundNames
{
    public const string hookThrow = "hookThrow";
    public const string hookBite = "hookBite";
    public const string ropePull = "ropePull";
    public const string land = "land";
    public const string swordStrike = "swordStrike";
    public const string titanStep = "titanStep";
    public const string titanSlam = "titanSlam";
    public const string titanFall = "titanFall";
    public const string towerBreak = "towerBreak";
    public const string coinPickup = "coinPickup";
    public const string playerHurt = "playerHurt";
    public const string playerDeath = "playerDeath";
    public const string buttonPress = "buttonPress";
    public const string victory = "victory";
    public const string defeat = "defeat";
    public const string menuMusic = "menuMusic";
    public const string levelMusic = "levelMusic";
}
