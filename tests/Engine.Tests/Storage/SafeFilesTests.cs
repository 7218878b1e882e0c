/*
 * Checks the file helpers that turn names from outside into paths and that read, write, list and
 * delete without throwing in the failure cases tried here. SafeFileName gives a full path for a
 * plain file name and null for anything that could lead elsewhere, IsInside compares resolved
 * paths, and WriteAllBytes replaces a file as a whole. Tests that touch the disk each work in
 * their own TempFolder.
 */
namespace CityCat.Engine.Tests.Storage;

public class SafeFilesTests
{
    /// <summary>
    /// The backslash cases hold on Linux too, where a backslash is an ordinary character in a file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..\\x")]
    [InlineData("/etc/x")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b.jpg")]
    [InlineData("a\\b.jpg")]
    [InlineData("a\u0000b.jpg")]
    [InlineData("line\nbreak.png")]
    public void Names_that_are_not_plain_file_names_are_refused(string? name)
    {
        using var dir = new TempFolder();
        Assert.Null(SafeFiles.SafeFileName(dir.Path, name));
    }

    [Fact]
    public void Over_long_names_are_refused()
    {
        using var dir = new TempFolder();
        Assert.Null(SafeFiles.SafeFileName(dir.Path, new string('a', 300)));
        Assert.Null(SafeFiles.SafeFileName(dir.Path, new string('я', 150))); // 300 UTF-8 bytes
        // An 'a' is one byte in UTF-8, so this name sits exactly on the limit, which is still
        // allowed.
        Assert.NotNull(SafeFiles.SafeFileName(dir.Path, new string('a', SafeFiles.MaxNameLength)));
    }

    [Theory]
    [InlineData("com.example.a.jpg")]
    [InlineData("icon_1.png")]
    [InlineData("Ünïcode name.png")]
    public void Plain_names_give_a_path_inside_the_folder(string name)
    {
        using var dir = new TempFolder();
        Assert.Equal(Path.Combine(dir.Path, name), SafeFiles.SafeFileName(dir.Path, name));
    }

    /// <summary>
    /// The folder does not count as inside itself. "/base/../etc/passwd" resolves to "/etc/passwd",
    /// and "/basement" shares only its first letters with "/base", so comparing the raw text by
    /// prefix would get both wrong.
    /// </summary>
    [Theory]
    [InlineData("/base", "/base/a.png", true)]
    [InlineData("/base/", "/base/sub/a.png", true)]
    [InlineData("/base", "/base", false)]
    [InlineData("/base", "/base/../etc/passwd", false)]
    [InlineData("/base", "/basement/a.png", false)]
    public void Containment_is_decided_on_resolved_paths(string folder, string path, bool inside)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(inside, SafeFiles.IsInside(folder, path));
    }

    [Fact]
    public void Writes_replace_the_whole_file_and_leave_no_temporary_files()
    {
        using var dir = new TempFolder();
        // Neither of the two parent folders exists yet, so the write has to create them.
        string path = Path.Combine(dir.Path, "zp_sys_media", "pp", "a.jpg");
        Assert.True(SafeFiles.WriteAllBytes(path, new byte[] { 1, 2, 3 }));
        // The second content is shorter on purpose: writing over the old bytes in place would
        // leave { 9, 2, 3 }.
        Assert.True(SafeFiles.WriteAllBytes(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 9 }, SafeFiles.ReadAllBytes(path));
        Assert.Equal(new[] { "a.jpg" }, SafeFiles.ListFileNames(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void A_failed_write_answers_false_and_leaves_nothing_behind()
    {
        using var dir = new TempFolder();
        // the target is a folder, so the final rename fails
        string blocked = dir.File("folder");
        Directory.CreateDirectory(blocked);
        Assert.False(SafeFiles.WriteAllBytes(blocked, new byte[] { 2 }));
        Assert.True(Directory.Exists(blocked));
        // The listing holds files only, so the blocking folder does not appear, but a leftover
        // temporary file would.
        Assert.Empty(SafeFiles.ListFileNames(dir.Path));
    }

    [Fact]
    public void Operations_on_missing_places_answer_without_throwing()
    {
        using var dir = new TempFolder();
        string missing = dir.File("nope/deeper");
        Assert.Null(SafeFiles.ReadAllBytes(missing));
        Assert.Empty(SafeFiles.ListFileNames(missing));
        Assert.False(SafeFiles.IsDirectoryWritable(missing));
        Assert.True(SafeFiles.IsDirectoryWritable(dir.Path));
        Assert.Empty(SafeFiles.ListFileNames(dir.Path));
        // A file that is already absent counts as deleted.
        Assert.True(SafeFiles.Delete(missing));
        Assert.False(SafeFiles.FileExists(missing));
    }

    [Fact]
    public void Listing_stops_at_the_limit()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 5; i++) File.WriteAllBytes(dir.File($"f{i}"), new byte[1]);
        // Only the number is checked, as the order in which files are listed is not fixed.
        Assert.Equal(3, SafeFiles.ListFileNames(dir.Path, 3).Length);
        Assert.Equal(5, SafeFiles.ListFileNames(dir.Path).Length);
    }
}
