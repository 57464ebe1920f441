namespace Hookblade.ContentTests;

/// <summary>A content folder in a temporary directory, removed when disposed.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("hookblade-content-").FullName;

    public ContentFixture Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
