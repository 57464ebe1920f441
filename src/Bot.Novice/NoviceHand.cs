using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Input;

namespace Hookblade.Bot.Novice;

/// <summary>
/// A person's one thumb: it taps where it aims give or take its scatter, holding the screen as long as a tap
/// lasts, and turns the view with strokes that start and end at rest and move fastest midway (a smooth
/// reaching movement), lifting to come back between strokes. Nothing jumps: the pointer only ever moves
/// along a stroke.
/// </summary>
internal sealed class NoviceHand
{
    /// <summary>
    /// A stroke shorter than this is not made: the runner reads a short quick lift as a tap. The novice sees only
    /// the engine, so this keeps a wide margin over the runner's limit (<c>PlayerController.TapPixels</c>) instead of reading it.
    /// </summary>
    public const float ShortestStrokePixels = 24f;

    private readonly GameRandom random;
    private Action action;
    private Vector2 from;
    private Vector2 to;
    private float start;
    private float end;
    private float restUntil;
    private bool pressed;

    public NoviceHand(GameRandom random) => this.random = random;

    private enum Action
    {
        None,
        Tap,
        Stroke,
    }

    /// <summary>When the thumb last lifted at the end of a stroke: the view has turned as far as that stroke takes it.</summary>
    public float LastStrokeEnd { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether the thumb is busy with a tap or a stroke, or resting between them.</summary>
    public bool Busy(float now) => action != Action.None || now < restUntil;

    /// <summary>Taps near <paramref name="aim"/>, scattered as a thumb scatters, kept on the screen.</summary>
    public void Tap(Vector2 aim, Vector2 screen, float density, float now)
    {
        var scatter = HumanLimits.TapScatterPixels * density;
        from = to = Vector2.Clamp(aim + (new Vector2(Normal(), Normal()) * scatter), Vector2.One, screen - Vector2.One);
        start = now;
        end = now + random.Range(HumanLimits.TapPressMinSeconds, HumanLimits.TapPressMaxSeconds);
        action = Action.Tap;
    }

    /// <summary>Strokes by <paramref name="travel"/> (cut to a thumb's reach) from where a thumb rests; false when too short to make.</summary>
    public bool Stroke(Vector2 travel, Vector2 screen, float density, float now)
    {
        var reach = HumanLimits.StrokeMaxPixels * density;
        if (travel.Length() > reach)
        {
            travel = Vector2.Normalize(travel) * reach;
        }

        var length = travel.Length();
        if (length < ShortestStrokePixels * density)
        {
            return false;
        }

        // The thumb starts in the lower middle, set back against the way it will go so the stroke fits.
        var rest = new Vector2(screen.X * 0.5f, screen.Y * 0.3f) + (new Vector2(Normal(), Normal()) * 20f * density);
        from = Vector2.Clamp(rest - (travel * 0.5f), screen * 0.05f, screen * 0.95f);
        to = Vector2.Clamp(from + travel, screen * 0.05f, screen * 0.95f);

        // A smooth reach peaks at 1.875 times its mean speed.
        var peak = random.Range(HumanLimits.DragSpeedMinPixels, HumanLimits.DragSpeedMaxPixels) * density;
        start = now;
        end = now + MathF.Max(0.25f, 1.875f * Vector2.Distance(from, to) / peak);
        action = Action.Stroke;
        return true;
    }

    /// <summary>Reports the thumb for this frame at real time <paramref name="now"/>.</summary>
    public void Write(InputFrame frame, float now)
    {
        frame.PointerPressed = false;
        frame.PointerReleased = false;
        frame.PointerHeld = false;
        if (action == Action.None)
        {
            frame.PointerPosition = to;
            return;
        }

        var t = Math.Clamp((now - start) / (end - start), 0f, 1f);
        var s = t * t * t * ((t * ((t * 6f) - 15f)) + 10f);
        frame.PointerPosition = Vector2.Lerp(from, to, s);
        if (!pressed)
        {
            pressed = true;
            frame.PointerPressed = true;
            frame.PointerHeld = true;
            return;
        }

        if (now >= end)
        {
            frame.PointerReleased = true;
            pressed = false;
            if (action == Action.Stroke)
            {
                LastStrokeEnd = now;
            }

            action = Action.None;
            restUntil = now + random.Range(HumanLimits.RegripMinSeconds, HumanLimits.RegripMaxSeconds);
            return;
        }

        frame.PointerHeld = true;
    }

    /// <summary>A standard normal draw (Box-Muller).</summary>
    private float Normal()
    {
        var u = MathF.Max(random.Value(), 1e-7f);
        var v = random.Value();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
