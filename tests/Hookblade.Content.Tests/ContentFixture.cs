using Hookblade.Content.SoundFiles;

namespace Hookblade.ContentTests;

/// <summary>
/// A content folder in a temporary directory, removed when disposed. It starts with the shipped sound file, which
/// every registration renders; a sound case writes its own over it.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture() => Shipped(SoundBank.File);

    public string Root { get; } = Directory.CreateTempSubdirectory("hookblade-content-").FullName;

    public ContentFixture Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Copies a content file shipped beside the tests, so a case can change the others alone.</summary>
    public ContentFixture Shipped(string relativePath) =>
        Write(relativePath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, relativePath)));

    /// <summary>The shipped titan kinds, which every level's titans are checked against.</summary>
    public ContentFixture ShippedTitanKinds() => Shipped("tuning/titans/hunter.json").Shipped("tuning/titans/walker.json");

    /// <summary>The shipped palettes, which every level's colour keys are checked against.</summary>
    public ContentFixture ShippedPalettes()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "palettes"), "*.json"))
        {
            Shipped("palettes/" + Path.GetFileName(file));
        }

        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
