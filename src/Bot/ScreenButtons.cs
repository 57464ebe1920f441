using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.UI;

namespace Hookblade.Bot;

/// <summary>
/// Finds the button a player would tap on the screen shown: the first one drawn on an active canvas, once it
/// has stood there long enough to have popped in, and again a while later if the screen has not moved on.
/// </summary>
internal sealed class ScreenButtons
{
    /// <summary>Real seconds a button is on screen before it is tapped: its pop-in takes 0.2 s.</summary>
    public const float SettleSeconds = 0.4f;

    /// <summary>Real seconds between taps while the same screen stays up.</summary>
    public const float RetrySeconds = 0.8f;

    private readonly List<UIGenericButton> found = [];
    private UIGenericButton? seen;
    private float seenSince;
    private float lastTap = float.NegativeInfinity;

    /// <summary>Whether a button is on screen now, settled or not.</summary>
    public bool Showing => seen.IsAlive() && seen!.IsActiveAndEnabled;

    /// <summary>The point to tap now, or none; <paramref name="now"/> is real time.</summary>
    public Vector2? Find(Engine engine, float now)
    {
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        var button = Visible(engine, screen, out var centre);
        if (button is null)
        {
            seen = null;
            return null;
        }

        if (!ReferenceEquals(button, seen))
        {
            seen = button;
            seenSince = now;
        }

        if (now - seenSince < SettleSeconds || now - lastTap < RetrySeconds)
        {
            return null;
        }

        lastTap = now;
        return centre;
    }

    private UIGenericButton? Visible(Engine engine, Vector2 screen, out Vector2 centre)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var canvases = engine.Rendering.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var candidate = canvases[c];
            if (!candidate.IsActiveAndEnabled)
            {
                continue;
            }

            candidate.Object.GetComponentsInChildren(found);
            foreach (var button in found)
            {
                if (button.GetComponent<Graphic>() is not { } graphic || button.button is not { Interactable: true })
                {
                    continue;
                }

                graphic.GetPixelCorners(candidate, screen, corners);
                centre = (corners[0] + corners[2]) * 0.5f;
                if (centre.X >= 0f && centre.Y >= 0f && centre.X <= screen.X && centre.Y <= screen.Y)
                {
                    found.Clear();
                    return button;
                }
            }
        }

        found.Clear();
        centre = default;
        return null;
    }
}
