/*
 * Tests how a content folder turns relative names into paths: names that climb out are refused,
 * names that stay inside are normalised, and listings come back in order.
 */
using Hookblade.Content;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;

namespace Hookblade.ContentTests;

public sealed class ContentFolderTests
{
    /// <summary>
    /// The sibling content-beside begins with the folder's own name, so comparing path text without
    /// a closing separator would let it through.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("levels/../../outside.json")]
    [InlineData("../content-beside/level01.json")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void A_name_leading_out_of_the_folder_is_refused(string name)
    {
        using var content = new ContentFixture();
        var folder = GameContent.OpenContentFolder(Path.Combine(content.Root, "content"));

        var error = Assert.Throws<JsonFileException>(() => folder.Resolve(name));

        Assert.Equal($"{name}: expected a path inside the content folder {folder.Root}, got \"{name}\"", error.Message);
    }

    [Fact]
    public void A_name_that_stays_inside_resolves_and_lists_with_forward_slashes()
    {
        using var content = new ContentFixture().Write("levels/b.json", "{}").Write("levels/a.json", "{}").Write("levels/notes.txt", "");
        var folder = GameContent.OpenContentFolder(content.Root);

        Assert.Equal(Path.Combine(content.Root, "levels", "a.json"), folder.Resolve("levels/../levels/a.json"));
        // b.json is written first and notes.txt misses the pattern, so this needs both sorting and
        // filtering.
        Assert.Equal(["levels/a.json", "levels/b.json"], folder.List("levels", "*.json"));
        Assert.Empty(folder.List("palettes", "*.json"));
    }
}
