using System.Globalization;

namespace CityCat.Engine.Tests.Storage;

public class PrefsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_of_the_store()
    {
        using var dir = new TempFolder();
        var first = PrefsStore.Load(dir.Path);
        first.SetInt("Infifnty", -10);
        first.SetInt("Coins", int.MaxValue);
        first.SetFloat("Volume", 0.1f);
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Far", float.NegativeInfinity);
        first.SetString("TimeBasedStartTime", "638712345678901234");
        first.SetString("Word", "Монети Münzen \"§\"\n");
        first.SetString("Empty", "");
        Assert.True(first.Flush());

        var second = PrefsStore.Load(dir.Path);
        Assert.Equal(-10, second.GetInt("Infifnty", 0));
        Assert.Equal(int.MaxValue, second.GetInt("Coins", 0));
        Assert.Equal(0.1f, second.GetFloat("Volume", 0));
        Assert.True(float.IsNaN(second.GetFloat("Odd", 0)));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("Far", 0));
        Assert.Equal("638712345678901234", second.GetString("TimeBasedStartTime", "x"));
        Assert.Equal("Монети Münzen \"§\"\n", second.GetString("Word", "x"));
        Assert.True(second.HasKey("Empty"));
        Assert.Equal(8, second.Count);
    }

    [Fact]
    public void A_file_that_could_not_be_read_at_load_is_kept_before_the_first_write()
    {
        using var dir = new TempFolder();
        var first = PrefsStore.Load(dir.Path);
        first.SetInt("CoinsInHand", 5000);
        Assert.True(first.Flush());
        string file = Path.Combine(dir.Path, PrefsStore.FileName);

        PrefsStore second;
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            second = PrefsStore.Load(dir.Path);  // the file is locked: defaults for now
        Assert.Equal(0, second.GetInt("CoinsInHand", 0));

        second.SetInt("KeyInHand", 1);
        Assert.True(second.Flush());
        second.SetInt("KeyInHand", 2);
        Assert.True(second.Flush());  // a second write rotates the .bak; the kept copy stays

        string kept = Assert.Single(Directory.GetFiles(dir.Path, PrefsStore.FileName + ".unread-*"));
        Assert.Equal(2, PrefsStore.Load(dir.Path).GetInt("KeyInHand", 0));
        Assert.Equal(5000, ReadCoins(kept));

        static int ReadCoins(string path)
        {
            string folder = Directory.CreateTempSubdirectory().FullName;
            try
            {
                File.Copy(path, Path.Combine(folder, PrefsStore.FileName));
                return PrefsStore.Load(folder).GetInt("CoinsInHand", 0);
            }
            finally { Directory.Delete(folder, true); }
        }
    }

    [Fact]
    public void Setting_values_does_not_write_the_file_until_a_flush()
    {
        using var dir = new TempFolder();
        var store = PrefsStore.Load(dir.Path);
        for (int i = 0; i < 1000; i++) store.SetInt("QMTRRecordDistance", i);
        Assert.False(File.Exists(store.FilePath));
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(999, PrefsStore.Load(dir.Path).GetInt("QMTRRecordDistance", 0));
    }

    [Fact]
    public void Setting_the_same_value_again_is_not_a_change()
    {
        using var dir = new TempFolder();
        var store = PrefsStore.Load(dir.Path);
        store.SetInt("LastCheckpoint", 3);
        store.Flush();
        store.SetInt("LastCheckpoint", 3);
        Assert.False(store.IsDirty);
        store.SetFloat("LastCheckpoint", 3);
        Assert.True(store.IsDirty);
    }

    private static readonly Dictionary<string, (Action<PrefsStore> Arrange, Func<PrefsStore, object> Read, object Expected)> Mismatches = new()
    {
        ["int read as string"] = (s => s.SetInt("k", 5), s => s.GetString("k", "def"), "def"),
        ["int read as float"] = (s => s.SetInt("k", 5), s => s.GetFloat("k", -1f), -1f),
        ["float read as int"] = (s => s.SetFloat("k", 2.5f), s => s.GetInt("k", -10), -10),
        ["string read as int"] = (s => s.SetString("k", "7"), s => s.GetInt("k", -1), -1),
        ["missing read as int"] = (s => { }, s => s.GetInt("k", -10), -10),
        ["deleted read as string"] = (s => { s.SetString("k", "v"); s.DeleteKey("k"); }, s => s.GetString("k", ""), ""),
        ["after delete all"] = (s => { s.SetInt("k", 1); s.DeleteAll(); }, s => s.GetInt("k", 4), 4),
        ["type replaced by a later set"] = (s => { s.SetInt("k", 1); s.SetString("k", "x"); }, s => s.GetString("k", ""), "x"),
    };

    public static TheoryData<string> MismatchCases => new(Mismatches.Keys);

    [Theory]
    [MemberData(nameof(MismatchCases))]
    public void A_missing_key_or_one_of_another_type_reads_as_the_default(string name)
    {
        var (arrange, read, expected) = Mismatches[name];
        using var dir = new TempFolder();
        var store = PrefsStore.Load(dir.Path);
        arrange(store);
        Assert.Equal(expected, read(store));
        // the same holds after the values went through the file
        store.Flush();
        Assert.Equal(expected, read(PrefsStore.Load(dir.Path)));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        using var dir = new TempFolder();
        var store = PrefsStore.Load(dir.Path);
        store.SetInt("Coins", 100);
        Assert.True(store.Flush());
        byte[] before = File.ReadAllBytes(store.FilePath);

        store.SetInt("Coins", 200);
        store.BeforeReplace = () => throw new IOException("power lost");
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(100, PrefsStore.Load(dir.Path).GetInt("Coins", 0));

        // the next flush succeeds and keeps the previous file as the backup
        store.BeforeReplace = null;
        Assert.True(store.Flush());
        Assert.Equal(200, PrefsStore.Load(dir.Path).GetInt("Coins", 0));
        Assert.Equal(before, File.ReadAllBytes(store.BackupPath));
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", "\u0001\u0002not json"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"int\":{\"Coins\":1"u8.ToArray() },
        { "top level array", "[1,2]"u8.ToArray() },
        { "int section holds text", "{\"int\":{\"Coins\":\"many\"}}"u8.ToArray() },
        { "int too large", "{\"int\":{\"Coins\":99999999999}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_and_the_backup_is_used(string name, byte[] corrupt)
    {
        _ = name;
        using var dir = new TempFolder();
        var good = PrefsStore.Load(dir.Path);
        good.SetInt("Coins", 42);
        good.Flush();
        File.Copy(good.FilePath, good.BackupPath);
        File.WriteAllBytes(good.FilePath, corrupt);

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal(42, loaded.GetInt("Coins", 0));
        string[] aside = Directory.GetFiles(dir.Path, PrefsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(corrupt, File.ReadAllBytes(aside[0]));
        Assert.False(File.Exists(loaded.FilePath));
        Assert.Contains(Debug.Messages, l => l.Contains("is corrupt") && l.Contains(Path.GetFileName(aside[0])));
        Assert.Contains(Debug.Messages, l => l.Contains("restored from prefs.json.bak"));

        // the next save writes a new file and leaves the set-aside copy alone
        loaded.SetInt("Coins", 43);
        Assert.True(loaded.Flush());
        Assert.Equal(corrupt, File.ReadAllBytes(aside[0]));
        Assert.Equal(43, PrefsStore.Load(dir.Path).GetInt("Coins", 0));
    }

    [Fact]
    public void Without_a_usable_backup_a_corrupt_file_gives_defaults()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsStore.FileName), "{oops");
        File.WriteAllText(dir.File(PrefsStore.FileName + ".bak"), "also bad");

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal(0, loaded.Count);
        Assert.Equal(-10, loaded.GetInt("Infifnty", -10));
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*.corrupt-*").Length);
        Assert.Contains(Debug.Messages, l => l.Contains("starting with default settings"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_uses_the_backup()
    {
        using var dir = new TempFolder();
        var store = PrefsStore.Load(dir.Path);
        store.SetString("ZPAVerification", "1990");
        store.Flush();
        File.Move(store.FilePath, store.BackupPath);

        Assert.Equal("1990", PrefsStore.Load(dir.Path).GetString("ZPAVerification", ""));
    }

    [Fact]
    public void Numbers_are_written_and_read_with_the_invariant_culture()
    {
        using var dir = new TempFolder();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = PrefsStore.Load(dir.Path);
            store.SetFloat("Speed", 1.5f);
            store.Flush();
            Assert.Contains("\"Speed\": 1.5", File.ReadAllText(store.FilePath));
            Assert.Equal(1.5f, PrefsStore.Load(dir.Path).GetFloat("Speed", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
