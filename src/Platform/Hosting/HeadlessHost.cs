using Hookblade.Platform.Analytics;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Hosting;

/// <summary>
/// Runs an engine without a window on a fixed frame time and a seeded random generator, with
/// in-memory preferences (the settings too, unless a store is given) and recorded log lines, analytics and sounds. A script hook runs before every frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 1, MemoryPreferences? preferences = null, SocialSdkSettings? social = null, string? dataPath = null, IPreferencesBacking? settings = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Preferences = Preferences,
            Settings = settings,
            AnalyticsJournal = Analytics,
            DataPath = dataPath ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hookblade-headless", "Data"),
            LocalStart = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
            Social = social ?? new SocialSdkSettings(),
            LogSinks = [Log],
        });
        Audio = new RecordingAudioDevice(Engine.Clock);
        Engine.Audio.UseDevice(Audio);
        Loop = new HostLoop(Engine);
    }

    public Engine Engine { get; }

    /// <summary>The loop the frames run through; a window opened on it is pumped and drawn with each frame.</summary>
    public HostLoop Loop { get; }

    public RecordingLogSink Log { get; } = new();

    public RecordingAnalyticsJournal Analytics { get; } = new();

    public MemoryPreferences Preferences { get; }

    /// <summary>Every sound the run asked for; nothing is heard.</summary>
    public RecordingAudioDevice Audio { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Runs before each frame with the number of the frame about to run (the first is 1).</summary>
    public Action<int>? BeforeFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Engine.Clock.FrameCount + 1);
            Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Engine.Clock.UnscaledTimeExact + seconds - 1e-6;
        while (Engine.Clock.UnscaledTimeExact < end)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Engine.Clock.UnscaledTimeExact + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.UnscaledTimeExact >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    public void Dispose() => Engine.Dispose();
}
