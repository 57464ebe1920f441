using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>Shakes one transform with a smoothed, fading jitter of its local position.</summary>
public class Shaker : Component
{
    public Transform? target;
    public bool freezeY;

    /// <summary>The share of a shake's reach that is kept when the player asked for less motion.</summary>
    public const float ReducedMotionShare = 0.3f;

    /// <summary>Starts a shake and returns at once; several may run together. Reduced motion calms it.</summary>
    public void Shake(float amount, float duration, float smoothness, float stillness) =>
        StartRoutine(ShakeAnimation(Calmed(amount), duration, smoothness, stillness));

    /// <summary>A shake's reach as the player's motion setting allows it.</summary>
    public static float Calmed(float amount) => Engine.Current.Settings.ReduceMotion ? amount * ReducedMotionShare : amount;

    public IEnumerator<Wait> ShakeAnimation(float amount, float duration, float smoothness, float stillness)
    {
        var shaken = target!;
        var clock = Engine.Clock;

        // With no time to fade over, a shake would only jump away and stay there.
        if (!(duration > 0f))
        {
            Engine.Log.Line("end");
            yield break;
        }

        var origin = shaken.LocalPosition;
        var startTime = clock.Time;
        var ticks = 0;
        var lastChangeAtTicks = 0;
        var goal = Goal(amount);
        var follow = Math.Clamp(1f - smoothness, 0f, 1f);
        while (true)
        {
            var t = (clock.Time - startTime) / duration;
            var fade = Math.Clamp(1f - t, 0f, 1f);
            ticks++;
            if (stillness * 10f < ticks - lastChangeAtTicks)
            {
                goal = Goal(amount * fade);
                lastChangeAtTicks = ticks;
            }

            shaken.LocalPosition = Vector3.Lerp(shaken.LocalPosition, origin + goal, follow);
            if (Vector3.DistanceSquared(shaken.LocalPosition, origin) < 1e-10f && t >= 1f)
            {
                Engine.Log.Line("end");
                yield break;
            }

            yield return Wait.NextFrame;
            if (t >= 3f)
            {
                Engine.Log.Line("end");
                yield break;
            }
        }
    }

    protected override void OnCreated()
    {
        if (target is null)
        {
            target = Transform;
        }
    }

    private Vector3 Goal(float scale)
    {
        var goal = Engine.Random.InsideUnitSphere() * scale;
        if (freezeY)
        {
            goal.Y = 0f;
        }

        return goal;
    }
}
