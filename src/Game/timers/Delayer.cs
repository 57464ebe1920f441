using Hookblade.Platform.Routines;

namespace Zavel.Timers;

/// <summary>Calls a callback once, after real seconds or a number of frames. It cannot be cancelled.</summary>
public class Delayer
{
    public Delayer(float time, Action callback) => TaskBehaviour.Instance.StartRoutine(Delay(time, 0, callback));

    public Delayer(int frames, Action callback) => TaskBehaviour.Instance.StartRoutine(Delay(0f, frames, callback));

    public IEnumerator<Wait> Delay(float time, int frames, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (time > 0f)
        {
            yield return Wait.ForRealSeconds(time);
        }

        for (var f = 0; f < frames; f++)
        {
            yield return Wait.NextFrame;
        }

        callback();
    }
}
