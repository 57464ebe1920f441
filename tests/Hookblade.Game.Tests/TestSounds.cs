using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

/// <summary>A sound library of a tenth of a second of silence under every name the game asks for.</summary>
internal static class TestSounds
{
    public static void Register(Engine engine) => engine.Resources.Register(SoundLibrary.ResourceName, () =>
    {
        var root = new SceneObject("Sounds");
        var names = typeof(SoundNames).GetFields().Select(f => (string)f.GetValue(null)!);
        root.AddComponent(new SoundLibrary { clips = [.. names.Select(n => new AudioClip(n, new float[4410], 44100))] });
        return root;
    });
}
