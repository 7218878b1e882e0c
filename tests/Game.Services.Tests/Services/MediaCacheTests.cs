/*
 * Checks where downloaded pictures and saved bytes are put, and which names and contents are
 * refused. A folder inside the data folder plays the phone's file system, so a test picks the
 * storage place by creating or deleting the app's folders there. ZPSave.persistentDataPathInternal
 * chooses the base folder, createdirectories builds the media tree under it, and CachedFile and
 * StorePicture work on files within that tree. SaveData and GetPersistentFile handle other files
 * by relative path.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

public sealed class MediaCacheTests : GameTest
{
    private readonly string _phone;

    /// <summary>
    /// The bundle id is part of the device paths, so the settings given here must agree with
    /// External and Internal below. Both overrides are in place before the game starts.
    /// </summary>
    public MediaCacheTests()
    {
        _phone = Path.Combine(DataFolder, "phone");
        Directory.CreateDirectory(_phone);
        DataPaths.OverrideDeviceRoot(_phone);
        MakerSettings.Use(new MakerSettings { bundleId = "com.zephora.citycat", adHost = "ads.example" });
        StartGame(new BuildList(("Empty", _ => { })));
    }

    public override void Dispose()
    {
        // The device root is static and would otherwise point the next test at this one's folder.
        DataPaths.OverrideDeviceRoot(null);
        base.Dispose();
    }

    /// <summary>
    /// First choice for the base folder. It counts as available once its parent, the folder named
    /// after the bundle id, exists; "files" itself need not be there yet.
    /// </summary>
    private string External => Path.Combine(_phone, "storage", "emulated", "0", "Android", "data", "com.zephora.citycat", "files");
    /// <summary>
    /// Second choice, used when the external app folder is missing.
    /// </summary>
    private string Internal => Path.Combine(_phone, "data", "data", "com.zephora.citycat", "files");

    [Theory]
    [InlineData("appspot", "zp_sys_media/as")]
    [InlineData("interstitial", "zp_sys_media/it")]
    [InlineData("video", "zp_sys_media/vo")]
    [InlineData("appposter", "zp_sys_media/ap")]
    [InlineData("banner", "zp_sys_media/bn")]
    [InlineData("prepostad", "zp_sys_media/pp")]
    [InlineData("shopspot", "")]
    [InlineData("", "")]
    public void Categories_get_their_folders_and_any_other_name_the_base(string category, string folder)
    {
        // Creates only the app's folder, not "files", so createdirectories has to make the rest.
        Directory.CreateDirectory(Path.GetDirectoryName(External)!);
        string? path = ZPSave.createdirectories(category);
        Assert.Equal(folder.Length == 0 ? External : Path.Combine(External, folder), path);
        // One call makes all six folders, whichever category was asked for, even when the name is
        // unknown and the base is returned.
        foreach (string sub in new[] { "as", "it", "vo", "ap", "bn", "pp" })
            Assert.True(Directory.Exists(Path.Combine(External, "zp_sys_media", sub)));
        Assert.True(File.Exists(Path.Combine(External, "zp_sys_media", ".nomedia")));
    }

    [Fact]
    public void The_external_folder_wins_then_the_internal_one_then_the_data_folder()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(External)!);
        Directory.CreateDirectory(Path.GetDirectoryName(Internal)!);
        Assert.Equal(External, ZPSave.persistentDataPathInternal);

        // The path is worked out again on each read, so removing a folder between two reads moves
        // the choice to the next place.
        Directory.Delete(Path.Combine(_phone, "storage"), recursive: true);
        Assert.Equal(Internal, ZPSave.persistentDataPathInternal);

        // This is the phone's own "data" folder, inside the test's data folder; DataFolder itself
        // stays and becomes the last resort.
        Directory.Delete(Path.Combine(_phone, "data"), recursive: true);
        Assert.Equal(DataFolder, ZPSave.persistentDataPathInternal);
        Assert.Equal(Path.Combine(DataFolder, "zp_sys_media", "pp"), ZPSave.createdirectories("prepostad"));
    }

    [Fact]
    public void A_second_start_finds_the_tree_and_makes_a_deleted_nomedia_file_again()
    {
        // Neither device folder was created here, so the tree lies in DataFolder.
        string pp = ZPSave.createdirectories("prepostad")!;
        File.WriteAllBytes(Path.Combine(pp, "com.x.jpg"), new byte[] { 1, 2, 3 });
        File.Delete(Path.Combine(DataFolder, "zp_sys_media", ".nomedia"));

        // The static field outlives the first call; clearing it makes the second call meet the
        // tree on disk as a fresh start would, keeping the stored picture.
        ZPSave.cachedDir = null;   // a new process
        Assert.Equal(pp, ZPSave.createdirectories("prepostad"));
        Assert.True(File.Exists(Path.Combine(pp, "com.x.jpg")));
        Assert.True(File.Exists(Path.Combine(DataFolder, "zp_sys_media", ".nomedia")));
    }

    [Fact]
    public void The_cache_is_never_made_at_the_file_system_root()
    {
        DataPaths.OverrideDeviceRoot(null);
        // With no device root and the data folder at "/", no usable place is left. The answer must
        // be null all the way up, so callers have to expect null from these methods.
        DataPaths.Override("/");
        try
        {
            Assert.Null(ZPSave.persistentDataPathInternal);
            Assert.Null(ZPSave.createdirectories("prepostad"));
            Assert.False(Directory.Exists("/zp_sys_media"));
            Assert.Null(ZPSave.CachedFile("prepostad", "com.x.jpg"));
        }
        finally
        {
            // The override is static, so the usual folder is put back even when a check fails.
            DataPaths.Override(DataFolder);
        }
    }

    /// <summary>
    /// Covers climbing out, a subfolder, the parent itself, an empty name, an absolute path and a
    /// line break. The bytes passed to StorePicture are a real picture, so only the name can be the
    /// cause of the refusal.
    /// </summary>
    [Theory]
    [InlineData("../escape.jpg")]
    [InlineData("a/b.jpg")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("bad\nname.jpg")]
    public void Names_from_the_server_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.Null(ZPSave.CachedFile("prepostad", name));
        Assert.Null(ZPSave.StorePicture("prepostad", name, Png()));
    }

    [Fact]
    public void Only_pictures_are_cached_and_a_refused_one_keeps_the_older_copy()
    {
        string? stored = ZPSave.StorePicture("interstitial", "com.x.jpg", Png());
        Assert.NotNull(stored);
        byte[] first = File.ReadAllBytes(stored!);

        // An error page sent in place of a picture: it must neither be stored nor replace the good
        // copy under the same name.
        Assert.Null(ZPSave.StorePicture("interstitial", "com.x.jpg", "<html>Not Found</html>"u8.ToArray()));
        // These bytes begin like a PNG but hold no picture, so a look at the first four bytes
        // would not be enough to refuse them.
        Assert.Null(ZPSave.StorePicture("interstitial", "com.y.jpg", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }));
        Assert.Equal(first, File.ReadAllBytes(stored!));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(stored!)!, "com.y.jpg")));
        // A single file in the folder also shows that the refused attempts left no partial file
        // behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(stored!)!));
    }

    [Fact]
    public void The_byte_save_overwrites_an_existing_copy_and_stays_inside_the_data_roots()
    {
        // The "notes" folder does not exist yet; SaveData makes it along the way.
        Assert.True(ZPSave.SaveData("notes/a.bin", new byte[] { 1 }));
        string? path = ZPSave.GetPersistentFile("notes/a.bin");
        Assert.Equal(Path.Combine(DataFolder, "notes", "a.bin"), path);
        Assert.True(ZPSave.SaveData("notes/a.bin", new byte[] { 2, 3 }));
        Assert.Equal(new byte[] { 2, 3 }, File.ReadAllBytes(path!));

        Assert.False(ZPSave.SaveData("../outside.bin", new byte[] { 1 }));
        Assert.Null(ZPSave.GetPersistentFile(""));
        // Looks on the disk as well, since a false result alone would not prove that nothing was
        // written outside.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DataFolder)!, "outside.bin")));
    }

    /// <summary>
    /// Encodes a real picture, because StorePicture refuses bytes that it cannot read as one.
    /// </summary>
    private static byte[] Png()
    {
        var t = new Texture2D(4, 4);
        byte[] png = t.EncodeToPNG();
        Object.DestroyImmediate(t);
        return png;
    }
}
