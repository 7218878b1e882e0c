/*
 * Tests the settings store, which holds int, float and string values in memory and writes them to
 * one JSON file on Flush. The usual path is to load a store from a TempFolder, set values or plant
 * file bytes, flush, and load another store from the same folder to see what really reached the
 * disk. Around that the tests cover the backup, the copies set aside when a file cannot be read or
 * parsed, single bad values and number formatting. Tests that expect an exact number of log lines
 * clear the shared Debug history just before the load.
 */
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
        // JSON has no number form for NaN or infinity, so these two values need a special form in
        // the file to come back.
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
        // The exclusive lock makes the read inside Load fail; it is released before the flushes,
        // which have to replace the same file.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            second = PrefsStore.Load(dir.Path);  // the file is locked: defaults for now
        Assert.Equal(0, second.GetInt("CoinsInHand", 0));

        second.SetInt("KeyInHand", 1);
        Assert.True(second.Flush());
        second.SetInt("KeyInHand", 2);
        Assert.True(second.Flush());  // a second write rotates the .bak; the kept copy stays

        // Exactly one copy after two flushes: the unread file is kept at the first write only,
        // under a name that the backup rotation does not touch. Held only as the backup, the 5000
        // would be gone after the second flush.
        string kept = Assert.Single(Directory.GetFiles(dir.Path, PrefsStore.FileName + ".unread-*"));
        Assert.Equal(2, PrefsStore.Load(dir.Path).GetInt("KeyInHand", 0));
        Assert.Equal(5000, ReadCoins(kept));

        // Load takes a folder, not a file, so the kept copy is placed under the regular name in a
        // new folder and read from there.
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
        // A thousand changes stay in memory; the single flush below writes only the last value,
        // 999.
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
        // The number is the same, but the key now holds a float instead of an int, and a change of
        // type counts as a change.
        store.SetFloat("LastCheckpoint", 3);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Each case sets up a store, reads key "k" with a default and gives the expected answer. The
    /// store does not convert between types: the int 5 read as a string gives "def", not "5", and
    /// the string "7" read as an int gives -1. The theory passes only the names, and the test looks
    /// the delegates up here.
    /// </summary>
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
        // A fresh store has only the file to go by, so the type of each value must be written
        // along with it.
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
        // The hook runs before the new file takes the old one's place, and its exception stops the
        // save there. Flush turns it into false and the store stays dirty, so the change to 200 is
        // not lost and a later flush can retry it.
        store.BeforeReplace = () => throw new IOException("power lost");
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(100, PrefsStore.Load(dir.Path).GetInt("Coins", 0));

        // the next flush succeeds and keeps the previous file as the backup
        store.BeforeReplace = null;
        Assert.True(store.Flush());
        Assert.Equal(200, PrefsStore.Load(dir.Path).GetInt("Coins", 0));
        // The backup equals the file that held 100, byte for byte, so the failed attempt left no
        // trace in it.
        Assert.Equal(before, File.ReadAllBytes(store.BackupPath));
    }

    /// <summary>
    /// Each entry is unusable as a whole: not JSON, cut short, or with a top level that is not one
    /// single object. "[1,2]" and "12" are valid JSON and still count as corrupt, while one bad
    /// value inside a proper object is handled more mildly, as in OneBadValue.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", "\u0001\u0002not json"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"int\":{\"Coins\":1"u8.ToArray() },
        { "top level array", "[1,2]"u8.ToArray() },
        { "top level text", "\"prefs\""u8.ToArray() },
        { "top level number", "12"u8.ToArray() },
        { "two objects", "{}{}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_and_the_backup_is_used(string name, byte[] corrupt)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var dir = new TempFolder();
        var good = PrefsStore.Load(dir.Path);
        good.SetInt("Coins", 42);
        good.Flush();
        // The backup is copied by hand because the first flush had no earlier file to keep;
        // File.Copy would throw if a backup were already there.
        File.Copy(good.FilePath, good.BackupPath);
        File.WriteAllBytes(good.FilePath, corrupt);

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal(42, loaded.GetInt("Coins", 0));
        string[] aside = Directory.GetFiles(dir.Path, PrefsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(corrupt, File.ReadAllBytes(aside[0]));
        // Loading moves the bad file away but does not write the restored values, so there is no
        // main file until the next flush.
        Assert.False(File.Exists(loaded.FilePath));
        // The history is not cleared in this test, so the asserts search for matching lines
        // instead of counting them.
        Assert.Contains(Debug.Messages, l => l.Contains("is corrupt") && l.Contains(Path.GetFileName(aside[0])));
        Assert.Contains(Debug.Messages, l => l.Contains("restored from prefs.json.bak"));

        // the next save writes a new file and leaves the set-aside copy alone
        loaded.SetInt("Coins", 43);
        Assert.True(loaded.Flush());
        Assert.Equal(corrupt, File.ReadAllBytes(aside[0]));
        Assert.Equal(43, PrefsStore.Load(dir.Path).GetInt("Coins", 0));
    }

    /// <summary>A file whose keys are all good but one (or one section).</summary>
    static byte[] FileWith(string extra, bool bom = false)
    {
        // The prefix of extra picks the place where the rest is spliced in, and each slice starts
        // just after that prefix. "int:\"CityID\":1.5" gives
        // {"int":{"Coins":42,"CityID":1.5},...}, and "section:" adds a whole section after the
        // three good ones. A text with none of these prefixes adds nothing.
        string text = "{\"int\":{\"Coins\":42" + (extra.StartsWith("int:", StringComparison.Ordinal) ? "," + extra[4..] : "") + "}," +
                      "\"float\":{\"Volume\":0.5" + (extra.StartsWith("float:", StringComparison.Ordinal) ? "," + extra[6..] : "") + "}," +
                      "\"string\":{\"Name\":\"Tom\"" + (extra.StartsWith("string:", StringComparison.Ordinal) ? "," + extra[7..] : "") + "}" +
                      (extra.StartsWith("section:", StringComparison.Ordinal) ? "," + extra[8..] : "") + "}";
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // GetBytes does not emit a byte order mark, so its three UTF-8 bytes are put in front by
        // hand.
        return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }

    // (where the bad value sits, the key it names or null, whether the key stays stored)
    public static TheoryData<string, string, string?> OneBadValue => new()
    {
        { "text in the int section", "int:\"KeyInHand\":\"lots\"", "KeyInHand" },
        { "int beyond 32 bits", "int:\"CoinsInHand\":3000000000", "CoinsInHand" },
        { "fraction in the int section", "int:\"CityID\":1.5", "CityID" },
        { "number in the string section", "string:\"PlayerName\":7", "PlayerName" },
        { "float beyond the float range", "float:\"Far\":1e50", "Far" },
        { "object as a value", "float:\"Sound\":{\"on\":1}", "Sound" },
        { "unknown section", "section:\"bool\":{\"Music\":true}", "Music" },
        { "section that is no object", "section:\"int\":5", null },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_bad_value_keeps_its_default_the_rest_is_used_and_one_line_names_it(string name, string extra, string? key)
    {
        _ = name;
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(PrefsStore.FileName), FileWith(extra));
        Debug.ClearHistory();

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal(42, loaded.GetInt("Coins", 0));
        Assert.Equal(0.5f, loaded.GetFloat("Volume", 0));
        Assert.Equal("Tom", loaded.GetString("Name", ""));
        // One bad value does not make the file corrupt: the file stays where it is and no copy is
        // set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        var lines = Debug.History.Where(e => e.message.StartsWith("[Prefs]", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogType.Warning, line.type);
        // A section that is no object has no key to name, so the warning names the section, and
        // the key checks further down do not apply.
        Assert.Contains(key != null ? "\"" + key + "\"" : "section \"int\"", line.message);
        if (key == null) return;

        // the key reads as every getter's default but still counts as stored, so a first-start test is not fooled
        Assert.True(loaded.HasKey(key));
        Assert.True(loaded.IsUnusable(key));
        // The getter of the matching section gives its default too: 3000000000 in the int section
        // reads as -10, not as a clipped or wrapped number.
        Assert.Equal((-10, -1f, "d"), (loaded.GetInt(key, -10), loaded.GetFloat(key, -1f), loaded.GetString(key, "d")));

        // a write of another key keeps the unusable value as it was; writing the key itself replaces it
        loaded.SetInt("Coins", 43);
        Assert.True(loaded.Flush());
        var again = PrefsStore.Load(dir.Path);
        Assert.Equal(43, again.GetInt("Coins", 0));
        // Still unusable after a save and a reload, so the flush carried the value over instead of
        // dropping it or writing a default.
        Assert.True(again.IsUnusable(key));
        again.SetInt(key, 9);
        Assert.True(again.Flush());
        Debug.ClearHistory();
        var third = PrefsStore.Load(dir.Path);
        Assert.Equal(9, third.GetInt(key, 0));
        Assert.False(third.IsUnusable(key));
        // Once the key holds a proper value, loading has nothing left to warn about.
        Assert.Empty(Debug.Messages);
    }

    [Fact]
    public void A_bad_key_name_is_logged_escaped_and_cut()
    {
        using var dir = new TempFolder();
        // Written raw, this name would break the log line in two, and the second half would look
        // like an error entry of its own.
        string name = "evil\r\n[error] forged\u001b[2J" + new string('k', 5000);
        // The serializer escapes the name, so the file is valid JSON and only the text value "x"
        // is wrong for the int section.
        File.WriteAllBytes(dir.File(PrefsStore.FileName), FileWith("int:" + System.Text.Json.JsonSerializer.Serialize(name) + ":\"x\""));
        Debug.ClearHistory();

        var loaded = PrefsStore.Load(dir.Path);
        // The store keeps the key at full length; only its form in the log is escaped and
        // shortened.
        Assert.True(loaded.IsUnusable(name));
        string line = Assert.Single(Debug.Messages);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains(@"evil\r\n[error] forged\x1B[2J", line);
        Assert.True(line.Length < 400, "not cut: " + line.Length);
    }

    [Fact]
    public void A_byte_order_mark_is_read_over()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(PrefsStore.FileName), FileWith("int:\"KeyInHand\":30", bom: true));
        Debug.ClearHistory();

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal((42, 30, 0.5f, "Tom"), (loaded.GetInt("Coins", 0), loaded.GetInt("KeyInHand", 0), loaded.GetFloat("Volume", 0), loaded.GetString("Name", "")));
        // The mark is neither reported nor taken for corruption, and the first key is read as
        // usual.
        Assert.Empty(Debug.Messages);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Many_bad_values_are_named_in_one_line_that_stays_short()
    {
        using var dir = new TempFolder();
        // Fifty text values, Bad0 to Bad49, all wrong for the int section.
        string bad = string.Join(",", Enumerable.Range(0, 50).Select(i => $"\"Bad{i}\":\"x\""));
        File.WriteAllBytes(dir.File(PrefsStore.FileName), FileWith("int:" + bad));
        Debug.ClearHistory();

        var loaded = PrefsStore.Load(dir.Path);
        Assert.Equal(42, loaded.GetInt("Coins", 0));
        string line = Assert.Single(Debug.Messages);
        Assert.Contains("\"Bad0\"", line);
        // The line names 20 of the 50 keys and counts the rest: 50 - 20 = 30.
        Assert.Contains("and 30 more", line);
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
        // The file and its backup both fail to parse, and each is set aside, which makes two
        // copies.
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
        // The move leaves a backup but no main file. That must not pass for a first start, so Load
        // has to try the backup before it settles for defaults.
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
            // German writes 1.5 as "1,5", and that comma would break the JSON number or change its
            // value. The old culture is put back in the finally block so that later code does not
            // run with this one.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = PrefsStore.Load(dir.Path);
            store.SetFloat("Speed", 1.5f);
            store.Flush();
            // The space after the colon is part of the expected text, so this assert also depends
            // on the layout of the written JSON.
            Assert.Contains("\"Speed\": 1.5", File.ReadAllText(store.FilePath));
            Assert.Equal(1.5f, PrefsStore.Load(dir.Path).GetFloat("Speed", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
