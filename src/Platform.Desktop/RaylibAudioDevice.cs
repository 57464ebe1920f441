using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Plays the engine's voices through the window library's audio. Each clip is loaded once, from its samples,
/// and each voice plays an alias of it, so overlapping plays share the data. Looping voices are restarted
/// at the frame's end once they run out. Where no audio device opens (no sound server), one log line says so
/// and every call does nothing; a clip that fails to load is one line and stays silent. A limiter sits on the
/// library's final mix, so loud effects that meet never clip.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The library's mix: stereo floats at its device rate.</summary>
    private const int MixChannels = 2;
    private const int MixRate = 48000;

    // The library's audio is one per process, and so is the limiter on its mix; it runs on the audio thread.
    private static MixLimiter? limiter;

    private readonly Log log;
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private Channel[] channels = new Channel[32];
    private bool disposed;

    public RaylibAudioDevice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        // A device that does not open is said once, in the line below, not in the libraries' own words too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Hush();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Line("Audio: no audio device is ready (no sound server?), so the game plays silent.");
            return;
        }

        limiter = new MixLimiter(MixRate);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    public bool IsReady { get; }

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
        if (!IsReady || !TryLoad(clip, out var sound))
        {
            return;
        }

        if (voice >= channels.Length)
        {
            Array.Resize(ref channels, Math.Max(voice + 1, channels.Length * 2));
        }

        ref var channel = ref channels[voice];
        if (channel.Clip is not null && channel.Clip != clip)
        {
            Raylib.StopSound(channel.Alias);
            Raylib.UnloadSoundAlias(channel.Alias);
            channel.Clip = null;
        }

        if (channel.Clip is null)
        {
            channel.Alias = Raylib.LoadSoundAlias(sound);
            channel.Clip = clip;
        }

        channel.Loop = loop;
        channel.Paused = false;
        channel.Active = true;
        Apply(channel.Alias, mix);
        Raylib.StopSound(channel.Alias);
        Raylib.PlaySound(channel.Alias);
    }

    public void Update(int voice, VoiceMix mix)
    {
        if (Active(voice))
        {
            Apply(channels[voice].Alias, mix);
        }
    }

    public void Pause(int voice)
    {
        if (Active(voice))
        {
            channels[voice].Paused = true;
            Raylib.PauseSound(channels[voice].Alias);
        }
    }

    public void Resume(int voice)
    {
        if (Active(voice))
        {
            channels[voice].Paused = false;
            Raylib.ResumeSound(channels[voice].Alias);
        }
    }

    public void Stop(int voice)
    {
        if (Active(voice))
        {
            channels[voice].Active = false;
            Raylib.StopSound(channels[voice].Alias);
        }
    }

    public void EndFrame()
    {
        foreach (ref var channel in channels.AsSpan())
        {
            if (channel is { Active: true, Loop: true, Paused: false } && !Raylib.IsSoundPlaying(channel.Alias))
            {
                Raylib.PlaySound(channel.Alias);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!IsReady)
        {
            return;
        }

        // Aliases borrow their clip's data, so they go before the sounds that own it.
        foreach (ref var channel in channels.AsSpan())
        {
            if (channel.Clip is not null)
            {
                Raylib.StopSound(channel.Alias);
                Raylib.UnloadSoundAlias(channel.Alias);
                channel = default;
            }
        }

        foreach (var sound in sounds.Values)
        {
            if (Raylib.IsSoundValid(sound))
            {
                Raylib.UnloadSound(sound);
            }
        }

        sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
        limiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        limiter?.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);

    /// <summary>The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    private static float LibraryPan(float pan) => 0.5f - (pan * 0.5f);

    private static void Apply(Sound sound, VoiceMix mix)
    {
        Raylib.SetSoundVolume(sound, mix.Gain);
        Raylib.SetSoundPan(sound, LibraryPan(mix.Pan));
        Raylib.SetSoundPitch(sound, mix.Pitch);
    }

    private bool Active(int voice) => IsReady && voice < channels.Length && channels[voice].Active;

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (!sounds.TryGetValue(clip, out sound))
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            if (!Raylib.IsSoundValid(sound))
            {
                log.Line($"Audio: the sound '{clip.Name}' could not be loaded; it stays silent.");
            }

            sounds[clip] = sound;
        }

        return Raylib.IsSoundValid(sound);
    }

    private struct Channel
    {
        /// <summary>The clip the alias plays; none before the voice's first start.</summary>
        public AudioClip? Clip;
        public Sound Alias;
        public bool Loop;
        public bool Paused;

        /// <summary>Started and not stopped (it may have run out on its own).</summary>
        public bool Active;
    }
}
