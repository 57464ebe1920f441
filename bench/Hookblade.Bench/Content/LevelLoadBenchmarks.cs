/*
 * Measures turning level files on disk into templates. Setup writes the level files to a temporary
 * folder and loads the titan kinds and palettes from the program's own content, so the benchmark
 * repeats only the level step. The engine, kinds and palettes are shared by all invocations, while
 * the templates are destroyed within each one.
 */
using BenchmarkDotNet.Attributes;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.TitanKinds;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Hosting;

namespace Hookblade.Bench.Content;

/// <summary>
/// The boot's level load: ten copies of the practice level read, checked and built into templates; the
/// titan kinds they clone from are made once beforehand, as at boot.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private HeadlessHost host = null!;
    private string root = null!;
    private ContentFolder content = null!;
    private IReadOnlyList<TitanKind> kinds = [];
    private IReadOnlyList<Palette> palettes = [];

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("hookblade-bench-levels-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(root, LevelTemplates.Folder)).FullName;
        var practice = Path.Combine(AppContext.BaseDirectory, LevelTemplates.Folder, "level01.json");
        for (var i = 1; i <= 10; i++)
        {
            // The two-digit format names the copies level01.json to level10.json, the same pattern
            // as the source file.
            File.Copy(practice, Path.Combine(levels, $"level{i:00}.json"));
        }

        content = GameContent.OpenContentFolder(root);
        host = new HeadlessHost();
        // The layers are defined before any titan kind or level is loaded into this engine.
        GameLayers.Define(host.Engine.Physics.Layers);
        // The temporary root receives only level files, so kinds and palettes come from a second
        // content folder at the program's base directory.
        var shipped = GameContent.OpenContentFolder(AppContext.BaseDirectory);
        kinds = TitanKindFiles.Load(host.Engine, shipped);
        palettes = PaletteContent.Load(shipped);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public int LoadTenLevelFiles()
    {
        host.Engine.MakeCurrent();
        var templates = LevelTemplates.Load(host.Engine, content, kinds, palettes);
        // Templates are destroyed in the measured call, so its time includes their removal and
        // they do not pile up in the shared engine.
        foreach (var template in templates)
        {
            template.Destroy();
        }

        return templates.Count;
    }
}
