using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Audio;

/// <summary>
/// Plays clips from its object. A few voices let rapid repeats overlap: a new play takes a free voice or
/// steals the oldest one. What a play asks for reaches the device at the end of the frame.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxVoices = 16;

    [Designer]
    private int voiceCount = 4;

    private Voice[] voices = [];
    private bool registered;

    /// <summary>What <see cref="Play"/> plays.</summary>
    [field: Designer]
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1, before the group and master volumes.</summary>
    [field: Designer]
    public float Volume { get; set; } = 1f;

    /// <summary>Speed factor: 2 plays an octave up and twice as fast.</summary>
    [field: Designer]
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; one-shots never loop.</summary>
    [field: Designer]
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> as soon as the source is created, if it has one.</summary>
    [field: Designer]
    public bool PlayOnCreated { get; set; }

    [field: Designer]
    public AudioGroup Group { get; set; }

    /// <summary>Loudness falls with distance from the listener and pans by where the source lies from it.</summary>
    [field: Designer]
    public bool Spatial { get; set; }

    /// <summary>Within this distance of the listener a spatial source plays at full volume.</summary>
    [field: Designer]
    public float MinDistance { get; set; } = 1f;

    /// <summary>At and beyond this distance a spatial source is silent; between the two it fades linearly.</summary>
    [field: Designer]
    public float MaxDistance { get; set; } = 50f;

    /// <summary>How many plays may sound at once, 1 to <see cref="MaxVoices"/>.</summary>
    public int Voices
    {
        get => voiceCount;
        set
        {
            if (value is < 1 or > MaxVoices)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A source has 1 to {MaxVoices} voices.");
            }

            if (value != voiceCount && registered)
            {
                Stop();
                voices = new Voice[value];
            }

            voiceCount = value;
        }
    }

    /// <summary>Some voice is playing, or asked to start this frame.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (ref readonly var voice in voices.AsSpan())
            {
                if (voice.State != VoiceState.Free)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal Voice[] VoiceSlots => voices;

    /// <summary>Plays <see cref="Clip"/> at the source's volume and pitch, looping if <see cref="Loop"/> is set.</summary>
    public void Play()
    {
        var clip = Clip ?? throw new InvalidOperationException($"The audio source on '{Object.Name}' has no clip to play.");
        Start(clip, 1f, 1f, Loop);
    }

    /// <summary>Plays a clip once on a voice of its own, scaled in volume and pitch; it never loops.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, volumeScale, pitch, loop: false);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            Engine.Audio.Release(ref voices[i]);
        }
    }

    protected override void OnCreated()
    {
        voices = new Voice[voiceCount];
        registered = true;
        Engine.Audio.Add(this);
        if (PlayOnCreated && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDestroyed()
    {
        Stop();
        registered = false;
        Engine.Audio.Remove(this);
    }

    private void Start(AudioClip clip, float volumeScale, float pitch, bool loop)
    {
        if (!registered)
        {
            throw new InvalidOperationException($"The audio source on '{Object.Name}' cannot play before it is created (its object was never active) or after it is destroyed.");
        }

        ref var voice = ref TakeVoice();
        Engine.Audio.Release(ref voice);
        voice = new Voice
        {
            Clip = clip,
            VolumeScale = volumeScale,
            PitchScale = pitch,
            Loop = loop,
            State = VoiceState.Pending,
            Sequence = Engine.Audio.NextSequence(),
        };
    }

    private ref Voice TakeVoice()
    {
        var oldest = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].State == VoiceState.Free)
            {
                return ref voices[i];
            }

            if (voices[i].Sequence < voices[oldest].Sequence)
            {
                oldest = i;
            }
        }

        return ref voices[oldest];
    }
}

internal enum VoiceState
{
    Free,

    /// <summary>Asked for this frame; reaches the device at the frame's end.</summary>
    Pending,
    Playing,
}

/// <summary>One play of a source: what it plays and where the device has got to.</summary>
internal struct Voice
{
    public AudioClip? Clip;
    public float VolumeScale;
    public float PitchScale;
    public bool Loop;
    public VoiceState State;

    /// <summary>Order of the play among all plays, so the oldest voice is the one stolen.</summary>
    public long Sequence;

    /// <summary>The device's number for the voice while it plays.</summary>
    public int Id;

    /// <summary>Seconds of the clip played so far, counted from the frames.</summary>
    public double Position;

    /// <summary>Paused with the game clock.</summary>
    public bool Paused;

    /// <summary>The mix last handed to the device.</summary>
    public VoiceMix Mix;
}
