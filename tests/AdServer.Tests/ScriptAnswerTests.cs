/*
 * Runs the ScriptCase table against the shared in-process server and adds checks that do not fit a
 * row: redirect names, picture rotation, 404 answers and the host used in answered URLs. The
 * constructor resets the server before each test, which matters because the rotation position is
 * server state that carries over from request to request.
 */
using CityCat.Testing;

namespace CityCat.AdServer.Tests;

/// <summary>Every script of the maker's server answers in the format its callers parse.</summary>
public sealed class ScriptAnswerTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture _server;

    public ScriptAnswerTests(LocalServerFixture server)
    {
        _server = server;
        _server.Reset();
    }

    /// <summary>
    /// Each table row becomes its own test case. The method is internal because ScriptCase is, and
    /// a public method cannot take a less accessible parameter type.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScriptCase.Rows), MemberType = typeof(ScriptCase))]
    internal async Task Script_answers_as_its_caller_expects(ScriptCase row)
    {
        using var client = ServerClient.Create();
        await row.RunAsync(client, _server.BaseUrl);
    }

    [Fact]
    public void The_table_walks_every_script()
    {
        // Rows may carry a query, so only the part before the question mark is compared. A path
        // added to MakerPaths.Scripts without a row in the table fails this test.
        var walked = ScriptCase.All.Select(c => c.PathAndQuery.Split('?')[0]).ToHashSet();
        Assert.All(MakerPaths.Scripts, p => Assert.Contains(p, walked));
    }

    [Fact]
    public async Task Redirect_answers_name_the_app_of_every_picture_form()
    {
        using var client = ServerClient.Create();
        // The query may be a bare app name or a picture name; the _landscape and .png endings must
        // be stripped so that all three give the same store address.
        foreach (var name in new[] { "com.zephora.gemtrain", "com.zephora.gemtrain_landscape", "com.zephora.gemtrain.png" })
        {
            var (_, body) = await ServerClient.PostAsync(client, _server.Url(MakerPaths.AppSpotRedirect + "?" + name));
            Assert.Equal("market://details/?id=com.zephora.gemtrain", body);
        }
    }

    [Fact]
    public async Task Pictures_rotate_through_the_catalog_and_reset_restarts_the_rotation()
    {
        using var client = ServerClient.Create();
        var first = (await ServerClient.PostAsync(client, _server.Url(MakerPaths.PreAd))).Text;
        var second = (await ServerClient.PostAsync(client, _server.Url(MakerPaths.PreAd))).Text;
        Assert.NotEqual(first, second);
        // The reset moves the rotation back to its start, so the next answer equals the first one
        // rather than continuing after the second.
        _server.Reset();
        Assert.Equal(first, (await ServerClient.PostAsync(client, _server.Url(MakerPaths.PreAd))).Text);
    }

    /// <summary>
    /// In the last row %2F is an encoded slash, so the name spells a path leading out of the icon
    /// folder; it must get the same 404 as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("/no/such/script.pl")]
    [InlineData("/media/pp/com.unknown.app.jpg")]
    [InlineData("/media/pp/com.zephora.gemtrain.png")]
    [InlineData("/android/ad/appspot/com.zephora.gemtrain.jpg")]
    [InlineData("/android/ad/appspot/..%2F..%2Fetc%2Fpasswd")]
    public async Task Unknown_paths_and_pictures_answer_404_Not_Found(string path)
    {
        using var client = ServerClient.Create();
        var (status, body) = await ServerClient.PostAsync(client, _server.BaseUrl + path);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, status);
        // The exact text matters as well as the status, since the table's IsAnything check
        // recognises a failed answer by these words.
        Assert.Equal("Not Found", body);
    }

    [Fact]
    public async Task Answered_urls_use_the_host_the_client_asked_for()
    {
        // The level log posts to the app name's subdomain; a client that maps that name to the loopback
        // address keeps the name in the Host header, and the URLs we answer must lead back the same way.
        using var client = ServerClient.Create();
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.Url(MakerPaths.HouseBanner))
        {
            Content = ServerClient.Form(ServerClient.AppQuery),
        };
        // Setting Host changes only the header; the connection still goes to the address in the
        // request's URL. The answer must therefore be built from the header, port included, and
        // the log must hold the same value.
        request.Headers.Host = "citycat.ads.example:" + _server.Port;
        using var response = await client.SendAsync(request);
        Assert.StartsWith("http://citycat.ads.example:" + _server.Port + "/media/bn/", await response.Content.ReadAsStringAsync());
        Assert.Equal("citycat.ads.example:" + _server.Port, _server.Requests.ForPath(MakerPaths.HouseBanner).Single().Host);
    }
}
