/*
 * Jitters all targets by one shared random offset per step, measured from local positions saved at
 * the start and restored at the end; StartShake applies the reduced-motion scaling, so running
 * ShakeCoroutine directly shakes at the amount passed.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>Shakes a set of transforms together with a stepped jitter whose strength decays; reduced motion calms it.</summary>
public static class Shake
{
    public static void StartShake(Component host, float shakeDuration, float shakeAmount, float decreaseFactor, float shakeInterval, Transform[] target)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(ShakeCoroutine(shakeDuration, Shaker.Calmed(shakeAmount), decreaseFactor, shakeInterval, target));
    }

    public static IEnumerator<Wait> ShakeCoroutine(float shakeDuration, float shakeAmount, float decreaseFactor, float shakeInterval, Transform[] target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var engine = Engine.Current;
        var originalPos = new Vector3[target.Length];
        for (var i = 0; i < target.Length; i++)
        {
            originalPos[i] = target[i].LocalPosition;
        }

        var valueShake = shakeDuration;
        var shakeDurationOriginal = shakeDuration;
        // A duration of zero or less skips the loop, so the division by it never runs.
        while (shakeDuration > 0f)
        {
            // With a duration of 2 and a decreaseFactor of 0.5, valueShake is still about 1 when
            // the loop ends, so strength falls only to about half.
            var offset = engine.Random.InsideUnitSphere() * shakeAmount * (valueShake / shakeDurationOriginal);
            for (var i = 0; i < target.Length; i++)
            {
                // Set from the saved position, so offsets don't add up into drift.
                target[i].LocalPosition = originalPos[i] + offset;
            }

            shakeDuration -= engine.Clock.DeltaTime;
            valueShake -= engine.Clock.DeltaTime * decreaseFactor;
            yield return Wait.ForSeconds(shakeInterval);
            yield return Wait.NextFrame;
        }

        for (var i = 0; i < target.Length; i++)
        {
            target[i].LocalPosition = originalPos[i];
        }
    }
}
