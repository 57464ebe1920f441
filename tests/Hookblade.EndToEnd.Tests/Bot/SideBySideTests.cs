/*
 * Plays one seed for a fixed time both in a process of its own and through Program.Run here, and
 * compares the finalState string that each run writes to its record file. The separate process
 * gives the reference that the four runs in this process must equal. Each run has its own folder
 * under one temporary root, which Dispose deletes.
 */
using System.Globalization;
using System.Text.Json;
using Hookblade.TestSupport;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>
/// Engines side by side in one process play a seed exactly as a process of its own does: the bot's run of a level
/// ends in the same state alone, after another run on the same thread, and beside other runs of it.
/// </summary>
public sealed class SideBySideTests : IDisposable
{
    private const int Seed = 2;
    private const int Seconds = 20;

    private readonly string root = Directory.CreateTempSubdirectory("hb-side-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 1)]
    [InlineData(7, 3)]
    public void A_seed_ends_in_one_state_alone_after_another_run_and_in_parallel(int level, int before)
    {
        var alone = InOwnProcess(level);

        string? afterAnother = null;
        // An explicit thread guarantees that both runs share it, so anything the first leaves
        // behind on the thread can show in the second. Join makes the result ready to read.
        var thread = new Thread(() =>
        {
            InProcess(before);
            afterAnother = InProcess(level);
        });
        thread.Start();
        thread.Join();

        var parallel = new string[3];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, parallel.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel.Length }, i => parallel[i] = InProcess(level));

        Assert.Equal([alone, alone, alone, alone], [afterAnother!, .. parallel]);
    }

    /// <summary>
    /// Both ways of running take their arguments from here, so they differ only in how the data
    /// directory is passed.
    /// </summary>
    private string[] Args(int level, string record) =>
        ["--headless", "--autoplay", "--level", Show(level), "--seconds", Show(Seconds), "--seed", Show(Seed), "--record", record];

    private string InOwnProcess(int level)
    {
        var (data, record) = Run();
        using var process = GameProcess.Start(data, Args(level, record));
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), $"level {level} still running");
        Assert.Equal(0, process.ExitCode);
        return FinalState(record);
    }

    private string InProcess(int level)
    {
        var (data, record) = Run();
        var errors = new StringWriter();
        var code = Program.Run([.. Args(level, record), "--data-dir", data], TextWriter.Null, errors, _ => null);
        Assert.Equal((0, ""), (code, errors.ToString()));
        return FinalState(record);
    }

    private (string Data, string Record) Run()
    {
        // A fresh name for each run keeps parallel runs from writing to the same record.
        var folder = Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;
        return (Path.Combine(folder, "data"), Path.Combine(folder, "run.json"));
    }

    private static string FinalState(string record) =>
        JsonDocument.Parse(File.ReadAllText(record)).RootElement.GetProperty("finalState").GetString()!;

    private static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);
}
