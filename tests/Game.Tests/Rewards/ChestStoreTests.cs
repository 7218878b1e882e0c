/*
 * Checks the rules of SlotChests directly, without playing a run: which chest comes next, its
 * labels and price, its timer and the choice of slot. The constructor starts the host and fixes
 * the clock before each test, since the slots are kept in Prefs. Times are mostly passed in as
 * arguments, so a test can jump ahead or back without stepping frames. Where the schedule draws at
 * random, Draws supplies the answers and records how often it was asked.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

public class ChestStoreTests : GameTest
{
    /// <summary>
    /// A fixed moment, so that stored ticks and remaining waits can be compared exactly.
    /// </summary>
    static readonly DateTime Ten = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    public ChestStoreTests()
    {
        StartHost();
        Clock.SetManual(Ten);
    }

    // chests handed out so far, the random draws (offsets from each lower bound) -> kind and minutes
    public static TheoryData<int, int[], int, int> Schedule => new()
    {
        { 0, [], 0, 0 },
        { 1, [], 1, 30 },
        { 2, [0], 1, 30 },
        { 2, [2], 1, 120 },
        { 3, [1], 1, 60 },
        { 4, [0], 2, 120 },
        { 5, [4], 2, 360 },
        { 6, [0, 2], 1, 120 },
        { 7, [1, 3], 2, 300 },
        { 6, [2, 0], 3, 360 },
        { 40, [2, 6], 3, 720 },
    };

    /// <summary>
    /// From a count of 6 on, the first draw picks the kind and the second the minutes. For 7 with
    /// draws 1 and 3, offset 1 gives kind 2, and offset 3 in 120, 180, 240, 300, 360 gives 300.
    /// </summary>
    [Theory, MemberData(nameof(Schedule))]
    public void TheScheduleFollowsTheNumberOfChestsHandedOut(int handedOut, int[] draws, int kind, int minutes)
    {
        var d = Draws.Use(draws);
        Assert.Equal((kind, minutes), SlotChests.Schedule(handedOut));
        // The number of draws is part of the rule: counts 0 and 1 are fixed and must ask for none,
        // 2 to 5 ask for the minutes only.
        Assert.Equal(draws.Length, d.Asked.Count);
    }

    [Fact]
    public void EveryChoiceOfTheScheduleIsOneOfItsValues()
    {
        // No scripted draws here. There are 3 + 5 + 7 = 15 allowed pairs, and 600 tries make it
        // very unlikely to miss one. The subset check and the equal counts together prove that
        // both sets are the same.
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 600; i++) seen.Add(SlotChests.Schedule(6 + i % 5));
        int[] shortM = [30, 60, 120], middle = [120, 180, 240, 300, 360], longM = [360, 420, 480, 540, 600, 660, 720];
        var allowed = shortM.Select(m => (1, m)).Concat(middle.Select(m => (2, m))).Concat(longM.Select(m => (3, m))).ToHashSet();
        Assert.Subset(allowed, seen);
        Assert.Equal(allowed.Count, seen.Count);
    }

    // minutes -> the timer label and the coins to open it now
    [Theory]
    [InlineData(0, "0H", 0)]
    [InlineData(30, "30M", 1000)]
    [InlineData(60, "1H", 2000)]
    [InlineData(90, "1H", 3000)]
    [InlineData(120, "2H", 4000)]
    [InlineData(360, "6H", 12000)]
    [InlineData(720, "12H", 24000)]
    public void TheTimerLabelAndThePriceToOpenNow(int minutes, string label, int price)
    {
        // The label drops a started hour while the price does not: 90 minutes reads 1H but costs
        // 3000, at 1000 coins for each 30 minutes.
        Assert.Equal(label, SlotChests.TimerLabel(minutes));
        Assert.Equal(price, SlotChests.CoinPrice(minutes));
    }

    [Theory]
    [InlineData(2, 5, 7, "2H 5M")]
    [InlineData(11, 0, 59, "11H 0M")]
    [InlineData(0, 4, 3, "4M 3S")]
    [InlineData(0, 10, 0, "10M 0S")]
    [InlineData(0, 0, 42, "42S")]
    [InlineData(0, 0, 0, "0S")]
    public void TheCountdownShowsItsTwoLargestParts(int h, int m, int s, string shown)
    {
        // Once there are hours the seconds are dropped, so 2:05:07 reads 2H 5M. A zero in the
        // smaller part is still shown, as in 11H 0M.
        Assert.Equal(shown, SlotChests.Countdown(new TimeSpan(h, m, s)));
    }

    [Fact]
    public void APlacedChestWaitsItsTimerFromNowAndStartingItRestartsTheWait()
    {
        // Placing already stores an opening time, as ticks in text form, although the chest is
        // locked. The menu check relies on that time.
        SlotChests.Place(2, 1, 120, Ten);
        Assert.True(SlotChests.HasChest(2));
        Assert.True(SlotChests.IsLocked(2));
        Assert.Equal(Ten.AddMinutes(120).Ticks.ToString(), Prefs.GetString("Slot2T"));
        Assert.Equal(120, Prefs.GetInt("TotlHoursS2"));
        Assert.Equal(1, Prefs.GetInt("SlotType2"));

        var later = Ten.AddMinutes(200);
        // locked: never ready on the run-end side, ready on the menu once its hand-out time plus timer has passed
        Assert.False(SlotChests.IsReady(2, later));
        Assert.True(SlotChests.IsReadyOnMenu(2, later));

        // Starting the timer clears the lock and counts the full stored 120 minutes again from the
        // given time, whatever has passed since the chest was placed.
        SlotChests.StartTimer(2, later);
        Assert.False(SlotChests.IsLocked(2));
        Assert.Equal(TimeSpan.FromMinutes(120), SlotChests.Remaining(2, later));
        // Ready means strictly past the opening time: not at zero, but one tick later.
        Assert.False(SlotChests.IsReady(2, later.AddMinutes(120)));
        Assert.True(SlotChests.IsReady(2, later.AddMinutes(120).AddTicks(1)));
    }

    [Fact]
    public void SettingTheClockBackNeverLengthensAWait()
    {
        SlotChests.Place(1, 2, 180, Ten);
        SlotChests.StartTimer(1, Ten);
        // Two days back, the plain difference would be 2880 + 180 = 3060 minutes. Remaining caps
        // it at the chest's own 180 and writes the new opening time, so reading the wait can
        // change what is stored.
        var back = Ten.AddDays(-2);
        Assert.Equal(TimeSpan.FromMinutes(180), SlotChests.Remaining(1, back));
        // the repair is stored: going forward again from there keeps the shorter wait
        Assert.Equal(back.AddMinutes(180).Ticks.ToString(), Prefs.GetString("Slot1T"));
        Assert.True(SlotChests.IsReady(1, back.AddMinutes(181)));
        // One minute past the opening the wait is negative, and the fill is held at 0.
        Assert.Equal(0f, SlotChests.Fill(SlotChests.Remaining(1, back.AddMinutes(181)), 180f));
        Assert.Equal(1f, SlotChests.Fill(TimeSpan.FromMinutes(180), 180f));
    }

    // stored kind and opening time as text -> the kind read and the wait left
    public static TheoryData<string, int, string, double> BadValues => new()
    {
        { "kind out of range", 9, "", 0 },
        { "negative kind", -1, "", 0 },
        { "kind kept", 3, "", 0 },
        { "time unreadable", 2, "soon", 0 },
        { "time empty", 2, "", 0 },
        { "time with spaces", 2, "  " + Ten.AddMinutes(20).Ticks + " ", 20 },
    };

    [Theory, MemberData(nameof(BadValues))]
    public void StoredValuesAreCheckedBeforeUse(string what, int storedKind, string storedTime, double minutesLeft)
    {
        // Written straight to Prefs, bypassing Place, so that values which Place would not produce
        // reach the reading side.
        Prefs.SetInt("Slot3", 1);
        Prefs.SetInt("SlotType3", storedKind);
        Prefs.SetInt("TotlHoursS3", 60);
        Prefs.SetInt("SlotLocked3", 0);
        Prefs.SetString("Slot3T", storedTime);
        // Only 0 to 3 are valid kinds, matching the limit of 4 passed to Kind. Anything else is
        // read as 0.
        int expectedKind = storedKind is >= 0 and < 4 ? storedKind : 0;
        Assert.True(expectedKind == SlotChests.Kind(3, 4), what);
        Assert.Equal(TimeSpan.FromMinutes(minutesLeft), SlotChests.Remaining(3, Ten));
        // A total of 0 must give an empty ring and not a division by zero.
        Assert.Equal(0f, SlotChests.Fill(TimeSpan.FromMinutes(5), 0f));
    }

    [Fact]
    public void HalfAnHourOffCanPutTheOpeningInThePast()
    {
        SlotChests.Place(4, 1, 60, Ten);
        SlotChests.StartTimer(4, Ten);
        // 60 minutes go to 30, then 0, then -30. Remaining is not cut off at zero, and a negative
        // wait counts as ready.
        SlotChests.TakeOffHalfHour(4, Ten);
        Assert.Equal(TimeSpan.FromMinutes(30), SlotChests.Remaining(4, Ten));
        SlotChests.TakeOffHalfHour(4, Ten);
        SlotChests.TakeOffHalfHour(4, Ten);
        Assert.Equal(TimeSpan.FromMinutes(-30), SlotChests.Remaining(4, Ten));
        Assert.True(SlotChests.IsReady(4, Ten));
    }

    [Fact]
    public void TheFirstEmptySlotIsTheLowest()
    {
        Prefs.SetInt("Slot1", 1);
        Prefs.SetInt("Slot3", 1);
        Assert.Equal(2, SlotChests.FirstEmpty());
        Prefs.SetInt("Slot2", 1);
        Prefs.SetInt("Slot4", 1);
        // Slots are numbered from 1, so 0 means that none is free.
        Assert.Equal(0, SlotChests.FirstEmpty());
        Assert.Equal(4, SlotChests.Count());
    }
}
