/*
 * Drives the checkpoint list and the quick cat picker that can follow it before an endless run.
 * OpenPicker stores a last checkpoint, loads the game scene and waits for the list; the tests then
 * drag, tap, press keys or use the start button. A start is seen in isLoadMainMenue, and the
 * distance it begins from in MyCharacter.MetersRun. OpenPicker loads the scene again on each call,
 * so components fetched before a call must be fetched again after it.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Shops;

/// <summary>The checkpoint list and the quick cat picker before an endless run.</summary>
public sealed class PickerTests : GameTest
{
    UnlockCheckpoint Picker => LoadMainScene.Instance.playMode!.GetComponent<UnlockCheckpoint>();

    /// <summary>
    /// timeScale is static and outlives a test, so it is put back to 1 before the base class tears
    /// the host down.
    /// </summary>
    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>Loads an endless run with a stored last checkpoint and waits until the checkpoint list shows.</summary>
    void OpenPicker(int lastCheckpoint, Action? more = null)
    {
        // The preferences, including those written by more, must be in place before LoadScene,
        // because the scene reads them while it starts.
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.IsInfinity, 1);
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        Prefs.SetInt(PrefKeys.LastCheckpoint, lastCheckpoint);
        more?.Invoke();
        Host.LoadScene("Game");
        var start = LoadMainScene.Instance;
        start.root.SetActive(false);
        start.LoadSkip();
        // The list does not show at once after LoadSkip, so this waits up to 5 seconds for it, and
        // two more frames let it settle.
        Until(() => start.playMode && start.playMode!.activeInHierarchy, 5f, "the checkpoint list opens");
        Step(2);
    }

    /// <summary>
    /// A row counts as unlocked by its Button's enabled flag, not by whether the object is active:
    /// locked rows stay in the list.
    /// </summary>
    static bool Unlocked(UnlockCheckpoint p, int row) => p.ButtonB[row].GetComponent<Button>().enabled;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3000, 1, 3000)]
    [InlineData(4000, 0, 0)]
    [InlineData(50000, 8, 50000)]
    [InlineData(1000000, 26, 1000000)]
    public void The_last_checkpoint_selects_its_row_unlocks_those_below_and_moves_the_list(int stored, int row, int score)
    {
        // 3000 is the score of row 1 and 50000 that of row 8. 4000 belongs to no row, so it falls
        // back to row 0 and score 0 instead of the nearest row below.
        OpenPicker(stored);
        var p = Picker;
        Assert.Equal(score, p.ActiveScore);
        Assert.Equal(row, p.indx);
        Assert.Equal(row, p.LastIndex);
        for (int r = 0; r < p.ButtonB.Count; r++) Assert.Equal(r <= row, Unlocked(p, r));
        Assert.Same(p.ActiveImage, p.ButtonB[row].GetComponent<Image>().sprite);
        // The row under the selected one wears the plain unlocked image. Row 0 is not compared, so
        // the check begins with row 2.
        if (row > 1) Assert.Same(p.EnableImage, p.ButtonB[row - 1].GetComponent<Image>().sprite);
        Assert.Equal(UnlockCheckpoint.RowPosition(row), p.con.anchoredPosition.Y, 2);
        // NearestRow works back from the list's position to a row, so it has to agree with
        // RowPosition.
        Assert.Equal(row, p.NearestRow());
    }

    [Fact]
    public void Snaps_never_pass_the_last_unlocked_row_and_the_arrows_stay_within_the_list()
    {
        OpenPicker(3000);
        var p = Picker;
        p.BiginDrag();
        Assert.True(LoadMainScene.Instance.isDraged);
        // dragged far up the list, past the locked rows
        p.con.anchoredPosition = new Vector2(0f, UnlockCheckpoint.RowPosition(6));
        Step(1);
        // The list was dragged to row 6, but 3000 unlocks only rows 0 and 1, so the snap is held
        // at 1.
        Assert.Equal(1, p.SnapRow());
        p.StopDrag();
        // StopDrag moves the list back over time. Three seconds let it finish, and the position is
        // compared to whole units only.
        Advance(3f);
        Assert.Equal(UnlockCheckpoint.RowPosition(1), p.con.anchoredPosition.Y, 0);

        OpenPicker(1000000);
        p = Picker;
        // Row 26 is the end of the list, so moving up leaves it in place, while moving down goes
        // to 25. At row 0 below, moving down is the step that does nothing.
        p.ArrowMoveUp();
        Assert.Equal(UnlockCheckpoint.RowPosition(26), p.con.anchoredPosition.Y, 2);
        p.ArrowMOveDown();
        Step(1);
        Assert.Equal(UnlockCheckpoint.RowPosition(25), p.con.anchoredPosition.Y, 2);

        OpenPicker(0);
        p = Picker;
        p.ArrowMOveDown();
        Assert.Equal(UnlockCheckpoint.RowPosition(0), p.con.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(3000, false)]
    [InlineData(5000, true)]
    public void The_start_button_starts_below_5000_and_opens_the_quick_picker_from_there(int stored, bool quick)
    {
        OpenPicker(stored);
        var start = LoadMainScene.Instance;
        Picker.StartGame();
        Step(1);
        Assert.False(Picker.gameObject.activeSelf);
        Assert.Equal(!quick, start.isLoadMainMenue);
        Assert.Equal(quick, Picker.SelectCharacter!.activeSelf);
        // While the quick picker is open isDraged stays set, and no run has started yet.
        Assert.Equal(quick, start.isDraged);
        // The start button begins at 0 metres even with 3000 selected; the tap and keyboard tests
        // below begin at their row's score.
        if (!quick) Assert.Equal(0, (int)MyCharacter.MetersRun);
    }

    [Fact]
    public void A_tap_on_a_row_starts_there()
    {
        OpenPicker(50000);
        // Click takes the row's score and not its index; 20000 lies under the stored 50000, so the
        // row is unlocked.
        Picker.Click(20000);
        Step(1);
        Assert.True(LoadMainScene.Instance.isLoadMainMenue);
        Assert.Equal(20000, (int)MyCharacter.MetersRun);
    }

    [Fact]
    public void The_keyboard_steps_down_the_list_and_starts_from_the_highlighted_row()
    {
        OpenPicker(50000);
        Input.PressKey(KeyCode.DownArrow);
        Step(3);
        // 50000 selects row 8, and one press of the down arrow lowers the index to 7, whose score
        // is 40000.
        Assert.Equal(7, Picker.LastIndex);
        Input.PressKey(KeyCode.Space);
        Step(2);
        Assert.True(LoadMainScene.Instance.isLoadMainMenue);
        Assert.Equal(40000, (int)MyCharacter.MetersRun);
    }

    [Fact]
    public void The_quick_picker_starts_once_after_ten_seconds_and_an_owned_cat_starts_at_once()
    {
        OpenPicker(5000);
        var start = LoadMainScene.Instance;
        Picker.StartGame();
        var quick = UI_Select_Cat.Instance;
        // 9.5 seconds fall short of the ten-second wait and one more second passes it, which pins
        // the timer between 9.5 and 10.5 seconds.
        Advance(9.5f);
        Assert.False(start.isLoadMainMenue);
        Advance(1f);
        Assert.True(start.isLoadMainMenue);
        Assert.False(quick.gameObject.activeSelf);

        OpenPicker(5000, () => Prefs.SetInt(PrefKeys.CatPurchasedKey(2), 1));
        start = LoadMainScene.Instance;
        Picker.StartGame();
        Step(1);
        // An owned cat needs no timer: the click stores it as selected and starts the run with it,
        // well before ten seconds are up.
        UI_Select_Cat.Instance.CatButtons.Find(b => b.Character_ID == 2)!.ButtonClick();
        Step(1);
        Assert.True(start.isLoadMainMenue);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SelectedCharater, 0));
        Assert.Equal(2, MyCharacter.OriginalChaID);
    }

    [Fact]
    public void A_locked_cat_opens_the_shop_at_it_and_cancels_the_timed_start()
    {
        OpenPicker(5000);
        var start = LoadMainScene.Instance;
        Picker.StartGame();
        Step(1);
        var button = UI_Select_Cat.Instance.CatButtons.Find(b => b.Character_ID == 5)!;
        Assert.True(button.LOckedImage!.activeSelf);
        button.ButtonClick();
        Step(2);
        var shop = MyCharacterSelection.instance;
        Assert.True(shop.gameObject.activeInHierarchy);
        Assert.Equal(5, MyCharacterSelection.CurrentSelectedID);
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.TemCharacterIndex, 0));
        // Twelve seconds outlast the ten-second timer, so a start that was still pending would
        // show here.
        Advance(12f);
        Assert.False(start.isLoadMainMenue);

        // a purchase while the run's cat is alive does not start the run; the select does
        ShopData.CoinsInHand = 100000;
        shop.BuyCharacter();
        Assert.True(shop.isBuyPressed);
        Step(1);
        Assert.False(start.isLoadMainMenue);
        // The purchase alone left the run waiting. Selecting the cat starts it, and the run then
        // uses cat 5.
        shop.SelectCharacter();
        Step(1);
        Assert.True(start.isLoadMainMenue);
        Assert.Equal(5, MyCharacter.OriginalChaID);
    }
}
