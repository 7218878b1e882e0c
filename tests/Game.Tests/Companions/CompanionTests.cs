using System.Reflection;
using CityCat.Game;

namespace CityCat.Game.Tests.Companions;

/// <summary>The more-cats token: companions in the neighbouring lanes, the lead hand-over, the limit of three cats
/// and what a companion copies from the cat.</summary>
public class CompanionTests : TeamTestBase
{
    public static TheoryData<enumposition, enumposition, enumposition, int> Lanes => new()
    {
        // lead cat's lane, first companion, second companion, index in the run's cats of the new lead (0 the player's cat)
        { enumposition.Right, enumposition.Rigt1, enumposition.Left1, 1 },
        { enumposition.Rigt1, enumposition.Right, enumposition.Left1, 0 },
        { enumposition.Left1, enumposition.Rigt1, enumposition.Left, 0 },
        { enumposition.Left, enumposition.Rigt1, enumposition.Left1, 2 },
        { enumposition.Middle, enumposition.Middle, enumposition.Middle, 0 },
    };

    [Theory, MemberData(nameof(Lanes))]
    public void ATokenBringsTwoCompanionsIntoTheLaneTableAndTheMiddleCatLeads(enumposition lead, enumposition first, enumposition second, int newLead)
    {
        StartStill();
        Cat.CurrentPosition = lead;
        var player = Cat;
        int flyStops = 0;
        MyCharacter.onFlyStop += () => flyStops++;
        AddCompanions(player);

        var cats = Manager.Mc;
        Assert.Equal(3, cats.Count);
        Assert.Same(player, cats[0]);
        Assert.Equal(first, cats[1].CurrentPosition);
        Assert.Equal(second, cats[2].CurrentPosition);
        Assert.Same(cats[newLead], MyCharacter.Instance);
        Assert.Equal(1, flyStops);
        Assert.False(player.isAddCharacerProgress);
        Assert.Equal(first, MyCharacter.CompanionLane(lead, 0).lane);
        Assert.Equal(second, MyCharacter.CompanionLane(lead, 1).lane);
    }

    [Fact]
    public void TheGroupStopsAtThreeCatsOneMoreJoinsOneCompanionAndASecondTokenWhileAddingAddsNothing()
    {
        StartStill();
        var player = Cat;
        int flyStops = 0;
        MyCharacter.onFlyStop += () => flyStops++;

        // two tokens in one frame: the second only clears the obstacles
        player.HandelOnCollistion(Token(enumItemType.MoreCharacter), false, 0);
        player.HandelOnCollistion(Token(enumItemType.MoreCharacter), false, 0);
        Step(4);
        Assert.Equal(3, Manager.Mc.Count);
        Assert.Equal(2, flyStops);

        // a full group: nothing is added, the obstacles are still cleared
        AddCompanions(player);
        Assert.Equal(3, Manager.Mc.Count);
        Assert.Equal(3, flyStops);
        Assert.False(player.isAddCharacerProgress);

        // a companion put away (switched off) does not count: one more joins, placed first of the table, and the lead stays
        var gone = Manager.Mc[2];
        gone.gameObject.SetActive(false);
        var leadBefore = MyCharacter.Instance;
        AddCompanions(player);
        Assert.Equal(4, Manager.Mc.Count);
        Assert.Equal(3, Running().Count);
        Assert.Same(leadBefore, MyCharacter.Instance);
        Assert.Equal(MyCharacter.CompanionLane(leadBefore.CurrentPosition, 0).lane, Manager.Mc[3].CurrentPosition);
        Assert.NotSame(gone, Manager.Mc[3]);
        Assert.True(Manager.Mc[3].isGameStarted);
    }

    [Fact]
    public void ACompanionOwnsItsPartsSharesTheRunsObjectsAndStartsLikeACat()
    {
        StartRun();
        var player = Cat;
        player.RunningSpeed = 1.3f;
        AddCompanions(player);
        var copy = Manager.Mc[1];
        var backup = player.MyCharacterBackUp!;
        Assert.False(backup.activeSelf);
        Assert.Equal("MycharacterBackup", backup.name);

        // every reference of the cat into its own hierarchy points into the companion's; every other one is shared
        int own = 0, shared = 0;
        foreach (var f in typeof(MyCharacter).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!typeof(Object).IsAssignableFrom(f.FieldType) || f.Name == nameof(MyCharacter.MyCharacterBackUp)) continue;
            var mine = f.GetValue(player) as Object;
            var theirs = f.GetValue(copy) as Object;
            var mineT = TransformOf(mine);
            if (mineT && mineT!.IsChildOf(player.transform))
            {
                var theirsT = TransformOf(theirs);
                Assert.True(theirsT && theirsT!.IsChildOf(copy.transform), f.Name + " is the companion's own");
                own++;
            }
            else if (mine)
            {
                Assert.True(ReferenceEquals(mine, theirs), f.Name + " is shared");
                shared++;
            }
        }
        Assert.True(own >= 5, "the cat's own parts were compared");
        Assert.True(shared >= 4, "the run's objects were compared");
        Assert.True(copy.CenterPoint.IsChildOf(copy.transform));
        Assert.True(copy.ForwardRayPoint.transform.IsChildOf(copy.transform));
        Assert.Same(player.GS, copy.GS);
        Assert.Same(player.LM, copy.LM);
        Assert.Same(player.SubObject, copy.SubObject);
        Assert.Same(player.Plane, copy.Plane);
        Assert.Same(backup, copy.MyCharacterBackUp);

        // the start of a cat ran (the dog's close phase included) and the cat's state was copied
        Assert.True(copy.isPoliceIsNear);
        Assert.True(copy.isGameStarted);
        Assert.True(copy.StartMovingFromIntro);
        Assert.False(copy.isGameOver);
        // the speed was copied: both chase the run's target speed from the same value
        Assert.InRange(copy.RunningSpeed - player.RunningSpeed, -0.02f, 0.02f);
        Assert.NotEqual(1f, copy.RunningSpeed);
        Assert.Equal(player.CharacterID, copy.CharacterID);
    }

    static Transform? TransformOf(Object? o) => o switch
    {
        GameObject g when g => g.transform,
        Component c when c => c.transform,
        _ => null,
    };

    [Fact]
    public void ACompanionsCentrePointMovesToTheLeadsAfterOneAndAHalfSecondsUnlessItIsGone()
    {
        StartRun();
        Cat.CurrentPosition = enumposition.Rigt1;
        AddCompanions(Cat);
        var right = Manager.Mc[1];
        var left = Manager.Mc[2];
        Destroy(left.gameObject);
        Advance(0.8f);
        Assert.NotEqual(Cat.CenterPoint.position.X, right.CenterPoint.position.X, 1);
        Advance(1.2f);
        var lead = MyCharacter.Instance;
        Assert.Equal(lead.CenterPoint.position.X, right.CenterPoint.position.X, 3);
        Assert.InRange(lead.CenterPoint.position.Z - right.CenterPoint.position.Z, -0.3f, 0.3f);
    }

    static void Destroy(GameObject go) => Object.Destroy(go);

    [Fact]
    public void CompanionsRunInTheirLanesAndACrashingCompanionLeavesTheGroup()
    {
        StartRun();
        Cat.CurrentPosition = enumposition.Rigt1;
        AddCompanions(Cat);
        Advance(1.5f);
        var cats = Manager.Mc.ToList();
        Assert.Equal(Cat.RightDistance, cats[1].transform.position.X, 1);
        Assert.Equal(Cat.LeftDistance1, cats[2].transform.position.X, 1);
        Assert.Equal(cats[0].transform.position.Z, cats[1].transform.position.Z, 0);

        cats[2].GameOverAction();
        Advance(2f);
        Assert.Equal(2, Running().Count);
        Assert.DoesNotContain(cats[2], Manager.Mc);
        Assert.Same(cats[0], MyCharacter.Instance);
        Assert.False(cats[0].isGameOver);
    }
}
