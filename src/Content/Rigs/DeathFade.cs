using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// Fades its object's renderer out over <see cref="Seconds"/> of game time once <see cref="Titan"/> dies,
/// colour and glow alike, then deactivates the object: a titan's eyes and weak-spot glow go out as it falls.
/// It fades the renderer's own material, so the other titans keep theirs.
/// </summary>
public sealed class DeathFade : Component
{
    public Titan? Titan;
    public float Seconds = 1f;

    private Titan? subscribed;
    private Renderer? target;
    private Color startColor;
    private Color startEmission;
    private float startTime = float.NaN;

    protected override void OnCreated()
    {
        target = Object.GetComponent<Renderer>()
            ?? throw new InvalidOperationException($"The {nameof(DeathFade)} of '{Object.Name}' has no renderer to fade.");
        subscribed = Titan ?? throw new InvalidOperationException($"The {nameof(DeathFade)} of '{Object.Name}' has no {nameof(Titan)}.");
        subscribed.onDeath += Begin;
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null)
        {
            subscribed.onDeath -= Begin;
        }
    }

    protected override void OnFrame()
    {
        if (float.IsNaN(startTime))
        {
            return;
        }

        var t = Seconds > 0f ? Math.Clamp((Engine.Clock.Time - startTime) / Seconds, 0f, 1f) : 1f;
        var material = target!.Material!;
        material.Color = Color.Lerp(startColor, startColor with { A = 0f }, t);
        material.Emission = Color.Lerp(startEmission, Color.Black, t);
        if (t >= 1f)
        {
            Object.SetActive(false);
        }
    }

    private void Begin()
    {
        var material = target!.Material!;
        startColor = material.Color;
        startEmission = material.Emission;
        startTime = Engine.Clock.Time;
    }
}
