/*
 * Checks which file names `ResourceStore` treats as system litter, and that listing a folder
 * leaves those files out.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public sealed class ResourceStoreTests
{
    /// <summary>
    /// The whole name decides, and case doesn't matter for `Thumbs.db`: `thumbs.DB` is litter,
    /// while `Thumbs.db.json` is content.
    /// </summary>
    [Theory]
    [InlineData(".DS_Store", true)]
    [InlineData("._coin.json", true)]
    [InlineData("Thumbs.db", true)]
    [InlineData("thumbs.DB", true)]
    [InlineData("desktop.ini", true)]
    [InlineData("__MACOSX", true)]
    [InlineData("coin.json", false)]
    [InlineData("notes.bak", false)]
    [InlineData("Thumbs.db.json", false)]
    public void Litter_is_told_from_content_by_its_name(string name, bool litter)
    {
        Assert.Equal(litter, ResourceStore.IsLitter(name));
    }

    [Fact]
    public void A_folder_lists_its_files_but_not_the_litter_beside_them()
    {
        // A fresh GUID in the name keeps parallel or repeated runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "shell-siege-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Art"));
            foreach (var name in (string[])["coin.json", ".DS_Store", "Thumbs.db", "gem.json"])
                File.WriteAllText(Path.Combine(root, "Art", name), "{}");

            // Names come back relative to the root, with `/` as separator and without the
            // extension.
            Assert.Equal(["Art/coin", "Art/gem"], new ResourceStore(root).List("Art"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
