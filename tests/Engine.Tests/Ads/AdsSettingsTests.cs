/*
 * Checks how ad settings are put together from the built-in values and an optional JSON file in
 * the data folder. The constructor points the data path at a new temporary folder, a test may
 * write the file there, and Reload makes AdsSettings.Current pick it up. Values are merged key by
 * key, and unusable ones leave the earlier value standing.
 */
namespace CityCat.Engine.Tests.Ads;

[Collection(AdsCollection.Name)]
public sealed class AdsSettingsTests : IDisposable
{
    /// <summary>
    /// The Guid gives every test instance its own folder, so a file written by one test is not read
    /// by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citycat-ads-" + Guid.NewGuid().ToString("N"));

    public AdsSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        DataPaths.Override(_folder);
        AdsSettings.Override(null);
    }

    public void Dispose()
    {
        AdsSettings.Override(null);
        DataPaths.Override(null);
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("AdPlayer.adMobPublisherId")]
    [InlineData("AdPlayer.adMobIncentivePublisherId")]
    [InlineData("AdPlayer.adxPublisherId")]
    [InlineData("AdxCodeChanger.firstWorldCode")]
    [InlineData("ZephoraAdMobAndroidIOSAdapter.adMobPublisherId")]
    [InlineData("ZephoraAdxAdapter.adxPublisherId")]
    public void The_built_in_settings_hold_the_ids_the_game_needs(string name)
    {
        Assert.NotEmpty(AdsSettings.Current.Id(name));
        Assert.NotEmpty(AdsSettings.Current.AppId);
        // An unknown name gives an empty string, not null or an exception, the same answer as for
        // an unused slot.
        Assert.Equal("", AdsSettings.Current.Id("no.such.id"));
        Assert.Equal("", AdsSettings.Current.Id("AdPlayer.adxPublisherId1")); // empty: the slot is unused
    }

    [Fact]
    public void The_data_folder_file_overrides_ids_and_behaviours_key_by_key()
    {
        var builtIn = AdsSettings.BuiltIn();
        var rewarded = builtIn.Id("AdPlayer.adMobIncentivePublisherId");
        // With the $$ prefix single braces are plain JSON text, and only {{rewarded}} is filled
        // in.
        File.WriteAllText(Path.Combine(_folder, AdsSettings.FileName), $$"""
            {
              // comments and trailing commas are fine
              "ids": { "AdPlayer.adMobPublisherId": "my-unit" },
              "simulation": {
                "default": { "latencySeconds": 3, "closeOrder": "closedThenResume" },
                "units": { "my-unit": { "load": "noFill" }, "{{rewarded}}": { "reward": "grantedAfterClose" }, },
              },
            }
            """);
        AdsSettings.Reload();
        var s = AdsSettings.Current;

        Assert.Equal("my-unit", s.Id("AdPlayer.adMobPublisherId"));
        Assert.Equal(builtIn.Id("AdPlayer.adxPublisherId"), s.Id("AdPlayer.adxPublisherId"));
        Assert.Equal(builtIn.AppId, s.AppId);
        // Compared by value: latency and close order come from the file's default, the load
        // outcome from its unit entry, and the rest must equal a new AdUnitBehaviour.
        Assert.Equal(new AdUnitBehaviour { LatencySeconds = 3, CloseOrder = AdCloseOrder.ClosedThenResume, Load = AdLoadOutcome.NoFill }, s.BehaviourFor("my-unit"));
        // The built-in unit setting (a longer countdown) stays, over the new default, under the new layer.
        var r = s.BehaviourFor(rewarded);
        Assert.Equal((AdRewardOutcome.GrantedAfterClose, 3.0, AdCloseOrder.ClosedThenResume), (r.Reward, r.LatencySeconds, r.CloseOrder));
        Assert.NotEqual(s.DefaultBehaviour.CountdownSeconds, r.CountdownSeconds);
        Assert.Equal(s.DefaultBehaviour, s.BehaviourFor("unknown-unit"));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, JSON whose root is not an object,
    /// and a proper object with a number as an id, an unknown outcome, a negative latency, a
    /// fractional frame count and an unknown key. Reload must not throw for them.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ids\": {\"AdPlayer.adMobPublisherId\": 5}, \"simulation\": {\"default\": {\"load\": \"sometimes\", \"latencySeconds\": -1, \"closeFrames\": 1.5, \"bogus\": 1}}}")]
    public void A_broken_file_or_value_keeps_what_was_there(string text)
    {
        File.WriteAllText(Path.Combine(_folder, AdsSettings.FileName), text);
        AdsSettings.Reload();
        var builtIn = AdsSettings.BuiltIn();
        Assert.Equal(builtIn.Id("AdPlayer.adMobPublisherId"), AdsSettings.Current.Id("AdPlayer.adMobPublisherId"));
        Assert.Equal(builtIn.DefaultBehaviour, AdsSettings.Current.DefaultBehaviour);
    }
}
