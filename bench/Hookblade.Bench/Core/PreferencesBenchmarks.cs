/*
 * Measures saving a small set of preferences to a JSON file in a temporary folder. Two keys are
 * set once in Setup, and the benchmark changes the third before each commit.
 */
using BenchmarkDotNet.Attributes;
using Hookblade.Platform;
using Hookblade.Platform.Storage;

namespace Hookblade.Bench.Core;

/// <summary>Committing the profile's three keys to a preferences file: temporary file, flush to disk, rename.</summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private string folder = null!;
    private Preferences prefs = null!;
    private int coins;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("hb-bench-prefs-").FullName;
        prefs = new Preferences(new JsonPreferencesFile(Path.Combine(folder, "preferences.json")), new Log());
        prefs.SetFloat("user_playTime", 120.5f);
        prefs.SetInt("user_level", 7);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void CommitProfile()
    {
        // The increment gives every commit a new value, so no call saves the same data as the one
        // before.
        prefs.SetInt("user_currency", ++coins);
        prefs.Commit();
    }
}
