using Hookblade.Platform;
using Hookblade.Platform.Routines;

namespace Zavel.Timers;

/// <summary>
/// Measures a duration on the real clock, so it keeps running while the game clock is stopped.
/// Built with callbacks, it ticks itself every frame on the task host.
/// </summary>
public class Timer
{
    private float duration;
    private float timeStarted;
    private Routine? selfTicker;
    private readonly bool needsSelfTicker;
    private bool finished;
    private bool started;

    public Timer(float duration)
    {
        this.duration = duration;
        Start();
    }

    public Timer(float duration, Action eventOnTimerStart, Action eventOnTimerRing)
    {
        this.duration = duration;
        needsSelfTicker = true;
        OnTimerRing += eventOnTimerRing;
        OnTimerStart += eventOnTimerStart;
        Start();
    }

    public event Action? OnTimerRing;

    public event Action? OnTimerStart;

    public bool Finished => finished;

    public bool Started => started;

    public float TimeNormalized => Math.Clamp(TimeRaw / duration, 0f, 1f);

    public float TimeRaw => Clock - timeStarted;

    private static float Clock => Engine.Current.Clock.UnscaledTime;

    public void Start()
    {
        timeStarted = Clock;
        finished = false;
        started = true;
        // A handle whose routine has ended, by itself or with its host's scene, counts as none.
        if (needsSelfTicker && selfTicker is not { IsRunning: true })
        {
            selfTicker = TaskBehaviour.Instance.StartRoutine(SelfTicker());
        }

        OnTimerStart?.Invoke();
    }

    public void Reset() => Start();

    public bool Tick()
    {
        var t = TimeNormalized;
        if (t == 1f && !finished)
        {
            Ring();
            return true;
        }

        return t < 1f;
    }

    public void Ring()
    {
        finished = true;
        started = false;
        OnTimerRing?.Invoke();
    }

    public void SetSpeed(float multiplier) => duration = 1f / multiplier * duration;

    public IEnumerator<Wait> SelfTicker()
    {
        while (Tick())
        {
            yield return Wait.NextFrame;
        }

        selfTicker = null;
    }
}
