/*
 * Checks the online answer that ZPNetwork caches and the back-off moment it keeps in static state,
 * by forcing reachability and advancing time.
 */
using CityCat.Testing;
using ZephoraWeb;

namespace CityCat.Game.Tests.Services;

public sealed class ZPNetworkTests : GameTest
{
    public ZPNetworkTests() => StartGame(new BuildList(("Empty", _ => { })));

    [Fact]
    public void The_first_call_asks_and_the_answer_is_kept_for_five_seconds_of_real_time()
    {
        Reachability.ForceOffline();
        Assert.False(ZPNetwork.ZPOnline());

        Reachability.Force(NetworkReachability.ReachableViaCarrierDataNetwork);
        // With game time stopped, only real time can end the cache: after 4.9 seconds the old
        // answer holds, after 5.1 it is renewed.
        Time.timeScale = 0f;
        Advance(4.9f);
        Assert.False(ZPNetwork.ZPOnline());   // still the cached answer
        Advance(0.2f);
        Assert.True(ZPNetwork.ZPOnline());    // asked again: carrier data counts as online
    }

    [Fact]
    public void Going_offline_backs_off_for_thirty_seconds_and_is_never_shortened()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        Advance(1f);
        ZPNetwork.ZPOffline();
        float until = ZPNetwork.ZPNetworkTime;
        Assert.Equal(Time.realtimeSinceStartup + 30f, until, 3);

        Advance(10f);
        ZPNetwork.ZPOffline();
        Assert.True(ZPNetwork.ZPNetworkTime > until);
        ZPNetwork.ZPNetworkTime = until + 100f;
        ZPNetwork.ZPOffline();
        Assert.Equal(until + 100f, ZPNetwork.ZPNetworkTime);   // a later moment stays

        // A moment five seconds ahead, set by hand, gives offline although the network is
        // reachable; once it has passed, the answer is online again.
        ZPNetwork.ZPNetworkTime = Time.realtimeSinceStartup + 5f;
        Assert.False(ZPNetwork.ZPOnline());
        Advance(5.1f);
        Assert.True(ZPNetwork.ZPOnline());
    }
}
