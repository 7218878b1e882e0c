/*
 * Checks that logged events land both in the in-memory list and, one JSON object per line, in a
 * file in the data folder. Analytics, the data path and the clock are static, so the constructor
 * points them at a temporary folder and a fixed time, and Dispose puts them back. Sharing the data
 * folder collection keeps these tests from running in parallel with others in it.
 */
using System.Globalization;
using System.Text.Json;
using CityCat.Engine.Tests.Storage;

namespace CityCat.Engine.Tests.Platform;

[Collection(DataFolderCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public AnalyticsTests()
    {
        DataPaths.Override(_dir.Path);
        Analytics.Clear();
        // The instant is given in UTC but set as local time, so the expected "14:00:00.000Z" holds
        // in any time zone only if the log converts back to UTC.
        Clock.SetManual(new DateTime(2026, 12, 27, 14, 0, 0, DateTimeKind.Utc).ToLocalTime());
    }

    public void Dispose()
    {
        Analytics.Clear();
        Clock.UseSystem();
        DataPaths.Override(null);
        _dir.Dispose();
    }

    [Fact]
    public void Events_are_kept_in_memory_and_appended_as_json_lines()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 as "2,5", so the last event shows whether numbers are formatted
            // independently of the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Analytics.LogEvent("prepostAd", "prepostad", "pread");
            Analytics.LogEvent("quit");
            Analytics.LogEvent("interstitial", "ad_network", 2.5);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(new[] { "prepostAd", "quit", "interstitial" }, Analytics.events.Select(e => e.name).ToArray());
        string[] lines = File.ReadAllLines(Path.Combine(_dir.Path, Analytics.FileName));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("prepostad", first.RootElement.GetProperty("parameter").GetString());
        Assert.Equal("pread", first.RootElement.GetProperty("value").GetString());
        Assert.Equal("2026-12-27T14:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("2.5", third.RootElement.GetProperty("value").GetString());
    }

    [Fact]
    public void Long_values_are_cut_before_they_are_logged()
    {
        string answer = "https://example.com/" + new string('x', 5000) + "\n\"quoted\"";
        Analytics.LogEvent("appspot_click", "appspot", answer);
        Assert.Equal(Analytics.MaxValueLength, Analytics.events[0].value.Length);
        string line = Assert.Single(File.ReadAllLines(Path.Combine(_dir.Path, Analytics.FileName)));
        using var doc = JsonDocument.Parse(line);
        // The slice needs a limit no longer than the answer and shows that the start of the text
        // is what is kept.
        Assert.Equal(answer[..Analytics.MaxValueLength], doc.RootElement.GetProperty("value").GetString());
    }
}
