/*
 * Checks how the server settings come about and what is derived from them. They start from a
 * default that is written to the data folder, a file there can change them, and the game's options
 * can replace the server for the run. The tests go through MakerSettings.Load for the file and
 * through MakerSettings.Current for the values in force, then check the script addresses and the
 * maker-address test built on them. The options' effect on network state and random seed, and the
 * tolerant reading of stored numbers, are covered here too.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

public sealed class MakerSettingsTests : GameTest
{
    private string FilePath => Path.Combine(DataFolder, MakerSettings.FileName);

    [Fact]
    public void The_first_start_writes_the_packed_default_into_the_data_folder()
    {
        // Reading Current is what loads the settings and writes the file, so it has to come before
        // the check for the file.
        MakerSettings s = MakerSettings.Current;
        Assert.True(File.Exists(FilePath));
        // no maker's server by default; the scheme is that of the local stand-in's plain port
        Assert.Equal("http", s.scheme);
        Assert.Equal("", s.adHost);
        Assert.False(s.hasServer);
        Assert.False(string.IsNullOrEmpty(s.bundleId));
        Assert.Equal("", s.sslFallbackHost);
    }

    [Fact]
    public void A_changed_file_is_read_and_an_unreadable_one_is_set_aside()
    {
        File.WriteAllText(FilePath, "{ \"scheme\": \"http\", \"adHost\": \"ads.example:8080\", \"appName\": \"Other\" }");
        MakerSettings s = MakerSettings.Load(DataFolder);
        Assert.Equal("http://ads.example:8080/x.pl", s.ScriptUrl("/x.pl"));
        Assert.Equal("ads.example:8080", s.sslFallbackHost);   // no twin set: the same host

        // The same file is now broken JSON. Load must not throw: it moves the file to a ".bad-"
        // name, logs that, and goes on with the defaults.
        File.WriteAllText(FilePath, "{ not json");
        MakerSettings fallback = MakerSettings.Load(DataFolder);
        Assert.Equal("", fallback.adHost);
        Assert.Equal("com.zephora.citycat", fallback.bundleId);
        // Exactly one file set aside shows that the unreadable text is kept for inspection, not
        // overwritten.
        Assert.Single(Directory.GetFiles(DataFolder, MakerSettings.FileName + ".bad-*"));
        Assert.Contains(LogLines, l => l.Contains("not readable"));
    }

    [Fact]
    public void The_server_option_replaces_the_scheme_and_both_hosts()
    {
        MakerSettings.ApplyGameOptions(new GameOptions { ServerUrl = "http://127.0.0.1:5391" });
        MakerSettings s = MakerSettings.Current;
        Assert.Equal("http://127.0.0.1:5391/android/ad/pread/pread.pl", s.ScriptUrl("/android/ad/pread/pread.pl"));
        Assert.Equal("127.0.0.1:5391", s.sslFallbackHost);
        Assert.Equal("com.zephora.citycat", s.bundleId);   // the rest stays
    }

    [Theory]
    [InlineData("http://127.0.0.1:5391", false, "http://127.0.0.1:5391/x.pl", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("http://127.0.0.1:5391", true, "http://127.0.0.1:5391/x.pl", NetworkReachability.NotReachable)]
    [InlineData("https://ads.example", false, "https://ads.example/x.pl", null)]
    [InlineData(null, true, "http:///x.pl", NetworkReachability.NotReachable)]
    [InlineData(null, false, "http:///x.pl", null)]
    public void Handing_the_game_its_options_sets_the_server_and_the_network(string? server, bool offline, string scriptUrl,
        NetworkReachability? forced)
    {
        var options = new GameOptions { ServerUrl = server, Offline = offline };
        GameOptions.Use(options);
        Assert.Same(options, GameOptions.Current);
        Assert.Equal(scriptUrl, MakerSettings.Current.ScriptUrl("/x.pl"));
        // a local server is reachable even where only the loopback is up; otherwise only --offline fixes the answer
        Assert.Equal(forced.HasValue, Reachability.IsForced);
        // Only a forced answer has a fixed value to compare; the rows with null check no more than
        // that nothing was forced.
        if (forced.HasValue) Assert.Equal(forced.Value, Reachability.internetReachability);
    }

    [Fact]
    public void The_seed_option_seeds_the_random_numbers_and_no_seed_leaves_them_alone()
    {
        Random.InitState(1);
        float[] fromOne = [Random.value, Random.value];
        // Back to the start of seed 1: if options without a seed touched the generator, the next
        // two values would differ from fromOne.
        Random.InitState(1);
        GameOptions.Use(new GameOptions());
        Assert.Equal(fromOne, new[] { Random.value, Random.value });

        Random.InitState(7);
        float[] seven = [Random.value, Random.value];
        // Moves the generator off seed 7 first, so only the Seed option can bring that sequence
        // back.
        Random.InitState(1);
        GameOptions.Use(new GameOptions { Seed = 7 });
        Assert.Equal(seven, new[] { Random.value, Random.value });
    }

    /// <summary>
    /// The whole host decides, port included and letter case ignored. Both http and https pass
    /// whatever the configured scheme, while a longer host that merely begins with the maker's, or
    /// the name inside a query, does not.
    /// </summary>
    [Theory]
    [InlineData("https://ads.example/android/ad/x.pl", true)]
    [InlineData("http://ads.example/android/ad/x.pl", true)]
    [InlineData("https://ADS.example/x", true)]
    [InlineData("https://twin.example:8443/x", true)]
    [InlineData("https://twin.example/x", false)]           // the twin's port is part of the setting
    [InlineData("https://ads.example.evil/x", false)]
    [InlineData("https://evil.example/?h=ads.example", false)]
    [InlineData("ftp://ads.example/x", false)]
    [InlineData("market://details?id=com.x", false)]
    [InlineData("not an address", false)]
    public void Only_the_makers_hosts_count_as_maker_addresses(string url, bool expected)
    {
        var s = new MakerSettings { scheme = "https", adHost = "ads.example", sslFallbackHost = "twin.example:8443" };
        Assert.Equal(expected, s.IsMakerAddress(url));
    }

    /// <summary>
    /// Outer spaces and a leading minus are accepted; group separators and trailing letters are
    /// not. A refused text leaves 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData(" 638712345678901234 ", true, 638712345678901234L)]
    [InlineData("-5", true, -5L)]
    [InlineData("1,000", false, 0L)]
    [InlineData("12abc", false, 0L)]
    [InlineData("", false, 0L)]
    [InlineData(null, false, 0L)]
    public void Stored_tick_texts_are_read_tolerantly_with_the_invariant_culture(string? text, bool ok, long ticks)
    {
        // German swaps the roles of point and comma, so a culture-bound parser would read "1,5" as
        // 1.5. The invariant one refuses it and returns the fallback 7.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(ok, StartupKeys.TryParseTicks(text, out long got));
            Assert.Equal(ticks, got);
            Assert.Equal(1.5f, StartupKeys.ParseFloatOr("1.5", 0f));
            Assert.Equal(7f, StartupKeys.ParseFloatOr("1,5", 7f));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when a check fails, or
            // later code on this thread would parse in German.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        }
    }
}
