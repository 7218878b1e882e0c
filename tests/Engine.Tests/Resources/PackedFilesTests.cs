/*
 * Checks how files in a pack folder are found by a path without the last extension, and which
 * paths find nothing. The constructor fills a temporary folder and then opens PackedFiles on its
 * "pack" subfolder; xUnit creates the class anew for each test case, so each one gets its own
 * folder.
 */
using CityCat.Engine.Tests.Storage;

namespace CityCat.Engine.Tests.Resources;

public sealed class PackedFilesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly PackedFiles _files;

    public PackedFilesTests()
    {
        Put("ZGPversion.txt");
        Put("_ZephoraBasic/pp/com.example.a.jpg.bytes");
        Put("_ZephoraBasic/it/promo.jpg");
        Put("_ZephoraBasic/it/promo_landscape.jpg");
        Put("_ZephoraBasic/as/icon.png");
        Put("_ZephoraBasic/as/icon.txt");
        Put("noext");
        // Lands beside the pack folder, so the file exists and "../outside" must be refused for
        // its path, not for being missing.
        Put("../outside.txt");
        _files = new PackedFiles(Path.Combine(_root.Path, "pack"));
    }

    /// <summary>
    /// Writes the relative path as the content, so reading a found file tells which one it was.
    /// </summary>
    private void Put(string relative)
    {
        string path = Path.Combine(_root.Path, "pack", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
    }

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("ZGPversion", "ZGPversion.txt")]
    [InlineData("_ZephoraBasic/pp/com.example.a.jpg", "_ZephoraBasic/pp/com.example.a.jpg.bytes")]
    [InlineData("_ZephoraBasic/it/promo", "_ZephoraBasic/it/promo.jpg")]
    [InlineData("_ZephoraBasic/it/promo_landscape", "_ZephoraBasic/it/promo_landscape.jpg")]
    [InlineData("_ZephoraBasic//as/icon", "_ZephoraBasic/as/icon.txt")]
    [InlineData("noext", "noext")]
    public void A_file_is_found_by_its_path_without_the_last_extension(string path, string expected)
    {
        // A doubled slash counts as one, and promo.jpg is found even with the text extensions,
        // having no rival of that name.
        Assert.Equal(File.ReadAllText(_files.Find(path, PackedFiles.TextExtensions)!), expected);
    }

    [Fact]
    public void The_asked_type_picks_between_files_of_the_same_name()
    {
        Assert.EndsWith("icon.png", _files.Find("_ZephoraBasic/as/icon", PackedFiles.ImageExtensions));
        Assert.EndsWith("icon.txt", _files.Find("_ZephoraBasic/as/icon", PackedFiles.TextExtensions));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("_ZephoraBasic/pp/com.example.a")]
    [InlineData("_ZephoraBasic/pp/com.example.a.jpg.bytes")]
    [InlineData("../outside")]
    [InlineData("_ZephoraBasic/../ZGPversion")]
    [InlineData("/ZGPversion")]
    [InlineData("_ZephoraBasic\\as\\icon")]
    [InlineData("")]
    [InlineData(null)]
    public void Missing_and_disallowed_paths_find_nothing(string? path)
    {
        // Only one extension may be left off, and it must be left off. A path with ".." is refused
        // even where it would lead back into the pack, and null gives null instead of an
        // exception.
        Assert.Null(_files.Find(path, PackedFiles.TextExtensions));
    }

    [Fact]
    public void A_folder_lists_its_files_of_the_asked_kind_by_name()
    {
        var all = _files.All("_ZephoraBasic/it", PackedFiles.ImageExtensions).Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "promo", "promo_landscape" }, all);
        // The parent folder does hold a text file, so an empty list shows that the path was
        // refused.
        Assert.Empty(_files.All("../", PackedFiles.TextExtensions));
        Assert.Empty(_files.All("nothing/here", PackedFiles.TextExtensions));
    }
}
