using System.Globalization;

namespace CityCat.Smoke.Tests;

// The screens after a run in the real window, through the track probe: an endless run whose cat dies on the street
// (on a barrier the probe puts in its lane), and a short level whose cat
// reaches the finish house. Each kind of run has a class of its own, so the two go side by side.

/// <summary>What the screens after a run look like in a picture.</summary>
internal static class AfterRunPictures
{
    static readonly Color32 PanelBlue = new(0x3B, 0x6F, 0xD9, 255), Orange = new(0xFF, 0x8A, 0x2B, 255),
        Green = new(0x34, 0xB5, 0x47, 255), Yellow = new(0xFF, 0xC6, 0x29, 255), Cream = new(0xFF, 0xF4, 0xDC, 255),
        RingGreen = new(0x8C, 0xFF, 0x5A, 255);

    /// <summary>The revive offer: its blue panel in the middle with the orange title ribbon above the ring.</summary>
    public static bool IsOffer(Pixels p) =>
        p.Count(0.3f, 0.2f, 0.7f, 0.88f, PanelBlue, 40) > 60000 && p.Count(0.35f, 0.1f, 0.65f, 0.21f, Orange, 40) > 8000;

    /// <summary>How much of the offer's ring has filled (its bright green pixels).</summary>
    public static int Ring(Pixels p) => p.Count(0.38f, 0.22f, 0.62f, 0.66f, RingGreen, 40);

    /// <summary>The level-complete screen: the green title ribbon, the blue result panel in the middle with the yellow
    /// level badge, and the green next-level button.</summary>
    public static bool IsLevelComplete(Pixels p) =>
        p.Count(0.27f, 0.05f, 0.73f, 0.18f, Green, 40) > 15000 && p.Count(0.43f, 0.33f, 0.57f, 0.46f, Yellow, 40) > 5000
        && p.Count(0.31f, 0.3f, 0.69f, 0.71f, PanelBlue, 40) > 30000 && p.Count(0.53f, 0.83f, 0.8f, 0.96f, Green, 40) > 10000;

    public static List<(int frame, Pixels picture)> Shots(TrackRun run) =>
        run.Of("shot").Select(s => (s.Frame, run.Shot(s.Frame))).Where(s => s.Item2 != null).Select(s => (s.Frame, s.Item2!)).ToList();
}

public class ReviveOfferWindowTests
{
    [WindowFact]
    public void ACatThatDiesSeesTheReviveOfferWithItsRingAndIsRevivedForAKey()
    {
        // the probe puts a barrier across the cat's lane just ahead of it, so the death does not hang on the street's
        // random obstacles and pick-ups
        using var run = new TrackRun("--endless", "0", "--hop", "--crash", "--shot-every", "15", "--frames", "840");
        Assert.Contains("Cat: died at", run.Log);
        var died = run.Of("died").FirstOrDefault();
        Assert.True(died != null, "the probe saw no death\n" + TrackRun.Tail(run.Log));
        // the first start's 30 keys, and any the cat picked up on its way to the barrier
        int picked = run.Of("keys").Where(e => e.Frame <= died!.Frame).Sum(e => Math.Max(0, (int)(e.Num("to") - e.Num("from"))));
        Assert.Contains("Revive offer: 1 key(s) to revive, " + (30 + picked).ToString(CultureInfo.InvariantCulture) + " owned", run.Log);
        // the ring runs out and the revive is paid: the next one costs twice as much
        Assert.Contains("Revive offer: revived for 1 key(s); the next revive costs 2", run.Log);

        var shots = AfterRunPictures.Shots(run);
        var offer = shots.Where(s => AfterRunPictures.IsOffer(s.picture)).ToList();
        Assert.True(offer.Count >= 6, $"the offer is in {offer.Count} pictures only\n{TrackRun.Tail(run.Log)}");
        // one stretch of pictures, the ring filling as it goes
        Assert.Equal(offer[^1].frame - offer[0].frame, (offer.Count - 1) * 15);
        var rings = offer.Select(s => AfterRunPictures.Ring(s.picture)).ToList();
        Assert.True(rings[^1] > rings[0] + 2000, "the ring does not fill: " + string.Join(", ", rings));
        // after the revive the offer is gone and the run goes on
        Assert.True(shots[^1].frame > offer[^1].frame + 30, "no picture after the revive");
        Assert.False(AfterRunPictures.IsOffer(shots[^1].picture), "the offer is still shown at the end");
        Assert.True(shots[^1].picture.DistinctColours() >= 24);
    }
}

public class RunEndWindowTests
{
    [WindowFact]
    public void AWonLevelShowsTheLevelCompleteScreenWhoseCountdownStartsTheNextLevel()
    {
        using var run = new TrackRun("--level", "0", "--keep-blocks", "2", "--clear-street", "--hop", "--shot-every", "30", "--frames", "1500");
        Assert.Contains("Level complete: level 1", run.Log);
        var readies = run.Of("ready").ToList();
        Assert.True(readies.Count == 2, $"{readies.Count} run set-ups: the countdown did not start the next level\n{TrackRun.Tail(run.Log)}");
        Assert.Contains("Run: set up level 2", run.Log);

        var screens = AfterRunPictures.Shots(run).Where(s => AfterRunPictures.IsLevelComplete(s.picture)).ToList();
        Assert.True(screens.Count >= 10, $"the level-complete screen is in {screens.Count} pictures only\n{TrackRun.Tail(run.Log)}");
        Assert.True(screens[^1].frame < readies[1].Frame);
        // ten seconds of countdown between the screen's first picture and the next level (one picture's spacing either way)
        int waited = readies[1].Frame - screens[0].frame;
        Assert.InRange(waited, 600 - 30, 600 + 40);
    }
}

public class ChestWindowTests
{
    static readonly Color32 PanelBlue = new(0x3B, 0x6F, 0xD9, 255);

    [WindowFact]
    public void AWonLevelLandsTheFreeChestWhichOpensIntoItsPrizes()
    {
        using var run = new TrackRun("--level", "0", "--keep-blocks", "2", "--clear-street", "--hop", "--open-chest", "--shot-every", "20", "--frames", "1500");
        Assert.Contains("Run end: level 1 won", run.Log);
        Assert.Contains("Chests: a chest of kind 0 with a timer of 0H lands in slot 1", run.Log);
        var closed = run.Of("reward").FirstOrDefault(e => e.Words.Contains("chest-screen") && e.Words.Contains("slot1=chest"));
        Assert.True(closed != null, "the new-chest screen was not met\n" + TrackRun.Tail(run.Log));
        var opened = run.Of("reward").FirstOrDefault(e => e.Arg(0) == "chest-opened");
        var claimed = run.Of("reward").FirstOrDefault(e => e.Arg(0) == "claimed");
        Assert.True(opened != null && claimed != null, "the ready chest was not opened and claimed\n" + TrackRun.Tail(run.Log));
        Assert.Contains("Chests: slot 1 opens into 3 prizes", run.Log);
        Assert.Equal(3, claimed!.Num("prizes"));
        Assert.True(claimed.Num("wallet") > opened!.Num("wallet"), "the wallet did not grow: " + opened.Num("wallet") + " / " + claimed.Num("wallet"));
        // the prizes are revealed on the chest screen: its five places sit in a row along the bottom
        var reveal = AfterRunPictures.Shots(run).Where(s => s.frame > opened.Frame && s.frame < claimed.Frame).ToList();
        Assert.True(reveal.Count >= 3, $"{reveal.Count} pictures of the opening\n{TrackRun.Tail(run.Log)}");
        Assert.True(reveal[^1].picture.Count(0.22f, 0.77f, 0.78f, 0.95f, PanelBlue, 40) > 8000, "no prize places in the last picture of the opening");
        Assert.True(reveal[^1].picture.DistinctColours() >= 24);
    }
}
