using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;

namespace Hookblade.Bot.Novice;

/// <summary>
/// What the novice decides each time its thumb is free, from what it saw a reaction time before: a button to
/// press on a menu, a glow or a prompt to tap, a titan to turn toward and come round, a pillar to hook on the
/// way, an arrow to follow, or a look round when nothing is in view.
/// </summary>
internal sealed class NoviceMind
{
    /// <summary>The captions it presses, in the order it prefers them: start, go on, try again, back to the game, go back.</summary>
    public static readonly string[] Wanted = ["PLAY", "NEXT", "RETRY", "RESUME", "BACK"];

    /// <summary>
    /// Finger travel per pixel the target stands off where it is wanted: a short drag turns the view a long way
    /// (a thumb's fifth of the way across the view brings its edge to the middle), which a player learns in its
    /// first few drags.
    /// </summary>
    private const float TurnGain = 0.2f;

    /// <summary>Where on the screen, as a share of its height, a player keeps what it goes for.</summary>
    private const float EyeLevel = 0.55f;

    /// <summary>A titan or glow nearer than this (world units, as the eye judges depth) is close enough to try for.</summary>
    private const float StrikeDistance = 40f;

    /// <summary>A titan nearer than this towers over the runner, its neck out of reach of the view.</summary>
    private const float TooClose = 15f;

    /// <summary>Pillars nearer than this are not worth a hook; farther the pull is slow.</summary>
    private const float HookMin = 12f;
    private const float HookMax = 70f;

    /// <summary>Real seconds between two hook throws: one throw is watched before the next.</summary>
    private const float HookInterval = 1.6f;

    /// <summary>Real seconds after a throw before a showing marker is tapped: the game's "tap now" is answered at once, a throw or not.</summary>
    private const float StrikeInterval = 0.8f;

    /// <summary>Real seconds between hooks thrown at pillars while looking round: a way up, and out of a corner.</summary>
    private const float SearchHookInterval = 3f;

    /// <summary>Where a player keeps the horizon, as a share of the screen's height, when nothing else holds its eye.</summary>
    private const float HorizonLevel = 0.67f;

    /// <summary>How long a titan seen is remembered once out of view: long enough to turn round after running past it.</summary>
    private const float MemorySeconds = 3f;

    /// <summary>Real seconds spent turning one way while searching before trying the other.</summary>
    private const float SearchSeconds = 6f;

    private const float SearchStrokePixels = 150f;

    /// <summary>Real seconds a player looks at the new view after a turn made to look round, before the next.</summary>
    private const float SearchLookSeconds = 1f;

    private readonly GameRandom random;
    private float reaction;
    private float lastHook = float.NegativeInfinity;
    private float titanSeenAt = float.NegativeInfinity;
    private float titanSide;
    private float searchSign = 1f;
    private float searchSince = float.NegativeInfinity;
    private float lookedRoundAt = float.NegativeInfinity;

    public NoviceMind(GameRandom random)
    {
        this.random = random;
        reaction = Draw();
    }

    public NoviceCounts Counts { get; } = new();

    public void Act(NoviceBot eyes, NoviceHand hand, Vector2 screen, float density, float now)
    {
        if (eyes.SightAt(now - reaction) is not { } sight)
        {
            return;
        }

        // Each act comes a fresh reaction time after what it answers.
        reaction = Draw();
        if (Button(sight) is { } button)
        {
            hand.Tap(button.Centre, screen, density, now);
            Counts.ButtonTaps++;
            return;
        }

        if (!sight.World)
        {
            return;
        }

        var titan = sight.NearestTitan();
        if (titan is { } seen)
        {
            titanSeenAt = sight.Time;
            titanSide = MathF.Sign(seen.Centre.X - (screen.X * 0.5f));
        }

        if (TapTarget(sight, titan, screen, now - lastHook >= SearchHookInterval) is (Vector2 aim, bool strike)
            && now - lastHook >= (strike ? StrikeInterval : HookInterval))
        {
            // The decision is a reaction time old; the eye stays on the marker while the thumb goes to it, and a
            // marker gone from view meanwhile is not tapped at where it was.
            if (strike)
            {
                var tracked = eyes.SightAt(now) is { Markers.Count: > 0 } latest ? Nearest(latest.Markers, aim) : (Vector2?)null;
                if (tracked is not { } at || Vector2.Distance(at, aim) > screen.X * 0.25f || !InPlay(at, screen))
                {
                    return;
                }

                aim = at;
            }

            hand.Tap(aim, screen, density, now);
            lastHook = now;
            if (strike)
            {
                Counts.StrikeTaps++;
            }
            else
            {
                Counts.HookTaps++;
            }

            return;
        }

        // A turn answers the view the last one left: a stroke made on a sight from midway through the one before
        // would turn on past what it was after.
        if (sight.Time < hand.LastStrokeEnd)
        {
            return;
        }

        var travel = Turn(sight, titan, screen, now);
        if (hand.Stroke(travel, screen, density, now))
        {
            Counts.Strokes++;
        }
    }

    private static Vector2 Nearest(List<DrawnItem> items, Vector2 to)
    {
        var best = items[0].Centre;
        foreach (var item in items)
        {
            if (Vector2.DistanceSquared(item.Centre, to) < Vector2.DistanceSquared(best, to))
            {
                best = item.Centre;
            }
        }

        return best;
    }

    private static DrawnItem? Button(Sight sight)
    {
        foreach (var caption in Wanted)
        {
            foreach (var button in sight.Buttons)
            {
                if (button.Text == caption)
                {
                    return button;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Where to tap, and whether it is a strike: the bright marker when it shows (the game's "tap now", from
    /// behind), else a prompt, else a pillar toward the titan. A glow without its marker is seen from the front:
    /// a player comes round instead.
    /// </summary>
    private static (Vector2 Aim, bool Strike)? TapTarget(Sight sight, DrawnItem? titan, Vector2 screen, bool looking)
    {
        foreach (var marker in sight.Markers)
        {
            if (InPlay(marker.Centre, screen))
            {
                return (marker.Centre, true);
            }
        }

        foreach (var prompt in sight.Prompts)
        {
            if (InPlay(prompt.Centre, screen))
            {
                return (prompt.Centre, false);
            }
        }

        // Far from the titan, a pillar or wall standing toward it is a way up and across; with no titan in
        // view, now and then the pillar nearest the middle of the view, to get up and look round.
        if (titan is null && !looking)
        {
            return null;
        }

        DrawnItem? best = null;
        var aimX = titan?.Centre.X ?? (screen.X * 0.5f);
        foreach (var pillar in sight.Hookables)
        {
            if (pillar.Distance < HookMin || pillar.Distance > HookMax || (titan is { } far && pillar.Distance > far.Distance)
                || !InPlay(pillar.Centre, screen) || MathF.Abs(pillar.Centre.X - aimX) > screen.X * 0.25f)
            {
                continue;
            }

            if (best is null || pillar.Distance > best.Value.Distance)
            {
                best = pillar;
            }
        }

        return best is { } b ? (new Vector2(b.Centre.X, MathF.Min(b.Max.Y - (b.Size.Y * 0.2f), b.Centre.Y + (b.Size.Y * 0.25f))), false) : null;
    }

    /// <summary>Where the neck is drawn: just under the head, the body's highest piece.</summary>
    private static Vector2 Neck(DrawnItem titan) =>
        new((titan.TopMin.X + titan.TopMax.X) * 0.5f, titan.TopMin.Y - ((titan.TopMax.Y - titan.TopMin.Y) * 0.15f));

    /// <summary>Away from the screen's edges and the HUD at its top, where a tap would press a button instead.</summary>
    private static bool InPlay(Vector2 p, Vector2 screen) =>
        p.X > screen.X * 0.08f && p.X < screen.X * 0.92f && p.Y > screen.Y * 0.08f && p.Y < screen.Y * 0.82f;

    /// <summary>The stroke that turns the view: toward a titan (to one side of it when close, to come round), an arrow, a remembered titan, or round in search.</summary>
    private Vector2 Turn(Sight sight, DrawnItem? titan, Vector2 screen, float now)
    {
        var centre = new Vector2(screen.X * 0.5f, screen.Y * EyeLevel);
        if (sight.Markers.Count > 0)
        {
            // The marker in sight: bring it to the middle, where a tap reaches it.
            searchSince = float.NegativeInfinity;
            return (sight.Markers[0].Centre - centre) * TurnGain;
        }

        if (titan is null && sight.WeakSpots.Count > 0)
        {
            // Only the glow shows, its body hidden: make for it.
            searchSince = float.NegativeInfinity;
            return (sight.WeakSpots[0].Centre - centre) * TurnGain;
        }

        if (titan is { } seen)
        {
            searchSince = float.NegativeInfinity;

            // Close with its head in view and no eyes showing: its back is toward the runner, so make for the neck,
            // where the marker comes. With the head above the view the eyes cannot be told, so it counts as facing.
            var cutOff = seen.Max.Y >= screen.Y - 1f;
            if (seen.Distance <= StrikeDistance && !cutOff && !sight.Facing(seen))
            {
                return (Neck(seen) - centre) * TurnGain;
            }

            // Close and facing the runner, keep it off to one side so the run curves round it toward its back,
            // looking up for its neck when its body goes on above the top of the screen.
            if (seen.Distance <= StrikeDistance)
            {
                var neck = Neck(seen);
                // Right under it the slam lands: keep it further out to the side, to run wide past it.
                var side = seen.Distance < TooClose ? 0.95f : 0.75f;
                var error = neck - new Vector2(screen.X * (titanSide >= 0f ? side : 1f - side), screen.Y * EyeLevel);
                return new Vector2(error.X * TurnGain, cutOff ? SearchStrokePixels * 0.4f : error.Y * TurnGain);
            }

            return (seen.Centre - centre) * TurnGain;
        }

        var level = Level(sight, screen);

        if (sight.Arrows.Count > 0)
        {
            // A titan's arrow before the tower's: the titans are what a player goes for. An arrow toward a side:
            // turn that way, more the farther out it points. One over the middle points past the top or bottom
            // of the view: level the view, and if it still points there the titan is behind, so turn round.
            var arrow = sight.Arrows[Math.Max(sight.Arrows.FindIndex(a => a.Tag == Sight.TitanArrowTag), 0)];
            var off = (arrow.Centre.X - centre.X) / (screen.X * 0.5f);
            if (MathF.Abs(off) >= 0.25f)
            {
                return new Vector2(Math.Clamp(off, -1f, 1f) * SearchStrokePixels, level);
            }

            return level != 0f ? new Vector2(0f, level) : new Vector2((off >= 0f ? 1f : -1f) * HumanLimits.StrokeMaxPixels, 0f);
        }

        if (now - titanSeenAt <= MemorySeconds)
        {
            // It went off that side a moment ago (or the runner ran past it): turn round after it, a stroke at a time.
            return new Vector2(titanSide * SearchStrokePixels, level);
        }

        if (now - lookedRoundAt < SearchLookSeconds)
        {
            return new Vector2(0f, level);
        }

        if (now - searchSince > SearchSeconds)
        {
            searchSince = now;
            searchSign = -searchSign;
        }

        lookedRoundAt = now;
        return new Vector2(searchSign * SearchStrokePixels * random.Range(0.7f, 1.2f), level);
    }

    /// <summary>
    /// The upward travel that brings the horizon back where a player keeps it: the top of the ground, the widest
    /// thing drawn along the bottom of the screen; none when it is near enough, downward when no ground shows.
    /// </summary>
    private static float Level(Sight sight, Vector2 screen)
    {
        if (sight.Ground is not { } ground)
        {
            // No ground along the bottom: the view looks up into the sky.
            return -SearchStrokePixels * 0.5f;
        }

        // Ground to the top of the screen may go on far above it: a modest tilt at a time, then look again.
        var error = ground.Max.Y - (screen.Y * HorizonLevel);
        return MathF.Abs(error) < screen.Y * 0.1f ? 0f : Math.Clamp(error * TurnGain, -SearchStrokePixels * 0.3f, SearchStrokePixels * 0.3f);
    }

    private float Draw() => random.Range(HumanLimits.ReactionMinSeconds, HumanLimits.ReactionMaxSeconds);
}

/// <summary>What the novice has done so far.</summary>
public sealed class NoviceCounts
{
    public int ButtonTaps { get; set; }

    public int HookTaps { get; set; }

    /// <summary>Taps at a titan's neck: on its glow, or where the neck is drawn when no glow shows.</summary>
    public int StrikeTaps { get; set; }

    public int Strokes { get; set; }
}
