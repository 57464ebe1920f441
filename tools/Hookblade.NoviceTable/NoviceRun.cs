using System.Globalization;
using Hookblade.Bot.Novice;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.NoviceTable;

/// <summary>How one play of a level by the novice ended: won, lost or still going at the limit, after how many game seconds, how many titans it killed, and what it did.</summary>
public sealed record NoviceOutcome(int Level, int Seed, string End, float Seconds, int Kills, NoviceCounts Counts)
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Unfinished = "unfinished";

    /// <summary>One line a parent process reads back: level, seed, end, seconds, kills, hook taps, strikes, strokes.</summary>
    public string ToLine() => string.Join(' ', Level.ToString(CultureInfo.InvariantCulture), Seed.ToString(CultureInfo.InvariantCulture), End,
        Seconds.ToString("0.00", CultureInfo.InvariantCulture), Kills.ToString(CultureInfo.InvariantCulture), Counts.HookTaps.ToString(CultureInfo.InvariantCulture),
        Counts.StrikeTaps.ToString(CultureInfo.InvariantCulture), Counts.Strokes.ToString(CultureInfo.InvariantCulture));

    public static NoviceOutcome Parse(string line)
    {
        var parts = line.Split(' ');
        if (parts.Length != 8)
        {
            throw new FormatException($"not a novice outcome: '{line}'");
        }

        int Int(int i) => int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new NoviceOutcome(Int(0), Int(1), parts[2], float.Parse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture), Int(4),
            new NoviceCounts { HookTaps = Int(5), StrikeTaps = Int(6), Strokes = Int(7) });
    }
}

/// <summary>Plays one level with the novice headless, as the program's --level does, until it ends or the limit passes.</summary>
public static class NoviceRun
{
    /// <summary>Game seconds a level is given before it counts as unfinished.</summary>
    public const float DefaultLimitSeconds = 180f;

    public static NoviceOutcome Play(int level, int seed, float limitSeconds = DefaultLimitSeconds)
    {
        using var host = new HeadlessHost(seed);
        GameContent.Register(host.Engine);
        var novice = NoviceBot.Attach(host.Engine);
        GameMain.Instance.GoToLevel(level);
        string? end = null;
        var levelParameter = new KeyValuePair<string, object>("fb_level", level);
        host.RunUntil(() =>
        {
            foreach (var record in host.Analytics.Records)
            {
                if (record.Name is "fb_level_completed" or "fb_level_failed" && record.Parameters.Contains(levelParameter))
                {
                    end = record.Name == "fb_level_completed" ? NoviceOutcome.Won : NoviceOutcome.Lost;
                }
            }

            return end is not null || host.Engine.Clock.Time >= limitSeconds;
        }, limitSeconds * 4f);
        var kills = Game.instance?.titans.Count(t => t.IsDead) ?? 0;
        return new NoviceOutcome(level, seed, end ?? NoviceOutcome.Unfinished, host.Engine.Clock.Time, kills, novice.Counts);
    }
}
