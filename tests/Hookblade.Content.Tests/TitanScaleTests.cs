using System.Text.RegularExpressions;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.ContentTests;

public sealed partial class TitanScaleTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hb-titan-scale-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_largest_titans_a_level_may_ask_for_load_and_walk()
    {
        foreach (var sub in new[] { "levels", "palettes", Path.Combine("tuning", "titans") })
        {
            var to = Directory.CreateDirectory(Path.Combine(folder, sub)).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, sub), "*.json"))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }

        var level = Path.Combine(folder, "levels", "level01.json");
        File.WriteAllText(level, Scale().Replace(File.ReadAllText(level), "\"scale\": 2"));
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine, folder);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.StepSeconds(2f);

        Assert.Empty(host.Log.Errors);
        Assert.Equal(2, Game.Instance.titanAmount);
    }

    [GeneratedRegex("\"scale\": [0-9.]+")]
    private static partial Regex Scale();
}
