/*
 * Turns the argument list into one checked set of options. Parse walks the arguments once: its
 * switch handles each option by name, and Value fetches an option's argument while moving the
 * shared index past it. Rules about combinations run only after that pass, so the order of options
 * on the command line does not matter. Bad input surfaces as a FormatException, which
 * Program.ParseOptions prints and turns into exit code 2. For a replay, StartAsRecorded later
 * fills in the start that Parse refused to take by hand, and it must run before the engine is
 * built from these options.
 */
using System.Globalization;

namespace Hookblade;

/// <summary>The program's options, parsed from its arguments.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Plain text, not derived from the switch in Parse: a new option needs both a case there and a
    /// line here, and the defaults quoted here are typed out.
    /// </summary>
    public const string Usage = """
        Usage: Hookblade [options]

          --headless        run without a window
          --autoplay        let the bot play: it taps the buttons, steers and hooks as a player would
          --novice          with --autoplay: the bot plays as a new player, from what the screen shows
          --seconds S       run S seconds of game frames, then exit
          --scene NAME      open the scene NAME first (default: MainMenuScene)
          --level N         open level N (1 or more) as the game does, with its UI
          --data-dir DIR    keep the profile, logs and analytics in DIR
          --seed N          seed the random generator with N
          --size WxH        a screen of W by H pixels (default: 540x960), also without a window
          --screenshot PATH write a PNG of the last frame of a run ended by --seconds
          --record FILE     write the run to FILE (seed, start, every frame's time and input) to replay it
          --replay FILE     play the run recorded in FILE again, headless or in the window
          --help            show this text
        """;

    public bool Headless { get; private set; }

    /// <summary>The bot plays, in the window or headless.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: the novice plays instead of the bot that knows the level.</summary>
    public bool Novice { get; private set; }

    /// <summary>
    /// Null means no time limit: a headless run then goes on until it is signalled to stop.
    /// </summary>
    public float? Seconds { get; private set; }

    /// <summary>
    /// Null falls back to GameContent.FirstScene. The name is not checked here but against the
    /// registered scenes, once the engine exists.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The level to open, from 1.</summary>
    public int? Level { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// Null makes Program.Play seed from the system's tick count, so unseeded runs differ.
    /// </summary>
    public int? Seed { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The screen's width and height in pixels.</summary>
    public (int Width, int Height)? Size { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>Where to write the run's recording.</summary>
    public string? Record { get; private set; }

    /// <summary>The recording to play.</summary>
    public string? Replay { get; private set; }

    /// <exception cref="FormatException">An option is unknown or its value is missing or malformed.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        // Options with a value advance i themselves through Value, so this increment lands on the
        // next option. A repeated option overwrites the earlier one: --seed 1 --seed 2 leaves 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    result.Headless = true;
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--novice":
                    result.Novice = true;
                    break;
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--seconds":
                    var seconds = ParseFloat(arg, Value(args, ref i));
                    // The upper limit keeps the frame count within an int when HeadlessLoop
                    // multiplies by 60: 2147483647 / 60 is about 35791394 seconds. NaN fails both
                    // comparisons and infinity the second, so both are refused. Value has already
                    // moved i, so args[i] in the message is the rejected text, not the option.
                    result.Seconds = seconds > 0f && seconds <= HeadlessLoop.MaxSeconds
                        ? seconds
                        : throw new FormatException(
                            $"--seconds needs a positive number of seconds up to {Math.Floor(HeadlessLoop.MaxSeconds).ToString(CultureInfo.InvariantCulture)} ({int.MaxValue.ToString(CultureInfo.InvariantCulture)} frames), not '{args[i]}'.");
                    break;
                case "--scene":
                    result.Scene = Value(args, ref i);
                    break;
                case "--level":
                    // NumberStyles.None takes digits only, so "+3", "-3" and " 3" are refused, as
                    // is a number too large for an int; 0 parses but fails the lower bound.
                    result.Level = int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1
                        ? level
                        : throw new FormatException($"--level needs a level number from 1, such as 3, not '{args[i]}'.");
                    break;
                case "--data-dir":
                    var dataDir = Value(args, ref i);
                    // An empty argument gets past Value, which only rejects a missing one or one
                    // starting with "--", so blank names are caught here.
                    result.DataDir = !string.IsNullOrWhiteSpace(dataDir)
                        ? dataDir
                        : throw new FormatException("--data-dir needs the name of a folder, not an empty one.");
                    break;
                case "--seed":
                    // NumberStyles.Integer allows a leading sign, so -5 is a valid seed.
                    result.Seed = int.TryParse(Value(args, ref i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new FormatException($"--seed needs a whole number, not '{args[i]}'.");
                    break;
                case "--size":
                    result.Size = ParseSize(Value(args, ref i));
                    break;
                case "--screenshot":
                    result.Screenshot = Value(args, ref i);
                    break;
                case "--record":
                    result.Record = Value(args, ref i);
                    break;
                case "--replay":
                    result.Replay = Value(args, ref i);
                    break;
                default:
                    throw new FormatException($"Unknown option '{arg}'. Try --help.");
            }
        }

        if (result.Level is not null && result.Scene is not null)
        {
            throw new FormatException("--level opens the level scene; leave out --scene.");
        }

        if (result.Novice && !result.Autoplay)
        {
            throw new FormatException("--novice says how the bot plays; add --autoplay.");
        }

        if (result.Screenshot is not null && result.Seconds is null)
        {
            throw new FormatException("--screenshot captures the last frame of a timed run; add --seconds S.");
        }

        if (result.Screenshot is not null && result.Headless)
        {
            throw new FormatException("--screenshot draws the frame, so it needs the window; leave out --headless.");
        }

        if (result.Replay is not null)
        {
            // The first option given is the one named in the error, and --record leads because it
            // has its own message. --novice needs no entry, since it already requires --autoplay,
            // nor does --screenshot, which requires --seconds. --headless and --data-dir stay
            // allowed.
            var fromFile = new (bool Given, string Option)[]
            {
                (result.Record is not null, "--record"), (result.Autoplay, "--autoplay"), (result.Seed is not null, "--seed"),
                (result.Scene is not null, "--scene"), (result.Level is not null, "--level"), (result.Size is not null, "--size"),
                (result.Seconds is not null, "--seconds"),
            };
            // With no clash, FirstOrDefault returns a default tuple whose Option is null, so the
            // pattern does not match.
            if (fromFile.FirstOrDefault(o => o.Given).Option is { } clash)
            {
                throw new FormatException(clash == "--record"
                    ? "--record and --replay cannot go together: a replay plays a recording, it does not make one."
                    : $"--replay plays the run as it was recorded, with its own seed, start, screen, input and length; leave out {clash}.");
            }
        }

        return result;
    }

    /// <summary>Takes a recording's start as if it had been given as options.</summary>
    public void StartAsRecorded(ReplayFile replay)
    {
        // Seconds is left alone: Parse refuses it beside --replay, and the recording's frames set
        // the length.
        Seed = replay.Seed;
        Scene = replay.Scene;
        Level = replay.Level;
        Size = (replay.Screen.Width, replay.Screen.Height);
    }

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it. For --seed 7 --headless with
    /// i at 0, it returns "7" with i at 1, and the loop goes on to 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following option counts as a missing value, so --scene --headless fails instead of
        // opening a scene called "--headless". A single dash passes, which lets negative seeds
        // through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{args[i]} needs a value. Try --help.");
        }

        return args[++i];
    }

    private static (int, int) ParseSize(string text)
    {
        const int largest = 16384;
        var parts = text.Split('x', 'X');
        // Exactly two parts are needed, so "540" and "540x960x2" fail before any number is parsed;
        // "0x960" parses but fails the range.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= largest && height is > 0 and <= largest)
        {
            return (width, height);
        }

        throw new FormatException($"--size needs a width and height in pixels from 1 to {largest}, such as 540x960, not '{text}'.");
    }

    /// <summary>
    /// The invariant culture reads "1.5" alike on every machine. "NaN" and infinity parse as well,
    /// so the caller must check the range.
    /// </summary>
    private static float ParseFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a number, not '{text}'.");
}
