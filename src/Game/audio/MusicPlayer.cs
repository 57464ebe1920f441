using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>
/// The music, on an object of its own that outlives scene loads: two looping sources in the music group, so a
/// new scene's loop fades in over real time while the old one fades out. A scene asking for the loop already
/// playing keeps it going.
/// </summary>
public class MusicPlayer : Component
{
    public const string ObjectName = "Music";

    /// <summary>Real seconds a crossfade lasts; music keeps time while the game clock stops.</summary>
    public const float CrossfadeSeconds = 1.5f;

    private static readonly RunLocal<MusicPlayer?> current = new();

    private AudioSource? playing;
    private AudioSource? leaving;

    /// <summary>The run's player, made on first use.</summary>
    public static MusicPlayer Instance
    {
        get
        {
            if (!current.Value.IsAlive())
            {
                var obj = new SceneObject(ObjectName);
                obj.MarkPersistent();
                current.Value = obj.AddComponent<MusicPlayer>();
            }

            return current.Value!;
        }
    }

    /// <summary>The loop playing or fading in, if any.</summary>
    public AudioClip? Current => playing is { IsPlaying: true } ? playing.Clip : null;

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (ReferenceEquals(Current, clip))
        {
            return;
        }

        (playing, leaving) = (leaving, playing);
        var next = playing!;
        next.Stop();
        next.Clip = clip;
        next.Volume = 0f;
        next.Play();
    }

    protected override void OnCreated()
    {
        playing = Loop();
        leaving = Loop();
    }

    protected override void OnFrame()
    {
        var step = Engine.Clock.UnscaledDeltaTime / CrossfadeSeconds;
        if (playing!.IsPlaying)
        {
            playing.Volume = MathF.Min(1f, playing.Volume + step);
        }

        if (leaving!.IsPlaying)
        {
            leaving.Volume -= step;
            if (leaving.Volume <= 0f)
            {
                leaving.Stop();
            }
        }
    }

    private AudioSource Loop()
    {
        var source = new AudioSource { Group = AudioGroup.Music, Loop = true, Voices = 1 };
        Object.AddComponent(source);
        return source;
    }
}
