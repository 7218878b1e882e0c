using CityCat.Testing;

namespace CityCat.Game.Tests.Ads;

/// <summary>The game's start scene makes the one video-ad player, which lives on through scene loads.</summary>
public sealed class StartSceneAdsTests : GameTest
{
    [Fact]
    public void The_start_scene_makes_one_persistent_ad_player()
    {
        Reachability.ForceOffline();
        StartGame(0);
        Step(2);
        var first = GameObject.Find(AdPlayer.ObjectName);
        Assert.True(first);
        Assert.NotNull(first.GetComponent<AdxCodeChanger>());

        Host.LoadScene(1);
        Step(2);
        Host.LoadScene(0);
        Step(2);

        var players = Object.FindObjectsOfType<AdPlayer>();
        Assert.Single(players);
        Assert.Same(first, players[0].gameObject);
    }
}
