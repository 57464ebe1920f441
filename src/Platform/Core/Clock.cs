#pragma warning disable RS0030 // the clocks are the one place that reads wall time
using System.Diagnostics;

namespace Hookblade.Platform;

/// <summary>
/// The per-frame clocks. Readings move only between frames, so they are constant within a frame, except
/// that inside a fixed physics step the game clock reads that step's own time and length.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed physics step in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A long frame is cut to this much scaled time so physics cannot spiral.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly DateTime localStart;
    private readonly bool fixedWallClock;
    private double time;
    private double unscaledTime;
    private float deltaTime;
    private float unscaledDeltaTime;
    private float timeScale = 1f;

    internal Clock(DateTime? localStartOverride)
    {
        fixedWallClock = localStartOverride.HasValue;
        localStart = localStartOverride ?? DateTime.Now;
    }

    /// <summary>Scaled seconds since the app started; inside a physics step, the time that step reaches.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Scaled seconds since the app started, at full precision; inside a physics step, that step's time.</summary>
    public double TimeExact => InPhysicsStep ? PhysicsTime : time;

    /// <summary>Scaled length of this frame, or of the fixed step while one runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds since the app started; the time scale does not touch it.</summary>
    public float UnscaledTime => (float)unscaledTime;

    public double UnscaledTimeExact => unscaledTime;

    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Seconds of scaled time that pass per real second; 0 stops the game clock.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>Frames begun since the app started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled time of the physics world, advanced one fixed step at a time.</summary>
    public double PhysicsTime { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The local date and time now: wall time in a window, a fixed start plus real time headless.</summary>
    public DateTime LocalNow => fixedWallClock ? localStart.AddSeconds(unscaledTime) : DateTime.Now;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = MathF.Min(realDelta, MaxDeltaTime) * timeScale;
        time += deltaTime;
    }

    /// <summary>A monotonic timestamp for measuring phases of the loop, in seconds.</summary>
    public static double Timestamp() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
