namespace Hookblade.Platform.Audio;

/// <summary>
/// Where the mixed voices go: a sound card, a recording for tests, or nothing. The audio system decides what
/// plays and how loud; a device only starts, shapes and stops numbered voices. Every call comes at the end
/// of a frame, on the engine's thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> from its beginning on <paramref name="voice"/>, replacing whatever that voice played.</summary>
    void Start(int voice, AudioClip clip, VoiceMix mix, bool loop);

    /// <summary>A playing voice's gain, pan or pitch changed.</summary>
    void Update(int voice, VoiceMix mix);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>The voice ends; its number may be used again for another clip.</summary>
    void Stop(int voice);

    /// <summary>Called once at the end of every frame, after the voices' calls.</summary>
    void EndFrame();
}

/// <summary>How a voice sounds: gain 0 to 1, pan from -1 (left) to 1 (right), pitch as a speed factor.</summary>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch);
