/*
 * Drives a headless host on a manual clock and checks when changed settings reach the file: after
 * about half a second of wall-clock time, or at once on a scene change, pause, focus loss, quit or
 * disposal of the host. The constructor points the static Prefs, DataPaths and Clock at a fresh
 * folder and a set time, and Dispose puts them back, which is why the class joins the collection
 * that runs without parallelism. Tests look for the file itself, or drop the loaded store and read
 * the value again.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Storage;

/// <summary>When the frame loop writes the settings file.</summary>
[Collection(DataFolderCollection.Name)]
public sealed class PrefsFlushTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host;

    public PrefsFlushTests()
    {
        // Switching the data folder saves the store in use, so leftovers of an earlier test are
        // dropped before the switch.
        Prefs.DiscardLoaded();
        DataPaths.Override(_dir.Path);
        // the flush waits on the wall clock; the manual one moves with the host's frames
        Clock.SetManual(new DateTime(2026, 6, 15, 12, 0, 0), TimeSpan.FromMinutes(5));
        _host = new HeadlessHost(new BuildList(("One", _ => { }), ("Two", _ => { })));
        _host.LoadScene(0);
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first because its disposal writes unsaved changes, which must still land
        // in the temporary folder; that folder is deleted last.
        _host.Dispose();
        Prefs.DiscardLoaded();
        DataPaths.Override(null);
        Clock.UseSystem();
        _dir.Dispose();
    }

    private string FilePath => Path.Combine(_dir.Path, PrefsStore.FileName);

    [Fact]
    public void A_change_is_written_within_a_second_and_not_before_it_has_waited()
    {
        Prefs.SetInt("LastCheckpoint", 4);
        // 0.3 s is short of the half-second wait; the second advance brings the total to 0.6 s,
        // past it.
        _host.Advance(0.3f);
        Assert.False(File.Exists(FilePath));
        _host.Advance(0.3f);
        Assert.True(File.Exists(FilePath));
        Assert.False(Prefs.HasUnsavedChanges);
        // Without this the next read would be answered from memory and prove nothing about the
        // file.
        Prefs.DiscardLoaded();
        Assert.Equal(4, Prefs.GetInt("LastCheckpoint"));
    }

    // how the game's clocks move in each frame of 0.1 s of wall-clock time (10 frames per second)
    public static TheoryData<string> GameClocks => new() { "fixed step", "time scale 0", "clock stands still" };

    [Theory]
    [MemberData(nameof(GameClocks))]
    public void The_write_waits_half_a_second_of_wall_clock_time_whatever_the_game_clock_does(string gameClock)
    {
        const double WallPerFrame = 0.1;
        double gameRealtime = _host.realtime;
        if (gameClock == "time scale 0") Time.timeScale = 0f;
        try
        {
            void Frame()
            {
                // the window host under --fixed-step: every frame counts 1/60 s, however long it really took
                gameRealtime += gameClock switch { "fixed step" => 1.0 / 60.0, "time scale 0" => WallPerFrame, _ => 0.0 };
                // The wall clock moves 0.1 s in each of the three cases; only the game time handed
                // to RunFrame differs.
                Clock.AdvanceManual(TimeSpan.FromSeconds(WallPerFrame));
                _host.Loop.RunFrame(gameRealtime);
            }

            Frame();
            double changedAt = Clock.Uptime.TotalSeconds;
            Prefs.SetInt("LastCheckpoint", 7);
            double? writtenAt = null;
            // 40 frames are 4 s of wall-clock time, so a write that never comes ends in a failed
            // assert instead of an endless loop.
            for (int frame = 0; frame < 40 && writtenAt == null; frame++)
            {
                Frame();
                if (File.Exists(FilePath)) writtenAt = Clock.Uptime.TotalSeconds;
            }

            Assert.NotNull(writtenAt);
            // A write can only be seen at a frame, so it shows 0.5 s or one 0.1 s frame later;
            // 1e-6 absorbs rounding.
            Assert.InRange(writtenAt!.Value - changedAt, 0.5 - 1e-6, 0.6 + 1e-6);
            Prefs.DiscardLoaded();
            Assert.Equal(7, Prefs.GetInt("LastCheckpoint"));
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void A_value_written_every_frame_costs_one_write_per_half_second()
    {
        for (int frame = 0; frame < 180; frame++)
        {
            Prefs.SetFloat("QMTRRecordDistance", frame);
            _host.Step();
        }
        int writes = Prefs.Store.WriteCount;
        // The lower bound shows that constant changes do not keep pushing the write back; the
        // upper one that 180 changes do not cost 180 writes.
        Assert.InRange(writes, 4, 7);
    }

    [Fact]
    public void A_scene_change_writes_at_once()
    {
        Prefs.SetString("ZPGDPRset", "1");
        SceneManager.LoadScene("Two");
        _host.Step(3);
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void Closing_the_host_writes_unsaved_changes()
    {
        Prefs.SetInt("Coins", 99);
        // The test class's own Dispose disposes the host again afterwards, so a second call must
        // do no harm.
        _host.Dispose();
        Prefs.DiscardLoaded();
        Assert.Equal(99, Prefs.GetInt("Coins"));
    }

    public static TheoryData<string> AppEvents => new() { "pause", "focus-lost", "quit" };

    [Theory]
    [MemberData(nameof(AppEvents))]
    public void Pause_focus_loss_and_quit_write_at_once(string appEvent)
    {
        Prefs.SetInt("KeyInHand", 31);
        switch (appEvent)
        {
            case "pause": _host.SetPaused(true); break;
            case "focus-lost": _host.SetFocus(false); break;
            default: _host.Loop.SendApplicationQuit(); break;
        }
        Assert.True(File.Exists(FilePath));
        Assert.False(Prefs.HasUnsavedChanges);
        Prefs.DiscardLoaded();
        Assert.Equal(31, Prefs.GetInt("KeyInHand"));
    }
}
