using BenchmarkDotNet.Attributes;
using Hookblade.Content;
using Hookblade.Content.SoundFiles;
using Hookblade.Platform.ContentFiles;

namespace Hookblade.Bench.Audio;

/// <summary>The boot's sound load: the shipped sound file read, checked and every effect and music loop rendered.</summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    private ContentFolder content = null!;

    [GlobalSetup]
    public void Setup() => content = GameContent.OpenContentFolder(AppContext.BaseDirectory);

    [Benchmark]
    public int LoadAndRenderEverySound() => SoundBank.Load(content).Sounds.Count;
}
