using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;

namespace Hookblade.Bot.Novice;

/// <summary>
/// A player new to the game, to measure it by. It looks only at the drawn frame (what the screen shows, told
/// apart by layer and tag) and knows only what the tutorial and the prompts teach: hook a pillar or a wall to
/// get up, come round behind a titan, tap the glow on its neck; follow the arrows to titans off screen. It
/// acts on what it saw a reaction time ago, taps with a thumb's scatter and turns the view with strokes at a
/// thumb's speed (<see cref="HumanLimits"/>). Its draws come from a generator of its own seeded from the run's
/// seed, and it acts only through the pointer it reports, so a run replays exactly and records like any other
/// input.
/// </summary>
public sealed class NoviceBot : IInputSource
{
    /// <summary>Real seconds of sights kept: enough to look back a reaction time, and to remember a titan a moment.</summary>
    private const int SightCount = 96;

    /// <summary>Mixed into the run's seed so the novice's draws are not the game's own sequence again.</summary>
    private const int RandomStream = 0x4E0B1CE;

    private readonly Engine engine;
    private readonly IInputSource? device;
    private readonly DrawnFrame frame = new();
    private readonly Sight[] sights = new Sight[SightCount];
    private readonly NoviceHand hand;
    private readonly NoviceMind mind;
    private int newest = -1;
    private int taken;

    /// <summary>A novice that feeds <paramref name="engine"/>; over <paramref name="device"/>, whose keys still count and whose pointer it replaces.</summary>
    public NoviceBot(Engine engine, IInputSource? device = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.device = device;
        for (var i = 0; i < sights.Length; i++)
        {
            sights[i] = new Sight();
        }

        // Its own draws, from the run's seed: drawing from the game's generator would change what the game draws,
        // and a replay, which plays the recorded pointer without the novice, would then go another way.
        var random = new GameRandom(engine.Seed ^ RandomStream);
        hand = new NoviceHand(random);
        mind = new NoviceMind(random);
    }

    /// <summary>How many hook taps, strikes and strokes the novice has made: what a watcher counts.</summary>
    public NoviceCounts Counts => mind.Counts;

    /// <summary>Makes a novice the engine's input source, over whatever source it had.</summary>
    public static NoviceBot Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bot = new NoviceBot(engine, engine.Input.Source);
        engine.Input.Source = bot;
        return bot;
    }

    public void Fill(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        device?.Fill(frame);
        var now = engine.Clock.UnscaledTime;
        Look(now);
        if (!hand.Busy(now))
        {
            var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
            mind.Act(this, hand, screen, engine.Screen.DensityScale, now);
        }

        hand.Write(frame, now);
    }

    /// <summary>The newest sight taken at or before <paramref name="time"/>, or none when nothing that old is kept.</summary>
    internal Sight? SightAt(float time)
    {
        for (var k = 0; k < taken; k++)
        {
            var sight = sights[(newest - k + SightCount) % SightCount];
            if (sight.Time <= time)
            {
                return sight;
            }
        }

        return null;
    }

    /// <summary>The layers of contact volumes, which the eye sees through: hurt boxes and hit boxes are never drawn.</summary>
    private static int UndrawnLayers(Engine engine)
    {
        var layers = engine.Physics.Layers;
        var mask = 0;
        foreach (var name in Sight.UndrawnLayers)
        {
            mask |= layers.TryGetIndex(name, out var index) ? 1 << index : 0;
        }

        return mask;
    }

    private void Look(float now)
    {
        frame.OccluderMask = ~UndrawnLayers(engine);
        frame.Capture(engine);
        newest = (newest + 1) % SightCount;
        taken = Math.Min(taken + 1, SightCount);
        sights[newest].Take(frame, now);
    }
}
