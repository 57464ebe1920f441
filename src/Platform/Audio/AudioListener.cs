using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Audio;

/// <summary>The ears of spatial sounds, on the main camera: distance from it sets loudness, its right sets pan.</summary>
public sealed class AudioListener : Component
{
    protected override void OnCreated() => Engine.Audio.Add(this);

    protected override void OnDestroyed() => Engine.Audio.Remove(this);
}
