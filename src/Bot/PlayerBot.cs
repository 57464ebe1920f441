using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Input;

namespace Hookblade.Bot;

/// <summary>
/// A player that plays the game through the input source, as a person with one finger would: it taps the
/// buttons of the screens where they are drawn, and in a level drags to steer the runner and taps weak spots
/// and walls to hook them. It looks only at what the screen shows and the level's layout, and acts only
/// through the pointer it reports, so whatever it wins it wins by playing. Nothing in it draws random numbers
/// or reads a clock other than the engine's, so a seeded headless run replays exactly.
/// </summary>
public sealed class PlayerBot : IInputSource
{
    private readonly Engine engine;
    private readonly IInputSource? device;
    private readonly BotFinger finger = new();
    private readonly ScreenButtons buttons = new();
    private readonly LevelPlayer level = new();

    /// <summary>A bot that feeds <paramref name="engine"/>; over <paramref name="device"/>, whose keys still count and whose pointer it replaces.</summary>
    public PlayerBot(Engine engine, IInputSource? device = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.device = device;
    }

    /// <summary>Makes a bot the engine's input source, over whatever source it had.</summary>
    public static PlayerBot Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bot = new PlayerBot(engine, engine.Input.Source);
        engine.Input.Source = bot;
        return bot;
    }

    /// <summary>The titan the bot is going for, if any.</summary>
    public Titan? Target => level.Target;

    public void Fill(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        device?.Fill(frame);
        var clock = engine.Clock;
        if (buttons.Find(engine, clock.UnscaledTime) is { } button)
        {
            finger.Tap(button);
        }
        else if (!buttons.Showing)
        {
            level.Play(engine, finger, clock.Time, clock.UnscaledDeltaTime);
        }

        finger.Write(frame, clock.Time, clock.UnscaledTime, new Vector2(engine.Screen.Width, engine.Screen.Height));
    }
}
