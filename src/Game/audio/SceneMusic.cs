using Hookblade.Platform.Scenes;

/// <summary>Names the music loop its scene plays; the run's music player crosses over to it as the scene opens.</summary>
public class SceneMusic : Component
{
    public string music = SoundNames.menuMusic;

    protected override void OnCreated() => MusicPlayer.Instance.Play(SoundLibrary.Clip(Engine, music));
}
