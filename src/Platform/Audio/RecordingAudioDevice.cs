namespace Hookblade.Platform.Audio;

/// <summary>
/// A device for headless runs: nothing sounds, but every start is kept with the frame and time it came at,
/// and the voices now playing can be read, so tests can check what the game asked to hear.
/// </summary>
public sealed class RecordingAudioDevice(Clock clock) : IAudioDevice
{
    private readonly List<AudioStart> starts = [];
    private readonly Dictionary<int, RecordedVoice> voices = [];

    /// <summary>Every start since the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<AudioStart> Starts => starts;

    /// <summary>The voices playing or paused now, by voice number.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> Voices => voices;

    /// <summary>Forgets the starts; the voices playing stay.</summary>
    public void Clear() => starts.Clear();

    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
        starts.Add(new AudioStart(clock.FrameCount, clock.UnscaledTime, voice, clip.Name, mix, loop));
        voices[voice] = new RecordedVoice(clip, loop) { Mix = mix };
    }

    public void Update(int voice, VoiceMix mix) => Playing(voice).Mix = mix;

    public void Pause(int voice) => Playing(voice).Paused = true;

    public void Resume(int voice) => Playing(voice).Paused = false;

    public void Stop(int voice)
    {
        if (!voices.Remove(voice))
        {
            throw new InvalidOperationException($"Voice {voice} was stopped but is not playing.");
        }
    }

    public void EndFrame()
    {
    }

    private RecordedVoice Playing(int voice) =>
        voices.TryGetValue(voice, out var playing) ? playing : throw new InvalidOperationException($"Voice {voice} is not playing.");
}

/// <summary>One start as the device got it: the frame number, real seconds since the run began, the voice and the clip's name.</summary>
public readonly record struct AudioStart(int Frame, float Time, int Voice, string Clip, VoiceMix Mix, bool Loop)
{
    public float Gain => Mix.Gain;

    public float Pan => Mix.Pan;

    public float Pitch => Mix.Pitch;
}

/// <summary>A voice on the recording device: what it plays and how it sounds now.</summary>
public sealed class RecordedVoice(AudioClip clip, bool loop)
{
    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    public VoiceMix Mix { get; internal set; }

    public bool Paused { get; internal set; }
}
