using System.Globalization;
using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.EndToEnd.Tests.Fuzz;

/// <summary>
/// How one seed's random play on one level went: its victories and tower losses, the runner's deaths (a level lost
/// by a death, or a runner struck down after its tower fell), and the first broken invariant with the recording that shows it.
/// </summary>
internal sealed record FuzzResult(int Level, int Seed, int Victories, int TowerLosses, int Deaths, string? Failure, string? Replay);

/// <summary>
/// Plays one level headless from one seed with <see cref="FuzzInput"/> and random frame times, checking the
/// invariants after every frame. The run is recorded as the program's --record does, so a seed that breaks an
/// invariant leaves a file that <c>--replay</c> plays again.
/// </summary>
internal sealed class FuzzRun : IDisposable
{
    /// <summary>Frame times are drawn from this range, evenly on a log scale: mostly smooth frames, often a long one.</summary>
    public const float ShortestFrame = 0.004f;
    public const float LongestFrame = 0.2f;

    // The profile's key for the highest level won.
    public const string HighestLevelKey = "user_highestLevel";

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly RecordingInput recorder;
    private readonly FirstError errors = new();
    private Game? run;
    private int runEnds;
    private int endEvents;
    private PlayerController? runner;
    private float health;
    private bool dead;
    private int coins;
    private int highestLevel;
    private string? failure;

    public FuzzRun(int level, int seed)
    {
        Level = level;
        Seed = seed;
        host = new HeadlessHost(seed);
        // HashCode is seeded per process; a run must draw the same choices in every process.
        random = new Random((level * 100_003) + seed);
        host.Engine.Log.AddSink(errors);

        GameContent.Register(host.Engine);

        // Two seeds in three play recklessly, without the bot: deaths are rare in careful play.
        host.Engine.Input.Source = new FuzzInput(host.Engine, random, reckless: seed % 3 != 1);
        recorder = RecordingInput.Attach(host.Engine);
        GameMain.Instance.GoToLevel(level);
    }

    public int Level { get; }

    public int Seed { get; }

    public int Victories { get; private set; }

    public int TowerLosses { get; private set; }

    public int Deaths { get; private set; }

    public Engine Engine => host.Engine;

    /// <summary>Plays <paramref name="seconds"/> of real time, or until an invariant breaks; the broken one, if any.</summary>
    public string? Play(float seconds)
    {
        var engine = host.Engine;
        while (failure is null && engine.Clock.UnscaledTimeExact < seconds)
        {
            host.FrameTime = ShortestFrame * MathF.Pow(LongestFrame / ShortestFrame, random.NextSingle());
            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                failure = "the frame threw " + e;
                break;
            }

            Check();
        }

        return failure is null ? null : string.Create(CultureInfo.InvariantCulture, $"frame {engine.Clock.FrameCount} ({engine.Clock.UnscaledTimeExact:0.###} s): {failure}");
    }

    /// <summary>Quits the engine as the program does and writes the run as the program's recording, with the final state's hash when asked for.</summary>
    public string WriteReplay(string path, bool withFinalState)
    {
        var engine = host.Engine;
        engine.Quit();
        var file = new ReplayFile
        {
            Seed = Seed,
            Level = Level,
            Screen = recorder.StartScreen,
            Profile = new Dictionary<string, Hookblade.Platform.Storage.PreferenceValue>(),
            Frames = recorder.Frames,
            FinalState = withFinalState ? FinalState.Hash(FinalState.Describe(engine, host.Preferences.Committed)) : null,
        };
        file.Write(path);
        return path;
    }

    public FuzzResult Result(string? replay) => new(Level, Seed, Victories, TowerLosses, Deaths, failure, replay);

    public void Dispose() => host.Dispose();

    private void Check()
    {
        var engine = host.Engine;
        if (errors.Text is { } error)
        {
            Fail("an error was logged: " + error);
            return;
        }

        if (Game.instance is { } current && !ReferenceEquals(current, run))
        {
            run = current;
            runEnds = 0;
            current.onLevelCompleted += () => Ended(won: true);
            current.onLevelFailed += () => Ended(won: false);
        }

        var ends = host.Analytics.Records.Count(r => r.Name is "fb_level_completed" or "fb_level_failed");
        if (runEnds > 1)
        {
            Fail($"the level run ended {runEnds} times");
            return;
        }

        if (ends != endEvents)
        {
            Fail($"{ends} level ends were reported to analytics, but the level runs ended {endEvents} times");
            return;
        }

        if (PlayerController.instance is { } player)
        {
            Finite("the runner", player.Transform.Position);
            Finite("the camera rig", player.cameraController?.Transform.Position ?? Vector3.Zero);
            var life = ReferenceEquals(player, runner);
            if (life && player.Health > health)
            {
                Fail($"the runner's health rose from {health} to {player.Health}");
            }

            if (player.CurrentState == PlayerController.State.Dead && !(life && dead))
            {
                Deaths++;
            }

            dead = player.CurrentState == PlayerController.State.Dead;
            runner = player;
            health = player.Health;
        }

        Finite("the camera", engine.Rendering.MainCamera?.Transform.Position ?? Vector3.Zero);
        // A level run destroyed with its scene has let its titans go; only a live one is held to its count.
        if (run.IsAlive())
        {
            foreach (var titan in run!.titans)
            {
                Finite(titan.Object.Name, titan.Transform.Position);
            }

            if (run.titansKilled > run.titanAmount)
            {
                Fail($"{run.titansKilled} titans were killed of {run.titanAmount}");
            }
        }

        var prefs = engine.Preferences;
        var nowCoins = prefs.GetInt("user_currency");
        if (nowCoins < coins)
        {
            Fail($"the profile's coins fell from {coins} to {nowCoins}");
        }

        coins = nowCoins;
        if (prefs.HasKey(HighestLevelKey))
        {
            var nowHighest = prefs.GetInt(HighestLevelKey);
            if (nowHighest < highestLevel)
            {
                Fail($"the highest level won fell from {highestLevel} to {nowHighest}");
            }

            highestLevel = nowHighest;
        }
    }

    private void Ended(bool won)
    {
        runEnds++;
        endEvents++;
        if (won)
        {
            Victories++;

            // A win stores the level just won as the last completed.
            var level = GameMain.Instance.currentLevel;
            if (host.Engine.Preferences.GetInt("user_level") != level)
            {
                Fail($"winning level {level} stored level {host.Engine.Preferences.GetInt("user_level")}");
            }
        }
        else if (ProtectObjective.instance is { health: 0 })
        {
            TowerLosses++;
        }
    }

    private void Finite(string what, Vector3 position)
    {
        if (!(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)))
        {
            Fail($"{what} is at {position}");
        }
    }

    private void Fail(string what) => failure ??= what;

    private sealed class FirstError : ILogSink
    {
        public string? Text { get; private set; }

        public void Write(LogKind kind, string text)
        {
            if (kind == LogKind.Error)
            {
                Text ??= text;
            }
        }
    }
}
