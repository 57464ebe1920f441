using Hookblade.Platform.Audio;

namespace Hookblade.Bench.Audio;

/// <summary>
/// A device that takes every call and keeps nothing, for benchmarks of whole levels: the headless host's
/// recording device keeps each start, so its growing list, not the game, would show in the bytes per frame.
/// </summary>
internal sealed class DroppingAudioDevice : IAudioDevice
{
    public void Start(int voice, AudioClip clip, VoiceMix mix, bool loop)
    {
    }

    public void Update(int voice, VoiceMix mix)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public void EndFrame()
    {
    }
}
