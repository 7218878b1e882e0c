/*
 * Tests two small parts of the run: the fireball, built by hand on a bare host, and the cat's
 * animation event for a front jump, which needs a started run.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Run;

public class SmallPiecesTests : RunTestBase
{
    (Fireball ball, GameObject burst) MakeFireball(Vector3 at)
    {
        // The burst is an inactive template, so searches for active objects do not count it, only
        // the copy a contact makes.
        var burst = new GameObject("Burst");
        burst.SetActive(false);
        var go = new GameObject("Fireball");
        go.transform.position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.5f;
        // The ball carries its own body because a trigger contact needs one on at least one side,
        // and some targets have none.
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var ball = go.AddComponent<Fireball>();
        ball.explotion = burst;
        return (ball, burst);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, true)]
    [InlineData(2, true, false)]
    public void FireballBurstsOnContactExceptOnTheIgnoredLayer(int layer, bool withBody, bool bursts)
    {
        StartHost();
        var target = new GameObject("Target") { layer = layer };
        target.AddComponent<BoxCollider>();
        Rigidbody body = null!;
        if (withBody)
        {
            body = target.AddComponent<Rigidbody>();
            body.useGravity = false;
        }
        target.transform.position = new Vector3(0, 0, 3f);
        var (ball, _) = MakeFireball(Vector3.Zero);
        // The ball first steps clear of the target and is then moved onto it, so the contact
        // begins during a step.
        Step(2);
        ball.transform.position = new Vector3(0, 0, 3f);
        Step(4);

        // A destroyed component converts to false, so !ball means the fireball is gone.
        Assert.Equal(bursts, !ball);
        int shown = Object.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith("Burst", StringComparison.Ordinal));
        Assert.Equal(bursts ? 1 : 0, shown);
        Advance(2.1f);
        Assert.Equal(0, Object.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith("Burst", StringComparison.Ordinal)));
        // Gravity is off, so the target's velocity can only come from the burst.
        if (withBody && bursts) Assert.True(body.velocity.Length() > 0f);
    }

    [Fact]
    public void FaceFrontJumpWithNoVoicesPlaysNothingAndDoesNotFail()
    {
        StartRun();
        var events = Cat.Am.GetComponent<CatAnimationEvent>();
        Assert.Same(Cat, events.myCharacter);
        events.FaceFronjump.Clear();
        // The call itself is the check: with the list emptied it must return without throwing.
        events.FaceFronJumFun();
    }
}
