/*
 * Runs the cat's shield and magnet routines in a started run and checks their flags, end times,
 * timer rings and icons as game time passes. The tests call StartRun first, start a routine by
 * hand, then move time on with Step, Advance or Until. Barrier and Coin build the objects the
 * routines act on. HammerHead, ShopData and MagnetMovement hold static state, so what a test sets
 * there reaches the routines without being passed in.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Powers;

/// <summary>The shield and the magnet of the running cat.</summary>
public class ShieldMagnetTests : RunTestBase
{
    [Fact]
    public void ASecondShieldRenewsItAndARevivesThreeSecondsCanShortenIt()
    {
        StartRun();
        float t0 = Time.time;
        Cat.StartCoroutine(Cat.ShieldAction((Collider?)null));
        Assert.True(Cat.isShiledStarted);
        Assert.True(Cat.Shield.activeSelf);
        Advance(3f);
        float fillBefore = Cat.GS.SuperPowerTimer.fillAmount;
        Cat.StartCoroutine(Cat.ShieldAction((Collider?)null));
        // The end counts from the second start, 3 s after the first, so a new shield replaces the
        // time left instead of adding to it.
        Assert.Equal(t0 + 3f + Cat.ShieldTime, Cat.ShieldStopTime, 1);
        Step(2);
        Assert.True(Cat.GS.SuperPowerTimer.fillAmount < fillBefore, "the ring keeps its first start and jumps back");
        Advance(4.5f);
        Assert.True(Cat.isShiledStarted, "the renewed shield outlasts the first");

        // a revive's 3 s shield while this one is up moves its end to 3 s from now, here earlier
        Cat.StartCoroutine(Cat.ShieldAction(3f));
        float revivedAt = Time.time;
        Until(() => !Cat.isShiledStarted, 4f, "the shortened shield ends");
        Assert.Equal(3f, Time.time - revivedAt, 1);
        Assert.False(Cat.Shield.activeSelf);
        Assert.Equal(0f, Cat.GS.SuperPowerTimer.fillAmount);
    }

    /// <summary>
    /// The first hit hides the shield object at once but leaves isShiledStarted set, and a hit
    /// during that time is still absorbed. The second barrier comes about 0.2 s after the first; a
    /// further 0.2 s makes roughly 0.4 s, past the 0.3 s, so the flag must be down.
    /// </summary>
    [Fact]
    public void AShieldedCatTakesAHitAndAnotherWithinThreeTenthsOfASecond()
    {
        StartRun();
        Cat.StartCoroutine(Cat.ShieldAction((Collider?)null));
        var first = Barrier("First");
        Cat.HandelOnCollistion(first, false, 0);
        Assert.False(Cat.Shield.activeSelf);
        Assert.True(Cat.isShiledStarted);
        Step(1);
        Assert.True(first == null);
        Advance(0.2f);
        var second = Barrier("Second");
        Cat.HandelOnCollistion(second, false, 0);
        Step(1);
        Assert.True(second == null, "a second hit within 0.3 s is absorbed too");
        Assert.False(Cat.isGameOver);
        Advance(0.2f);
        Assert.False(Cat.isShiledStarted);
        Assert.Equal(GUIScript.EmptyIconAlpha, Cat.GS.SupperPowerImage.color.a, 3);
    }

    /// <summary>
    /// The box stands aside at x = 40, because the test hands its collider straight to
    /// HandelOnCollistion and needs no real contact.
    /// </summary>
    static Collider Barrier(string name)
    {
        var go = new GameObject(name) { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        go.transform.position = new Vector3(40f, 0.5f, 0f);
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The rows fit 5 s × (1 + 0.2 × level): level 1 gives 6 s, level 2 gives 7 s and level 5 gives
    /// 10 s.
    /// </summary>
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 7f)]
    [InlineData(5, 10f)]
    public void TheMagnetLastsAFifthLongerPerUpgradeLevel(int level, float seconds)
    {
        StartRun();
        ShopData.MagnetLevel = level;
        ShopData.MagnetInHjand = 0;
        float t0 = Time.time;
        Cat.StartCoroutine(Cat.MagnetAction(null));
        Assert.True(Cat.isMagnetStarted);
        Assert.True(Cat.MagnetObj!.activeSelf);
        Assert.Equal(t0 + seconds, Cat.MagnetStopTime, 2);
        // Looks 0.1 s before the end and again 0.1 s after it. The ring fills up as time runs out
        // (5.9 of 6 s is about 0.98) and drops to 0 when the magnet ends.
        Advance(seconds - 0.1f);
        Assert.True(Cat.isMagnetStarted);
        Assert.True(Cat.GS.MagnetTimer.fillAmount > 0.9f);
        Advance(0.2f);
        Assert.False(Cat.isMagnetStarted);
        Assert.False(Cat.MagnetObj.activeSelf);
        Assert.Equal(0f, Cat.GS.MagnetTimer.fillAmount);
        Assert.Equal(GUIScript.EmptyIconAlpha, Cat.GS.MagnetImage.color.a, 3);
    }

    static GameObject Coin(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = Tags.Items };
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        go.AddComponent<Items>().ItemsType = enumItemType.Coin;
        go.AddComponent<MagnetMovement>();
        return go;
    }

    [Fact]
    public void TheMagnetPullsACoin49AheadAndLeavesOne51AheadOrBehind()
    {
        StartRun();
        HammerHead.isTemHalt = true;     // the cat stands while the magnet reaches out
        var p = Cat.transform.position;
        var near = Coin("Near", new Vector3(p.X, p.Y, p.Z + 49f));
        var far = Coin("Far", new Vector3(p.X, p.Y, p.Z + 51f));
        var behind = Coin("Behind", new Vector3(p.X, p.Y, p.Z - 5f));
        Step(2);
        int coins = MyCharacter.Coins;
        Cat.StartCoroutine(Cat.MagnetAction(null));
        // A coin within reach leaves the shared Coins list and loses its collider when its flight
        // begins; the others stay listed and touchable. The flight may take 49 m at twice the
        // run's speed plus 1 s of slack, so 3.45 s at a speed of 10.
        Step(3);
        Assert.False(near.GetComponent<Collider>().enabled, "the pulled coin cannot be touched in passing");
        Assert.True(far.GetComponent<Collider>().enabled);
        Assert.True(behind.GetComponent<Collider>().enabled);
        Assert.Contains(far, MagnetMovement.Coins);
        Assert.DoesNotContain(near, MagnetMovement.Coins);
        // it flies at twice the run's speed
        Until(() => !near.activeSelf, 49f / (2f * MyCharacter.CurrentSpeed) + 1f, "the pulled coin arrives and is collected");
        Assert.True(MyCharacter.Coins > coins);
        Assert.Equal(p.Z + 51f, far.transform.position.Z, 3);
        HammerHead.isTemHalt = false;
    }

    [Fact]
    public void ACoinHandedToACatWithoutAMagnetPointStaysWithItsColliderOn()
    {
        StartRun();
        var coin = Coin("Coin", Cat.transform.position + new Vector3(40f, 0, 20f));
        var at = coin.transform.position;
        var pull = coin.GetComponent<MagnetMovement>();
        // Kept aside and put back at the end, since the cat has to be without its magnet point
        // only while StartMoving runs.
        var point = Cat.MagnetObj;
        Cat.MagnetObj = null;
        pull.StartMoving(Cat);
        Step(5);
        Assert.Equal(at, coin.transform.position);
        Assert.True(coin.GetComponent<Collider>().enabled);
        Cat.MagnetObj = point;
    }
}
