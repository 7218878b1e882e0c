using HttpStatusCode = System.Net.HttpStatusCode;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>Which maker's server the game talks to, if any: none unless the command line or the settings file names one.</summary>
public sealed class MakerServerDefaultTests : GameTest
{
    private string FilePath => Path.Combine(DataFolder, MakerSettings.FileName);

    /// <summary>Answers every request with 404 and counts them: whatever reaches it would have gone out.</summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        private int _count;
        public readonly List<string> Urls = new();
        public int Count => Volatile.Read(ref _count);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref _count);
            lock (Urls) Urls.Add(request.RequestUri?.ToString() ?? "");
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { RequestMessage = request });
        }
    }

    private static string ActiveScene => SceneManager.GetActiveScene().name;

    [Fact]
    public void Without_a_server_the_start_goes_straight_on_and_nothing_is_sent()
    {
        var handler = new CountingHandler();
        WebRequest.UseHandler(handler);
        // the network is there: only the missing server keeps the game from sending
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameOptions.Use(new GameOptions());
        StartGame(0);

        Until(() => ActiveScene == MainMenueScene.Name, 2f, "the main menu within two seconds");
        Advance(3f);
        UIMainmenue.Instance.LoadInfinityMode();
        Object.FindFirstObjectByType<ChooseCity>()!.NormalRun();
        Until(() => ActiveScene == UIMainmenue.RunScene, 3f, "the run");
        Advance(3f);

        Assert.False(MakerSettings.Current.hasServer);
        Assert.True(handler.Count == 0, "requests sent: " + string.Join(", ", handler.Urls));
        Assert.Single(LogLines, l => l.Contains(MakerSettings.NoServerLine));
        // and the settings file written on this first start says so too
        Assert.False(MakerSettings.Parse(File.ReadAllBytes(FilePath))!.hasServer);
    }

    [Fact]
    public void Without_a_server_every_request_to_it_fails_at_once_as_offline()
    {
        var handler = new CountingHandler();
        WebRequest.UseHandler(handler);
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        StartGame(new BuildList(("Empty", _ => { })));

        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(MakerSettings.Current.ScriptUrl("/android/ad/pread/pread.pl"), new WebForm(), 5, 5);
        Assert.True(web.status);
        Assert.Equal(ZephoraWeb.ZPWeb.NoServerError, web.error);
        ZephoraLevelLogs.Get(null).makeLog(3, 1, "start");
        Advance(1f);
        Assert.Equal(0, handler.Count);
        // one failure is not taken for a lost network
        Assert.True(ZephoraWeb.ZPNetwork.ZPOnline());
    }

    [Theory]
    [InlineData("{ \"adHost\": \"\" }", false, "")]
    [InlineData("{ \"scheme\": \"https\", \"adHost\": \"   \" }", false, "")]
    [InlineData("{ \"scheme\": \"http\", \"adHost\": \"127.0.0.1:5080\" }", true, "http://127.0.0.1:5080/x.pl")]
    [InlineData("{ \"adHost\": \"127.0.0.1:5080\" }", true, "https://127.0.0.1:5080/x.pl")]        // a bare host: secure
    [InlineData("{ \"adHost\": \"http://127.0.0.1:5080\" }", true, "http://127.0.0.1:5080/x.pl")]   // the address says http
    [InlineData("{ \"scheme\": \"http\", \"adHost\": \"https://ads.example/\" }", true, "https://ads.example/x.pl")]
    [InlineData("{ \"scheme\": \"ftp\", \"adHost\": \"ads.example:8443\" }", true, "https://ads.example:8443/x.pl")]
    public void The_settings_file_names_the_server_and_its_address_chooses_the_scheme(string json, bool server, string scriptUrl)
    {
        File.WriteAllText(FilePath, json);
        MakerSettings s = MakerSettings.Load(DataFolder);
        Assert.Equal(server, s.hasServer);
        if (server) Assert.Equal(scriptUrl, s.ScriptUrl("/x.pl"));
        // the twin host, when not set, is the same host (written as an address, its host part)
        Assert.Equal(s.adHost, s.sslFallbackHost);
    }

    [Fact]
    public void A_twin_host_written_as_an_address_keeps_its_host_and_port()
    {
        File.WriteAllText(FilePath, "{ \"adHost\": \"https://ads.example\", \"sslFallbackHost\": \"https://twin.example:8443/\" }");
        MakerSettings s = MakerSettings.Load(DataFolder);
        Assert.Equal(("ads.example", "twin.example:8443"), (s.adHost, s.sslFallbackHost));
        Assert.True(s.IsMakerAddress("https://twin.example:8443/x"));
    }

    [Fact]
    public void The_first_start_writes_the_values_in_force_and_not_the_one_run_server()
    {
        GameOptions.Use(new GameOptions { ServerUrl = "http://127.0.0.1:5391" });
        Assert.Equal("http://127.0.0.1:5391/x.pl", MakerSettings.Current.ScriptUrl("/x.pl"));

        MakerSettings written = MakerSettings.Parse(File.ReadAllBytes(FilePath))!;
        Assert.False(written.hasServer);
        // what the file says is what a start without --server uses, field for field
        MakerSettings.Use(null);
        Assert.Equal(written.ToJson(), MakerSettings.Current.ToJson());
        Assert.Equal("com.zephora.citycat", written.bundleId);
    }
}
