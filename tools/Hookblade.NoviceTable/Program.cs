using System.Diagnostics;
using System.Globalization;
using Hookblade.NoviceTable;

// Without arguments: every level from 1 to 10 on seeds 1 to 20, each play in a process of its own (engines
// side by side in one process have been seen to play a seed differently), a few at a time, then the table.
// With "--play LEVEL SEED": one play, its outcome on one line.
if (args is ["--play", var levelText, var seedText])
{
    Console.WriteLine(NoviceRun.Play(Number(levelText), Number(seedText)).ToLine());
    return 0;
}

var levels = Enumerable.Range(1, 10).ToArray();
var seeds = Enumerable.Range(1, 20).ToArray();
var self = Environment.ProcessPath ?? throw new InvalidOperationException("the tool's own path is unknown");
var entry = typeof(NoviceRun).Assembly.Location;
var jobs = levels.SelectMany(level => seeds.Select(seed => (level, seed))).ToArray();
var outcomes = new NoviceOutcome[jobs.Length];
var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
Parallel.For(0, jobs.Length, options, i =>
{
    var (level, seed) = jobs[i];
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        start.ArgumentList.Add(entry);
    }

    foreach (var arg in new[] { "--play", Show(level), Show(seed) })
    {
        start.ArgumentList.Add(arg);
    }

    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEnd();
    _ = process.StandardError.ReadToEnd();
    process.WaitForExit();
    outcomes[i] = process.ExitCode == 0
        ? NoviceOutcome.Parse(output.Trim().Split('\n')[^1])
        : throw new InvalidOperationException($"level {level}, seed {seed}: the play failed with exit code {process.ExitCode}");
});

// Game seconds within which a new player should win a first level: it is short.
const float quickWinSeconds = 120f;
Console.WriteLine($"The novice on {seeds.Length} seeds, at most {Show((int)NoviceRun.DefaultLimitSeconds)} game seconds a level:");
Console.WriteLine();
Console.WriteLine($"| level | wins | wins within {Show((int)quickWinSeconds)} s | lost | unfinished | mean time to win (s) | max time to win (s) | titans killed | hook taps | strike taps |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
foreach (var level in levels)
{
    var plays = outcomes.Where(o => o.Level == level).ToList();
    var wins = plays.Where(o => o.End == NoviceOutcome.Won).ToList();
    string Time(Func<IEnumerable<float>, float> pick) => wins.Count == 0 ? "-" : pick(wins.Select(w => w.Seconds)).ToString("0.0", CultureInfo.InvariantCulture);
    Console.WriteLine($"| {level} | {wins.Count}/{plays.Count} | {wins.Count(w => w.Seconds <= quickWinSeconds)} | {plays.Count(o => o.End == NoviceOutcome.Lost)} | {plays.Count(o => o.End == NoviceOutcome.Unfinished)} | "
        + $"{Time(Enumerable.Average)} | {Time(Enumerable.Max)} | {plays.Average(o => o.Kills).ToString("0.0", CultureInfo.InvariantCulture)} | {plays.Average(o => o.Counts.HookTaps).ToString("0.0", CultureInfo.InvariantCulture)} | "
        + $"{plays.Average(o => o.Counts.StrikeTaps).ToString("0.0", CultureInfo.InvariantCulture)} |");
}

return 0;

static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);
