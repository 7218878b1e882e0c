/*
 * Checks the static bridge that stands in for phone services: language, install id, device facts,
 * opening of addresses and permissions. Its state outlives a test, so both the constructor and
 * Dispose reset it, and the data path points at a temporary folder in between. Tests set the
 * bridge up, call it, then read the answer together with the log or file it leaves behind.
 */
using CityCat.Engine.Tests.Storage;

namespace CityCat.Engine.Tests.Platform;

[Collection(DataFolderCollection.Name)]
public sealed class PlatformBridgeTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PlatformBridgeTests()
    {
        PlatformBridge.ResetState();
        DataPaths.Override(_dir.Path);
    }

    public void Dispose()
    {
        PlatformBridge.ResetState();
        DataPaths.Override(null);
        _dir.Dispose();
    }

    /// <summary>
    /// A culture name is turned into a three-letter code ("de-AT" gives "deu", and "pt_BR" with an
    /// underscore works too), while a three-letter code is kept as given apart from lower-casing,
    /// so "GER" stays "ger" and does not become "deu". A language can be accepted and still map to
    /// Unknown, as "hin" does. For Chinese the script or region picks the enum value while the code
    /// stays "zho".
    /// </summary>
    [Theory]
    [InlineData("de", "deu", SystemLanguage.German)]
    [InlineData("de-AT", "deu", SystemLanguage.German)]
    [InlineData("hin", "hin", SystemLanguage.Unknown)]
    [InlineData("hi-IN", "hin", SystemLanguage.Unknown)]
    [InlineData("per", "per", SystemLanguage.Unknown)]
    [InlineData("fa", "fas", SystemLanguage.Unknown)]
    [InlineData("fas", "fas", SystemLanguage.Unknown)]
    [InlineData("ger", "ger", SystemLanguage.German)]
    [InlineData("uk", "ukr", SystemLanguage.Ukrainian)]
    [InlineData("zh-Hans", "zho", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", "zho", SystemLanguage.ChineseTraditional)]
    [InlineData("nb", "nob", SystemLanguage.Norwegian)]
    [InlineData("sr", "srp", SystemLanguage.SerboCroatian)]
    [InlineData("pt_BR", "por", SystemLanguage.Portuguese)]
    [InlineData("GER", "ger", SystemLanguage.German)]
    [InlineData("FRA", "fra", SystemLanguage.French)]
    [InlineData("RUS", "rus", SystemLanguage.Russian)]
    [InlineData("ROM", "rom", SystemLanguage.Romanian)]
    public void The_language_can_be_set_by_culture_name_or_three_letter_code(string given, string code, SystemLanguage language)
    {
        Assert.True(PlatformBridge.SetLanguage(given));
        Assert.Equal(code, PlatformBridge.threeLetterLanguageCode);
        Assert.Equal(language, PlatformBridge.systemLanguage);
        Assert.Equal(language.ToString(), PlatformBridge.systemLanguageName);
    }

    [Theory]
    [InlineData("xx-nowhere")]
    [InlineData("qqq")]
    [InlineData("12")]
    public void An_unknown_language_is_refused_and_changes_nothing(string given)
    {
        // Setting a valid language first gives the refused call something it could wrongly
        // overwrite.
        Assert.True(PlatformBridge.SetLanguage("it"));
        Assert.False(PlatformBridge.SetLanguage(given));
        Assert.Equal("ita", PlatformBridge.threeLetterLanguageCode);
    }

    [Fact]
    public void The_install_id_is_random_stored_and_kept_per_data_folder()
    {
        string first = PlatformBridge.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, PlatformBridge.deviceUniqueIdentifier);

        // The reset drops what is held in memory, so an equal id afterwards must have come from
        // the data folder.
        PlatformBridge.ResetState();   // a new process with the same data folder
        Assert.Equal(first, PlatformBridge.deviceUniqueIdentifier);

        using var other = new TempFolder();
        // There is no reset before this switch, so an id already in memory must not be reused for
        // another folder.
        DataPaths.Override(other.Path);
        Assert.NotEqual(first, PlatformBridge.deviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_install_id_file_is_replaced()
    {
        // The file is damaged before the id is first read, so the bad text is met on loading. The
        // new id must also be written back, or the next start would make yet another one.
        File.WriteAllText(Path.Combine(_dir.Path, PlatformBridge.InstallIdFileName), "not an id");
        string id = PlatformBridge.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dir.Path, PlatformBridge.InstallIdFileName)).Trim());
    }

    [Fact]
    public void The_device_model_is_a_fixed_string_not_the_machine_name()
    {
        Assert.Equal(DeviceProfile.DesktopModel, PlatformBridge.device.deviceModel);
        // The name has to be the same constant as the model, so nothing identifying the user's
        // machine gets through it.
        Assert.Equal(DeviceProfile.DesktopModel, PlatformBridge.device.deviceName);
        Assert.DoesNotContain(Environment.MachineName, PlatformBridge.device.deviceName);
        Assert.True(PlatformBridge.device.processorCount > 0);
        Assert.True(PlatformBridge.device.systemMemorySize > 0);
        Assert.Equal(0, PlatformBridge.device.graphicsMemorySize);
    }

    /// <summary>
    /// Each row holds the address, the store host, the outcome and the exact address handed to the
    /// opener, null when nothing is. A space is escaped on the way. A market details link opens
    /// only when a store host is set, as a page built from that host and the id; a malformed id or
    /// a market search is refused even then.
    /// </summary>
    public static TheoryData<string, string, UrlOutcome, string?> Urls => new()
    {
        { "https://example.com/a?b=1", "", UrlOutcome.Opened, "https://example.com/a?b=1" },
        { "http://example.com/path with space", "", UrlOutcome.Opened, "http://example.com/path%20with%20space" },
        { "market://details?id=com.example.game", "", UrlOutcome.StoreNotOpened, null },
        { "market://details?id=com.example.game", "https://store.example", UrlOutcome.OpenedStorePage, "https://store.example/store/apps/details?id=com.example.game" },
        { "market://details?id=com.example;touch%20x", "https://store.example", UrlOutcome.Refused, null },
        { "market://search?q=cats", "https://store.example", UrlOutcome.Refused, null },
        { "file:///etc/passwd", "", UrlOutcome.Refused, null },
        { "javascript:alert(1)", "", UrlOutcome.Refused, null },
        { "intent://scan/#Intent;scheme=zxing;end", "", UrlOutcome.Refused, null },
        { "/relative/path", "", UrlOutcome.Refused, null },
        { "", "", UrlOutcome.Refused, null },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Only_web_addresses_reach_the_opener_and_every_address_is_recorded(string url, string storeHost, UrlOutcome outcome, string? opened)
    {
        var handed = new List<string>();
        // The list takes the opener's place, so no browser starts and every address handed over
        // can be compared.
        PlatformBridge.urlOpener = handed.Add;
        PlatformBridge.storeWebHost = storeHost;

        Assert.Equal(outcome, PlatformBridge.OpenUrl(url));

        var record = Assert.Single(PlatformBridge.openedUrls);
        // The record keeps the address as given beside the one opened, so a refused call still
        // leaves an entry, with null for the opened address.
        Assert.Equal(new UrlRecord(url, opened, outcome), record);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, handed.ToArray());
    }

    [Fact]
    public void Permissions_answer_from_the_table_and_requests_are_recorded()
    {
        string audio = "android.permission.RECORD_AUDIO";
        // A permission with no entry in the table counts as granted.
        Assert.Equal(PermissionAnswer.Granted, PlatformBridge.CheckPermission(audio));
        PlatformBridge.SetPermission(audio, PermissionAnswer.ShouldAsk, grantOnRequest: false);
        Assert.Equal(PermissionAnswer.ShouldAsk, PlatformBridge.CheckPermission(audio));
        Assert.False(PlatformBridge.RequestPermission(audio));
        Assert.True(PlatformBridge.RequestPermission("android.permission.READ_EXTERNAL_STORAGE"));
        // Requests are logged in call order whatever the answer, so the refused one is there too;
        // the CheckPermission calls leave no entry.
        Assert.Equal(new[] { audio, "android.permission.READ_EXTERNAL_STORAGE" }, PlatformBridge.permissionRequestLog.ToArray());
    }
}
