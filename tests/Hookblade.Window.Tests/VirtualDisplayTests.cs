using System.Globalization;
using Hookblade.TestSupport;

namespace Hookblade.Window.Tests;

/// <summary>Which X locks the test displays take over: never a live server's, even one whose owner this process cannot see.</summary>
public sealed class VirtualDisplayTests : IDisposable
{
    // No process has this id: the owner of a lock written in another process namespace looks the same from here.
    private const string UnseenOwner = "999999999";

    private readonly string folder = Directory.CreateTempSubdirectory("hb-xlocks-").FullName;

    public VirtualDisplayTests() => Directory.CreateDirectory(Path.Combine(folder, ".X11-unix"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void A_lock_is_taken_over_only_when_its_owner_is_unseen_no_server_answers_and_it_is_not_fresh(bool serverAnswers, bool fresh, bool taken)
    {
        using var live = serverAnswers ? VirtualDisplay.Start(64, 64) : null;
        var number = live is null ? FreeNumber() : int.Parse(live.Name[1..], CultureInfo.InvariantCulture);
        var lockFile = Path.Combine(folder, $".X{number}-lock");
        var socket = Path.Combine(folder, ".X11-unix", $"X{number}");
        File.WriteAllText(lockFile, $"{UnseenOwner,10}\n");
        File.WriteAllText(socket, string.Empty);
        if (!fresh)
        {
            File.SetLastWriteTimeUtc(lockFile, DateTime.UtcNow.AddMinutes(-5));
        }

        Assert.Equal(taken, VirtualDisplay.ClaimStale(number, folder));
        Assert.Equal(!taken, File.Exists(lockFile));
        Assert.Equal(!taken, File.Exists(socket));
    }

    [WindowFact]
    public void A_lock_whose_owner_is_running_is_never_taken_over()
    {
        var number = FreeNumber();
        var lockFile = Path.Combine(folder, $".X{number}-lock");
        File.WriteAllText(lockFile, $"{Environment.ProcessId,10}\n");
        File.SetLastWriteTimeUtc(lockFile, DateTime.UtcNow.AddMinutes(-5));

        Assert.False(VirtualDisplay.ClaimStale(number, folder));
        Assert.True(File.Exists(lockFile));
    }

    /// <summary>A display number with no lock or socket on this machine, so no real server answers on it.</summary>
    private static int FreeNumber() =>
        Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
}
