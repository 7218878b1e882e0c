/*
 * Hands tokens straight to the cat's collision handler, then steps simulated time and reads back
 * the cats, the portrait, the timer and the stored counters. Each test begins with StartStill,
 * which has to run before Cat and Manager are used. The change itself is held in statics of
 * MyCharacter shared by the whole group, so the tests look both at single cats and at those
 * statics, and the last one loads the scene again to see them cleared.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Companions;

/// <summary>The character tokens: every running cat becomes the token's cat for 30 s with its stats, portrait and
/// timer, and all turn back together into the selected cat.</summary>
public class CharacterChangeTests : TeamTestBase
{
    public static TheoryData<enumItemType, int> Tokens => new()
    {
        { enumItemType.punkcat_item, 12 },
        { enumItemType.ninjacat_item, 14 },
        { enumItemType.rap_cat_item, 13 },
        { enumItemType.catwoman_item, 16 },
        { enumItemType.football_cat_item, 15 },
    };

    [Theory, MemberData(nameof(Tokens))]
    public void ATokenChangesTheCatForThirtySecondsWithItsStatsPortraitAndTimer(enumItemType kind, int id)
    {
        StartStill();
        // This index comes back below as the stored CScount and as the suffix of the CSItemIndex
        // key, so all three change together.
        Manager.CSIIndex = 3;
        var gs = Cat.GS;
        int original = MyCharacter.OriginalChaID;
        var token = Token(kind);
        Cat.HandelOnCollistion(token, false, 0);
        Step();

        var rec = Manager.FindCharacter(id)!;
        Assert.Equal(id, MyCharacter.CharacterIdOf(kind));
        Assert.Equal(id, Cat.CharacterID);
        Assert.Equal(id, MyCharacter.tempCharacterID);
        // A negative stat in the record counts as 0 on the cat.
        Assert.Equal(Math.Max(0, rec.jumpHight), Cat.levelJump);
        Assert.Equal(Math.Max(0, rec.Shiled), Cat.LevelShiled);
        Assert.Same(MyCharacter.PortraitOf(gs, kind), gs.CharacterImage.sprite);
        Assert.True(gs.CharacterTimer.gameObject.activeInHierarchy);
        Assert.Equal(3, Prefs.GetInt("CScount"));
        Assert.Equal(1, Prefs.GetInt("CSItemIndex-3"));
        Assert.True(token == null, "the token is taken");
        Assert.Contains("CharacterChange", Played);

        Advance(15f);
        // 15 of 30 s have passed, so the fill is near 0.5; the band allows for the frame step.
        Assert.InRange(gs.CharacterTimer.fillAmount, 0.45f, 0.55f);
        Assert.Equal(id, Cat.CharacterID);

        // 15 + 15.2 = 30.2 s, just past the end of the change.
        Advance(15.2f);
        var own = Manager.FindCharacter(original)!;
        Assert.Equal(original, Cat.CharacterID);
        Assert.False(MyCharacter.isTemCharacter);
        Assert.False(gs.CharacterTimer.gameObject.activeInHierarchy);
        Assert.Same(gs.DefaultSprite, gs.CharacterImage.sprite);
        Assert.Equal(Math.Max(0, own.jumpHight), Cat.levelJump);
        Assert.Equal(Math.Max(0, own.Shiled), Cat.LevelShiled);
        Assert.InRange(Cat.LifeProgress ? Cat.LifeProgress.fillAmount : 0f, 0f, 1f);
    }

    [Fact]
    public void EveryRunningCatChangesALateCompanionJoinsAndAllTurnBackTogetherSkippingCatsPutAway()
    {
        StartStill();
        var player = Cat;
        AddCompanions(player);
        // A copy of the list, so these indexes keep naming the same cats when the group changes
        // later.
        var cats = Manager.Mc.ToList();
        var away = cats[2];
        away.gameObject.SetActive(false);
        int awayId = away.CharacterID;

        player.HandelOnCollistion(Token(enumItemType.catwoman_item), false, 0);
        Step();
        Assert.Equal(16, cats[0].CharacterID);
        Assert.Equal(16, cats[1].CharacterID);
        Assert.Equal(awayId, away.CharacterID);

        // ten seconds in, a new companion joins the change
        Advance(10f);
        Destroy(away.gameObject);
        AddCompanions(player);
        var late = Manager.Mc.Last();
        Assert.NotSame(away, late);
        Assert.Equal(16, late.CharacterID);

        // 10 + 19.5 = 29.5 s after the pickup, and 30.3 s after the next advance: the late
        // companion shares the running timer and does not start its own 30 s.
        Advance(19.5f);
        Assert.All(Running(), c => Assert.Equal(16, c.CharacterID));
        Advance(0.8f);
        Assert.All(Running(), c => Assert.Equal(MyCharacter.OriginalChaID, c.CharacterID));
        Assert.False(MyCharacter.isTemCharacter);
        Assert.Equal(3, Running().Count);
    }

    static void Destroy(GameObject go) => Object.Destroy(go);

    [Fact]
    public void ARunLeftDuringAChangeDoesNotCarryItIntoTheNextRun()
    {
        StartStill();
        Cat.HandelOnCollistion(Token(enumItemType.rap_cat_item), false, 0);
        Step();
        Assert.True(MyCharacter.isTemCharacter);
        Assert.Equal(13, MyCharacter.tempCharacterID);

        // a second run in the same process
        Host.LoadScene("Game");
        Step(2);
        // Statics outlive a scene, so the new run has to clear them; this is checked before its
        // cat is released.
        Assert.False(MyCharacter.isTemCharacter);
        Assert.Equal(0, MyCharacter.tempCharacterID);
        var start = LoadMainScene.Instance;
        start.root.SetActive(false);
        start.playMode = null;
        start.LoadSkip();
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 5f, "the second run's cat is released");
        Assert.Equal(MyCharacter.OriginalChaID, Cat.CharacterID);
        Assert.False(Cat.GS.CharacterTimer.gameObject.activeInHierarchy);
    }
}
