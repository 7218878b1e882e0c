using System.Text;
using CityCat.AdServer;
using CityCat.Game.Tests.Services;
using CityCat.Testing;
using ZephoraWeb;

namespace CityCat.Game.Tests;

/// <summary>
/// Settings files an earlier session (or a damaged disk, or a hand edit) left behind: the run starts from each of
/// them, every key but the damaged one keeps its value, and the damage is named in exactly one log line.
/// </summary>
public class StoredValueTests : GameTest
{
    // what an earlier session stored (all ints unless named in the float or string section)
    static readonly Dictionary<string, int> Stored = new()
    {
        [PrefKeys.KeyInHand] = 12,
        [PrefKeys.CoinsInHand] = 777,
        [PrefKeys.RobotsInHand] = 3,
        [PrefKeys.PotionInHand] = 2,
        [PrefKeys.MagnetLevel] = 3,
        [PrefKeys.IsInfinity] = 0,
        [PrefKeys.CityID] = 0,
        [PrefKeys.CurrentLevelNo] = 4,
        [PrefKeys.CurrentLevelNoChina] = 9,
        [PrefKeys.SelectedCharater] = 0,
        [PrefKeys.HigherScore] = 1234,
    };
    const string FloatKey = "QMTRRecordDistance", StringKey = "TimeBasedStartTime", StringValue = "638712345678901234";

    static byte[] SettingsFile(string? key, string? json, bool bom = false)
    {
        var ints = Stored.Where(kv => kv.Key != key).Select(kv => $"\"{kv.Key}\":{kv.Value}").ToList();
        if (key != null) ints.Add($"\"{key}\":{json}");
        string text = "{\"int\":{" + string.Join(",", ints) + "},\"float\":{\"" + FloatKey + "\":812.5},\"string\":{\"" + StringKey + "\":\"" + StringValue + "\"}}";
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }

    // (case, damaged key or null, its JSON value, endless run, what the key reads as where it is used)
    public static TheoryData<string, string?, string?, bool, int> DamagedFiles => new()
    {
        { "wrong-typed key count", PrefKeys.KeyInHand, "\"thirty\"", false, 0 },
        { "coins beyond an int", PrefKeys.CoinsInHand, "3000000000", false, 0 },
        { "byte-order mark", null, null, false, 0 },
        { "negative level", PrefKeys.CurrentLevelNo, "-3", false, 0 },
        { "city 7", PrefKeys.CityID, "7", false, Cities.Normal },
        { "city -9 in an endless run", PrefKeys.CityID, "-9", true, Cities.Normal },
        { "negative coins", PrefKeys.CoinsInHand, "-50", false, 0 },
        { "negative keys", PrefKeys.KeyInHand, "-3", false, 0 },
        { "negative robots", PrefKeys.RobotsInHand, "-1", false, 0 },
        { "negative potions", PrefKeys.PotionInHand, "-2147483648", false, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheRunStartsKeepsEveryOtherKeyAndLogsTheDamageOnce(string name, string? key, string? json, bool endless, int readsAs)
    {
        _ = name;
        byte[] file = SettingsFile(key, json, bom: key == null);
        if (endless) file = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(file).Replace("\"IsInfinity\":0", "\"IsInfinity\":1"));
        File.WriteAllBytes(Path.Combine(DataFolder, "prefs.json"), file);

        StartGame("Game");
        Until(() => LevelManager.Instance && LevelManager.Instance.isLevelManagerFinishLoaded, 3f, "the run set-up");
        var lm = LevelManager.Instance;
        Until(() => LevelManager.BlocksInScene.Count >= 3, 3f, "the first blocks");
        Assert.True(MyCharacter.Instance, "no cat");

        // every other key as it was stored; the wallet holds what it stored
        foreach (var (k, v) in Stored)
        {
            if (k == key || (endless && k == PrefKeys.IsInfinity)) continue;
            Assert.True(v == Prefs.GetInt(k, int.MinValue), $"\"{k}\" lost: {Prefs.GetInt(k, int.MinValue)} instead of {v}");
        }
        Assert.Equal(812.5f, Prefs.GetFloat(FloatKey, 0f));
        Assert.Equal(StringValue, Prefs.GetString(StringKey, ""));
        var wallet = new Dictionary<string, int>
        {
            [PrefKeys.KeyInHand] = ShopData.KeyInHand,
            [PrefKeys.CoinsInHand] = ShopData.CoinsInHand,
            [PrefKeys.RobotsInHand] = ShopData.RobotsInHand,
            [PrefKeys.PotionInHand] = ShopData.PotionInHand,
            [PrefKeys.MagnetLevel] = ShopData.MagnetLevel,
        };
        foreach (var (k, v) in wallet) Assert.Equal(k == key ? readsAs : Stored[k], v);
        Assert.DoesNotContain(LogLines, l => l.Contains("first start"));
        Assert.Equal(endless, lm._InfinityMode);

        if (key == PrefKeys.CityID)
        {
            Assert.Equal(readsAs, endless ? lm.CityID : LevelManager.StoredCityID(report: false));
            if (endless) Assert.NotEmpty(OBjectPooling.Instance.Pool);
        }
        if (key == PrefKeys.CurrentLevelNo) Assert.Equal(readsAs, lm.CurrentLevelNo);
        if (key != null && json!.StartsWith('-'))
        {
            // a value checked where it is read stays stored as it was until it is next written
            Host.Advance(1f);
            Assert.Equal(int.Parse(json, System.Globalization.CultureInfo.InvariantCulture), Prefs.GetInt(key, 0));
        }

        var warnings = CityCat.Engine.Debug.History.Where(e => e.type != LogType.Log).Select(e => e.message).ToList();
        if (key == null)
            Assert.Empty(warnings);
        else
        {
            string line = Assert.Single(warnings);
            Assert.Contains("\"" + key + "\"", line);
        }
        Assert.Empty(Directory.GetFiles(DataFolder, "prefs.json.corrupt-*"));
    }
}

/// <summary>
/// Answers of the maker's server carrying line breaks and terminal escape codes: the game's log shows them as
/// escapes, never as raw bytes.
/// </summary>
public class OutsideTextInLogTests : ServerTest
{
    const string Hostile = "\r\n[error] forged line\u001b[2J\u001b]0;title\u0007";

    static WebForm Form()
    {
        var form = new WebForm();
        form.AddField("app_name", "CityCat");
        return form;
    }

    ZPWeb Fetch(Action<ZPWeb> start)
    {
        var web = ZPWeb.Instance;
        web.printDebug = true;
        start(web);
        UntilDone(() => web.status, 15f, "the fetch");
        return web;
    }

    static void AssertNoRawControlCharacters()
    {
        foreach (string line in LogLines)
            Assert.DoesNotContain(line, c => c is '\r' or '\n' or '\u001b' or '\u0007');
    }

    // (where the answer goes, what the game logs of it)
    public static TheoryData<string> Answers => new() { "refused redirect", "followed redirect" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ARedirectAnswerWithLineBreaksAndEscapeCodesIsLoggedEscaped(string answer)
    {
        string target = answer == "refused redirect"
            ? "http://elsewhere.invalid/x" + Hostile
            : Server.Url(MakerPaths.Rating) + Hostile;
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(target));

        Fetch(w => w.retrieveText(Server.Url(MakerPaths.AppSpotRedirect), Form(), 5f, 5f));

        AssertNoRawControlCharacters();
        // (an address answer loses its line feeds before it is used: the game strips them)
        Assert.Contains(LogLines, l => l.Contains(@"\r[error] forged line\x1B[2J\x1B]0;title\x07", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileNameFromTheServerIsLoggedEscapedAndCut()
    {
        string name = "pic" + Hostile + new string('a', 500) + ".png";
        Assert.Null(ZPSave.CachedFile("appspot", name));
        AssertNoRawControlCharacters();
        string line = Assert.Single(LogLines, l => l.Contains("refused a file name"));
        Assert.Contains(@"pic\r\n[error] forged line\x1B[2J", line);
        Assert.True(line.Length < 300, "not cut: " + line.Length + " characters");
    }
}
