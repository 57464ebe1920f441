namespace Hookblade.Platform.Tweens;

public static class Easing
{
    /// <summary>The eased value of progress <paramref name="t"/>, clamped to 0..1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            _ => t,
        };
    }
}
