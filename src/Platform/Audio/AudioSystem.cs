using System.Numerics;

namespace Hookblade.Platform.Audio;

/// <summary>
/// The engine's sound: the volumes, the sources and the listener. At the end of every frame it works out each
/// live voice's gain, pan and pitch and hands starts, changes and stops to the device. Without a device
/// the voices still run their course, silently.
/// </summary>
/// <remarks>
/// When the game clock stops (time scale 0), the effects that were playing pause and resume where they were;
/// effects started while it is stopped (the pause screen's buttons) play. Music plays on at
/// <see cref="PausedMusicScale"/> of its volume. Spatial sounds with no listener play centred at full volume,
/// so a scene without a camera is not silent.
/// </remarks>
public sealed class AudioSystem
{
    /// <summary>Music's share of its volume while the game clock is stopped.</summary>
    public const float PausedMusicScale = 0.5f;

    public const float MinPitch = 0.05f;

    public const float MaxPitch = 8f;

    private readonly Clock clock;
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioListener> listeners = [];
    private readonly List<int> endedVoices = [];
    private readonly Stack<int> freeIds = new();
    private IAudioDevice? device;
    private int nextId;
    private long sequence;
    private bool clockStopped;
    private float masterVolume = 1f;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;

    internal AudioSystem(Clock clock) => this.clock = clock;

    /// <summary>0 to 1; out-of-range values are clamped.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Clamped(value);
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Clamped(value);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Clamped(value);
    }

    /// <summary>Where the voices go; none plays silently.</summary>
    public IAudioDevice? Device => device;

    /// <summary>The first active listener, or none.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (var listener in listeners)
            {
                if (listener.IsActiveAndEnabled)
                {
                    return listener;
                }
            }

            return null;
        }
    }

    /// <summary>Voices on the device now.</summary>
    public int PlayingVoices => nextId - freeIds.Count - endedVoices.Count;

    /// <summary>
    /// Moves the voices to another device (or to none): the old one stops them, the new one starts them over
    /// at the end of the frame. The caller keeps ownership of both devices.
    /// </summary>
    public void UseDevice(IAudioDevice? next)
    {
        if (ReferenceEquals(next, device))
        {
            return;
        }

        FlushEnded();
        foreach (var source in sources)
        {
            foreach (ref var voice in source.VoiceSlots.AsSpan())
            {
                if (voice.State == VoiceState.Playing)
                {
                    device?.Stop(voice.Id);
                    freeIds.Push(voice.Id);
                    voice.State = VoiceState.Pending;
                    voice.Paused = false;
                }
            }
        }

        device?.EndFrame();
        device = next;
    }

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    internal void Add(AudioListener listener) => listeners.Add(listener);

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    internal long NextSequence() => ++sequence;

    /// <summary>Frees a voice; one on the device is stopped there at the frame's end.</summary>
    internal void Release(ref Voice voice)
    {
        if (voice.State == VoiceState.Playing)
        {
            endedVoices.Add(voice.Id);
        }

        voice = default;
    }

    internal void EndFrame(float realDelta)
    {
        FlushEnded();
        var stopped = clock.TimeScale == 0f;
        var pauseChanged = stopped != clockStopped;
        clockStopped = stopped;
        var listener = Listener;
        var effectsGain = masterVolume * effectsVolume;
        var musicGain = masterVolume * musicVolume * (stopped ? PausedMusicScale : 1f);
        foreach (var source in sources)
        {
            if (!source.IsActiveAndEnabled)
            {
                // An inactive or disabled source makes no sound; it plays again only when asked to.
                Silence(source);
                continue;
            }

            var music = source.Group == AudioGroup.Music;
            var groupGain = music ? musicGain : effectsGain;
            foreach (ref var voice in source.VoiceSlots.AsSpan())
            {
                if (voice.State == VoiceState.Free)
                {
                    continue;
                }

                if (voice.State == VoiceState.Pending)
                {
                    voice.Id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
                    voice.State = VoiceState.Playing;
                    voice.Position = 0;
                    voice.Mix = MixOf(source, voice, listener, groupGain);
                    device?.Start(voice.Id, voice.Clip!, voice.Mix, voice.Loop);
                    continue;
                }

                if (pauseChanged && !music && stopped != voice.Paused)
                {
                    // Only what played when the clock stopped pauses; what started meanwhile plays on.
                    if (stopped)
                    {
                        voice.Paused = true;
                        device?.Pause(voice.Id);
                    }
                    else
                    {
                        voice.Paused = false;
                        device?.Resume(voice.Id);
                    }
                }

                if (!voice.Paused)
                {
                    voice.Position += realDelta * voice.Mix.Pitch;
                    if (!voice.Loop && voice.Position >= voice.Clip!.Length)
                    {
                        device?.Stop(voice.Id);
                        freeIds.Push(voice.Id);
                        voice = default;
                        continue;
                    }
                }

                var mix = MixOf(source, voice, listener, groupGain);
                if (mix != voice.Mix)
                {
                    voice.Mix = mix;
                    device?.Update(voice.Id, mix);
                }
            }
        }

        device?.EndFrame();
    }

    /// <summary>Full volume within <paramref name="min"/>, silent from <paramref name="max"/>, linear between.</summary>
    internal static float Falloff(float distance, float min, float max) =>
        distance <= min ? 1f
        : distance >= max ? 0f
        : 1f - ((distance - min) / (max - min));

    private static VoiceMix MixOf(AudioSource source, in Voice voice, AudioListener? listener, float groupGain)
    {
        var gain = source.Volume * voice.VolumeScale * groupGain;
        var pan = 0f;
        if (source.Spatial && listener is not null)
        {
            var offset = source.Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            gain *= Falloff(distance, source.MinDistance, source.MaxDistance);
            if (distance > 1e-4f)
            {
                pan = Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f);
            }
        }

        var pitch = source.Pitch * voice.PitchScale;
        return new VoiceMix(
            gain > 0f ? MathF.Min(gain, 1f) : 0f,
            pan,
            float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f);
    }

    private static float Clamped(float volume) =>
        float.IsNaN(volume) ? throw new ArgumentOutOfRangeException(nameof(volume), volume, "A volume is a number from 0 to 1.") : Math.Clamp(volume, 0f, 1f);

    private void Silence(AudioSource source)
    {
        foreach (ref var voice in source.VoiceSlots.AsSpan())
        {
            if (voice.State == VoiceState.Playing)
            {
                device?.Stop(voice.Id);
                freeIds.Push(voice.Id);
            }

            voice = default;
        }
    }

    private void FlushEnded()
    {
        foreach (var id in endedVoices)
        {
            device?.Stop(id);
            freeIds.Push(id);
        }

        endedVoices.Clear();
    }
}
