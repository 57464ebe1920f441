namespace Hookblade.Window.Tests;

/// <summary>A test that plays real sound into a private PulseAudio server: skipped where PulseAudio is missing, except under CI.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute() => Skip = SoundServer.SkipReason();
}
