using System.Numerics;
using Hookblade.Bot;
using Hookblade.Platform;
using Hookblade.Platform.Input;

namespace Hookblade.EndToEnd.Tests.Fuzz;

/// <summary>
/// A careless player and the bot taking turns: for a few seconds at a time either random presses, drags, taps
/// and keys anywhere on (and just off) the screen, or hands off the screen, or a reckless dash at the nearest
/// hunting titan (so that the runner is struck down too), or the bot, so that titans are killed and levels won.
/// Every choice comes from <paramref name="random"/>, so a seed plays the same run again. Each run gives the bot
/// its own share of the time, so some runs are mostly the bot's (kills and wins) and some mostly random (the
/// titans left to smash the tower). A <paramref name="reckless"/> player only dashes at hunting titans and stares
/// at the end panel after: a runner is struck down only by several blows within one life, and the titans go on
/// striking a runner that its level's end left standing among them.
/// </summary>
internal sealed class FuzzInput(Engine engine, Random random, bool reckless) : IInputSource
{
    // The keys the game reads: movement, pause, the capture key, and one it ignores.
    private static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.P, Key.Space];

    private const float OffScreen = 20f;

    private readonly PlayerBot bot = new(engine);
    private readonly BotFinger dash = new();
    private readonly float botShare = reckless ? 0f : 0.1f + (random.NextSingle() * 0.85f);
    private readonly HashSet<Key> held = [];
    private float turnEnds;
    private Turn turn;
    private Game? seenEnd;
    private Vector2 pointer;
    private Vector2 velocity;
    private int pressFrames;

    public void Fill(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var now = engine.Clock.UnscaledTime;
        if (Game.instance is { ended: true } over && !ReferenceEquals(over, seenEnd))
        {
            // The player often looks away from the end panel a while, always after a dash, and the level's titans
            // go on with the runner standing where the end left it.
            seenEnd = over;
            if (turn == Turn.Reckless || random.Next(2) == 0)
            {
                turn = Turn.HandsOff;
                turnEnds = now + 20f + (random.NextSingle() * 40f);
            }
        }

        if (now >= turnEnds)
        {
            turn = reckless ? Turn.Reckless : random.NextSingle() < botShare ? Turn.Bot : random.Next(4) switch { 0 => Turn.Random, 1 => Turn.HandsOff, _ => Turn.Reckless };
            turnEnds = now + 1f + (random.NextSingle() * (turn is Turn.Bot or Turn.Random ? 5f : 10f));
        }

        switch (turn)
        {
            case Turn.Bot:
                bot.Fill(frame);
                break;
            case Turn.Random:
                Pointer(frame);
                Press(frame);
                break;
            case Turn.Reckless:
                Dash(frame);
                break;
            default:
                // The finger lifts and the keys go up as the hands leave.
                frame.PointerPosition = pointer;
                frame.PointerReleased = pressFrames > 0;
                pressFrames = 0;
                held.Clear();
                break;
        }
    }

    private void Pointer(InputFrame frame)
    {
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        if (pressFrames > 0)
        {
            pointer += velocity;
            frame.PointerPosition = pointer;
            if (--pressFrames == 0)
            {
                frame.PointerReleased = true;
            }
            else
            {
                frame.PointerHeld = true;
            }

            return;
        }

        frame.PointerPosition = pointer;
        var roll = random.NextSingle();
        if (roll < 0.05f)
        {
            // A tap (a frame or three) or a drag (up to a second at 60 frames a second) from anywhere.
            pointer = new Vector2(Between(-OffScreen, screen.X + OffScreen), Between(-OffScreen, screen.Y + OffScreen));
            var drag = roll < 0.025f;
            pressFrames = drag ? random.Next(4, 60) : random.Next(1, 4);
            velocity = drag ? new Vector2(Between(-40f, 40f), Between(-40f, 40f)) : Vector2.Zero;
            frame.PointerPosition = pointer;
            frame.PointerPressed = true;
            frame.PointerHeld = true;
        }
    }

    private void Press(InputFrame frame)
    {
        if (random.NextSingle() < 0.03f)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (!held.Remove(key))
            {
                held.Add(key);
            }
        }

        foreach (var key in held)
        {
            frame[key] = true;
        }

        // Pause and capture keys are let go soon, as a person would.
        held.Remove(Key.Escape);
        held.Remove(Key.P);
    }

    // Turns the view, and with it the runner, straight at the nearest titan that fights back (one that chases).
    private void Dash(InputFrame frame)
    {
        var clock = engine.Clock;
        if (PlayerController.instance is { } runner && Game.instance is { } level && engine.Rendering.MainCamera is { } camera)
        {
            var at = runner.Transform.Position;
            var nearest = level.titans.Where(t => !t.IsDead && t.behaviour is { chasePlayer: true }).MinBy(t => Vector3.DistanceSquared(t.Transform.Position, at));
            if (nearest is not null)
            {
                var yaw = ViewSteering.Yaw(nearest.Transform.Position - at);
                dash.Drag(ViewSteering.Drag(camera.Transform.Forward, yaw, 10f, clock.UnscaledDeltaTime, engine.Screen.DensityScale));
            }
        }

        dash.Write(frame, clock.Time, clock.UnscaledTime, new Vector2(engine.Screen.Width, engine.Screen.Height));
    }

    private float Between(float min, float max) => min + (random.NextSingle() * (max - min));

    private enum Turn
    {
        Bot,
        Random,
        HandsOff,
        Reckless,
    }
}
