using System.Net;
using System.Text;
using StbImageSharp;

namespace CityCat.AdServer.Tests;

/// <summary>An HTTP client set up as the game's request layer is: no automatic redirects,
/// certificate checks on, and URL-encoded UTF-8 form posts of ordered pairs.</summary>
internal static class ServerClient
{
    public static HttpClient Create() => new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = TimeSpan.FromSeconds(20),
    };

    public static HttpContent Form(params (string Key, string Value)[] pairs) =>
        new StringContent(string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))),
            Encoding.UTF8, "application/x-www-form-urlencoded");

    /// <summary>The app query pairs every request of the game starts with.</summary>
    public static readonly (string, string)[] AppQuery =
    [
        ("app_name", "citycat"), ("bundle_id", "com.zephora.citycat"), ("own_apps", "com.zephora.gemtrain"), ("app_la", "English"),
    ];

    public static async Task<(HttpStatusCode Status, string Text)> PostAsync(HttpClient client, string url, params (string, string)[] extra)
    {
        using var response = await client.PostAsync(url, Form(AppQuery.Concat(extra).ToArray()));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Fetches <paramref name="url"/> (POST of the app query, as the game fetches pictures) and decodes it.</summary>
    public static async Task<ImageResult> FetchImageAsync(HttpClient client, string url)
    {
        using var response = await client.PostAsync(url, Form(AppQuery));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
    }
}
