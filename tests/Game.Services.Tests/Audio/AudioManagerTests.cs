/*
 * Drives the audio manager through its static calls and instance methods on a headless host, then
 * reads its sources, flags, throttle records and stored keys. Nearly all tests begin with
 * StartManager, which steps the frame in which the manager starts; those that must set keys, frame
 * length or throttle first build the manager themselves. Effects are counted with Busy, which
 * looks only at the pool, while music is read from SoundAudio. Time moves only when a test steps
 * or advances it, so fades and delays can be checked against worked-out numbers. Fades run at half
 * a volume unit a second and a frame is normally 1/60 second.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Audio;

/// <summary>The audio manager on the headless host: effects, the pool, the throttle, loops, mute flags and stored keys.</summary>
public class AudioManagerTests : GameTest
{
    // long enough that a sound started in a test is still sounding when it is counted
    static AudioClip Clip(string name, float seconds = 2f) => Synth.Silence(name, seconds);

    /// <summary>
    /// Builds records for effects and music alike. A null clip is allowed, since several tests ask
    /// what a record without one does.
    /// </summary>
    static clsAudio Fx(AudioClip? clip, float volume = 1f, float pitch = 1f, float delay = 0f, bool loop = false)
        => new() { Clip = clip, Volume = volume, pitch = pitch, delay = delay, isLooping = loop };

    /// <summary>
    /// effectSources is the size of the effect pool; the object carries one more source, the first,
    /// for music. A test that needs settings in place before the manager starts cannot use this
    /// helper, because the start has already happened when it returns.
    /// </summary>
    AudioManager StartManager(int effectSources = 4)
    {
        StartHost();
        var manager = AudioSetup.CreateManager(effectSources);
        Step(); // the manager starts
        return manager;
    }

    /// <summary>
    /// Leaves out the music source, and paused sources do not count. It reads isPlaying without a
    /// null check, so it is not for a manager whose object was destroyed.
    /// </summary>
    static int Busy(AudioManager m) => m.AudioSourceLIst.Count(s => s.isPlaying);

    /// <summary>
    /// Time.timeScale is static and outlives the test. Resetting it here, not at the end of the
    /// test that freezes time, also covers an assertion that fails while time stands still.
    /// </summary>
    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The keys are written before the manager exists because it reads them as it starts. A stored
    /// 1 means muted, so PlayFx = 1 silences effects while PlaySound = 0 leaves music on.
    /// </summary>
    [Fact]
    public void SourcesOfTheObjectBecomeMusicAndPoolAndTheStoredFlagsAreRead()
    {
        StartHost();
        Prefs.SetInt(PrefKeys.PlayFx, 1);
        Prefs.SetInt(PrefKeys.PlaySound, 0);
        var manager = AudioSetup.CreateManager(3);
        Assert.True(AudioManager.Instance == null); // set when the manager starts, not when it is enabled
        Step();

        Assert.Same(manager, AudioManager.Instance);
        var sources = manager.GetComponents<AudioSource>();
        Assert.Same(sources[0], manager.SoundAudio);
        Assert.Equal(sources.Skip(1), manager.AudioSourceLIst);
        Assert.Equal((1, 0), (manager.isMuteFx, manager.isMuteSound));

        // effects muted, music on
        AudioManager.PlaySoundFx(Fx(Clip("Coin")));
        AudioManager.PlayMusic(Fx(Clip("Tune"), 0.6f));
        Step(2);
        Assert.Equal(0, Busy(manager));
        Assert.True(manager.SoundAudio!.isPlaying);
    }

    [Fact]
    public void OneShotPlaysOnTheFirstIdleSourceInALaterFrameWithoutTakingItsClip()
    {
        var manager = StartManager(3);
        var coin = Clip("Coin");
        AudioManager.PlaySoundFx(Fx(coin, volume: 0.4f, pitch: 1.5f));
        Assert.Equal(0, Busy(manager)); // even without a delay the sound starts in a later frame
        Step();

        var first = manager.AudioSourceLIst[0];
        Assert.True(first.isPlaying);
        Assert.Equal(1.5f, first.pitch);
        // A one-shot does not occupy the source's clip slot, so an empty clip does not mean an
        // idle source; only isPlaying tells.
        Assert.Null(first.clip);
        Assert.Equal(1f, first.volume); // the record's volume scales the one-shot, not the source

        AudioManager.PlaySoundFx(Fx(Clip("Jump")));
        Step();
        Assert.True(manager.AudioSourceLIst[1].isPlaying); // the first source is busy: the next one takes it
        Assert.False(manager.AudioSourceLIst[2].isPlaying);
        // The clips last 2 seconds, so after 2.1 a sound that is still playing would have to be a
        // repeat.
        Advance(2.1f);
        Assert.Equal(0, Busy(manager)); // each played once
    }

    /// <summary>
    /// Three differently named effects are asked for in one frame, so the throttle stops none of
    /// them and only the two-source pool sets the limit.
    /// </summary>
    [Fact]
    public void WithEverySourceBusyAnEffectIsLostNotDelayedButItHasMovedTheThrottle()
    {
        var manager = StartManager(2);
        AudioManager.PlaySoundFx(Fx(Clip("A", 0.5f)));
        AudioManager.PlaySoundFx(Fx(Clip("B", 0.5f)));
        AudioManager.PlaySoundFx(Fx(Clip("C", 0.5f)));
        Step();
        Assert.Equal(2, Busy(manager));

        Advance(0.6f); // the two sounds end; the lost one never comes
        Assert.Equal(0, Busy(manager));
        // C has a record although it was never heard: the record is made during the call, while a
        // source is sought only when the sound is due.
        Assert.Equal(new[] { "A", "B", "C" }, manager.SoundThrish.Select(r => r.SoundName));
        Assert.Equal(2, manager.GetComponents<AudioSource>().Length - 1); // the pool never grows
    }

    /// <summary>
    /// At 1/60 second a frame, 5 frames are 0.083 seconds, inside the 0.1 throttle, and 7 are
    /// 0.117, past it; 6 would land on 0.1, where float rounding decides. The 1/32 rows can test
    /// the exact limit because 4/32 = 0.125 has no rounding error in binary, while 3/32 = 0.094 is
    /// still too early.
    /// </summary>
    public static TheoryData<string, float, float, int, int> ThrottleCases => new()
    {
        // second clip ("same" clip, a "twin" clip with the same name, an "other" name), throttle seconds,
        // frame seconds, frames between the two requests, sounds heard
        { "same", 0.1f, 1f / 60f, 5, 1 },
        { "same", 0.1f, 1f / 60f, 7, 2 },
        { "twin", 0.1f, 1f / 60f, 5, 1 },  // two clips that share a name throttle each other
        { "other", 0.1f, 1f / 60f, 0, 2 },
        { "same", 0.125f, 1f / 32f, 3, 1 },
        { "same", 0.125f, 1f / 32f, 4, 2 }, // exactly the throttle time later: plays again
    };

    [Theory, MemberData(nameof(ThrottleCases))]
    public void EffectsAreThrottledByClipName(string second, float throttle, float frame, int framesBetween, int heard)
    {
        StartHost();
        // Frame length and throttle are set before the first step, so Step(n) passes n times this
        // delta from the start. The 2-second clips outlast the longest gap, so Busy at the end
        // equals the number of sounds heard.
        Host.frameDelta = frame;
        var manager = AudioSetup.CreateManager(4);
        manager.MassSoundThrishHole = throttle;
        Step();
        var coin = Clip("Coin");
        // The twin is a separate clip object that is also named Coin, so it tells a throttle by
        // name from one by reference.
        var next = second switch { "same" => coin, "twin" => Clip("Coin"), _ => Clip("Key") };

        AudioManager.PlaySoundFx(Fx(coin));
        Step(framesBetween);
        AudioManager.PlaySoundFx(Fx(next));
        Step();
        Assert.Equal(heard, Busy(manager));
    }

    /// <summary>
    /// With frames of 1/32 second and a throttle of 4/32, the accepted request at frame 0 allows
    /// the next at frame 4. If the dropped one at frame 2 moved the time on to frame 6, the request
    /// at frame 4 would be lost and Busy would be 1 instead of 2.
    /// </summary>
    [Fact]
    public void DroppedRequestsDoNotMoveTheThrottleTime()
    {
        StartHost();
        Host.frameDelta = 1f / 32f;
        var manager = AudioSetup.CreateManager(4);
        manager.MassSoundThrishHole = 0.125f;
        Step();
        var coin = Clip("Coin");

        // The field is set directly, so only this manager's flag changes and no stored key is
        // written.
        manager.isMuteFx = 1;
        AudioManager.PlaySoundFx(Fx(coin)); // muted: no record is made
        AudioManager.PlaySoundFx(Fx(null)); // no clip
        AudioManager.PlaySoundFx(null!);    // no record at all
        Assert.Empty(manager.SoundThrish);
        manager.isMuteFx = 0;

        AudioManager.PlaySoundFx(Fx(coin));
        float next = manager.SoundThrish[0].NextPlaySoud;
        Step(2);
        AudioManager.PlaySoundFx(Fx(coin)); // throttled: the time stays
        Assert.Equal(next, manager.SoundThrish[0].NextPlaySoud);
        Step(2);
        AudioManager.PlaySoundFx(Fx(coin));
        Step();
        Assert.Equal(2, Busy(manager));
        // The second accepted request updates the existing Coin record instead of adding another.
        Assert.Single(manager.SoundThrish);
    }

    /// <summary>
    /// The delay has used 0.4 of its 0.5 seconds when time freezes. About 0.1 is left when it runs
    /// again, so the sound must come within the 0.2 allowed.
    /// </summary>
    [Fact]
    public void DelayRunsInGameTimeAndTheMuteIsDecidedWhenTheCallIsMade()
    {
        var manager = StartManager(2);
        AudioManager.PlaySoundFx(Fx(Clip("Bark"), delay: 0.5f));
        AudioManager.SetSoundFxMute(); // muted during the delay: the sound still comes
        Advance(0.4f);
        Time.timeScale = 0f;
        Advance(1f); // frozen game time holds the delay
        Assert.Equal(0, Busy(manager));
        Time.timeScale = 1f;
        Assert.True(TryUntil(() => Busy(manager) == 1, 0.2f));
    }

    /// <summary>Three effects asked for in one frame with the delays given: the frames (60 per second, counted
    /// from the request) in which the number of sounding sources goes up, and to what.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "1:3")]
    [InlineData(0.5f, 0f, 0.1f, "1:1,6:2,30:3")]
    [InlineData(-1f, 0.05f, float.NaN, "1:2,3:3")]   // a negative or unreadable delay is no delay
    public void EachEffectWaitsItsOwnDelayInGameTime(float d0, float d1, float d2, string rises)
    {
        var manager = StartManager(3);
        foreach (var (name, delay) in new[] { ("A", d0), ("B", d1), ("C", d2) })
            AudioManager.PlaySoundFx(Fx(Clip(name), delay: delay));
        // At 60 frames a second a delay of 0.05 is 3 frames, 0.1 is 6 and 0.5 is 30, while no
        // delay means the first frame. Delays of 0.5, 0 and 0.1 therefore give 1:1, 6:2, 30:3. The
        // clips last 120 frames, so none ends within the 40 watched and the count can only rise.
        var seen = new List<string>();
        int busy = 0;
        for (int frame = 1; frame <= 40; frame++)
        {
            Step();
            int now = Busy(manager);
            if (now != busy) seen.Add(frame + ":" + now);
            busy = now;
        }
        Assert.Equal(rises, string.Join(",", seen));
    }

    /// <summary>
    /// The record is altered straight after the call, while 0.2 seconds of delay are still to run.
    /// The sound must use the values read during the call, so a caller may reuse its record.
    /// </summary>
    [Fact]
    public void AChangeOfTheRecordDuringTheDelayLeavesTheSoundAsItWasAskedFor()
    {
        var manager = StartManager(2);
        var loop = Clip("Engine");
        var record = Fx(loop, volume: 0.3f, pitch: 0.8f, delay: 0.2f, loop: true);
        AudioManager.PlaySoundFx(record);
        record.Clip = Clip("Other");
        record.Volume = 1f;
        record.pitch = 2f;
        record.isLooping = false;
        Advance(0.3f);

        var source = manager.AudioSourceLIst[0];
        Assert.True(source.isPlaying);
        Assert.Same(loop, source.clip);
        // A loop puts the record's volume on the source itself, unlike a one-shot, which only
        // scales its own sound by it.
        Assert.Equal((0.3f, 0.8f, true), (source.volume, source.pitch, source.loop));
        Assert.Same(source, manager.LoopAudioSource);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void EffectsStillWaitingAreDroppedWithTheManagersObject(string how)
    {
        var manager = StartManager(2);
        AudioManager.PlaySoundFx(Fx(Clip("Late"), delay: 0.3f));
        Step(2);
        if (how == "destroyed")
        {
            Object.Destroy(manager.gameObject);
            Advance(0.5f);
            Assert.True(AudioManager.Instance == null);
            // The list still refers to the destroyed sources, so each is compared with null before
            // isPlaying is read.
            Assert.Equal(0, manager.AudioSourceLIst.Count(s => s != null && s.isPlaying));
            return;
        }
        // Only 2 frames of the 0.3-second delay have passed. A delay that was merely paused would
        // have about 0.27 seconds left and would sound in the second half second, after the object
        // is active again.
        manager.gameObject.SetActive(false);
        Advance(0.5f);
        manager.gameObject.SetActive(true);
        Advance(0.5f);
        Assert.Equal(0, Busy(manager)); // the waiting effect went with the object

        // once it is active again new effects play as before
        AudioManager.PlaySoundFx(Fx(Clip("Next")));
        Step();
        Assert.Equal(1, Busy(manager));
    }

    [Fact]
    public void ASecondLoopStopsTheFirstAndStopLoopAudioStopsOnlyTheLatest()
    {
        var manager = StartManager(3);
        var engine = Clip("Engine", 0.5f);
        var jet = Clip("Jet", 0.5f);
        AudioManager.PlaySoundFx(Fx(engine, volume: 0.7f, pitch: 0.8f, loop: true));
        Step();
        var first = manager.AudioSourceLIst[0];
        Assert.Same(first, manager.LoopAudioSource);
        Assert.Equal((engine, 0.7f, 0.8f, true), (first.clip!, first.volume, first.pitch, first.loop));
        // Three times the clip's 0.5 seconds, so a sound that played only once would have ended.
        Advance(1.5f);
        Assert.True(first.isPlaying); // loops past the clip's length

        AudioManager.PlaySoundFx(Fx(jet, loop: true));
        Step();
        // Jet lands on source 1, not 0, so its source is chosen while the engine loop is still
        // playing; that loop is stopped only afterwards.
        var second = manager.AudioSourceLIst[1];
        Assert.False(first.isPlaying);
        Assert.True(second.isPlaying);
        Assert.Same(second, manager.LoopAudioSource);

        manager.StopLoopAudio();
        Assert.False(second.isPlaying);
        Assert.Same(jet, second.clip); // the clip and loop flag stay on the source
        Assert.True(second.loop);
    }

    /// <summary>
    /// Engine takes source 0 and Jet source 1, and Jet's start silences Engine. StopLooping finds
    /// its source by clip and clears both clip and loop flag, so StartAudio, which plays sources
    /// that hold a clip, brings back Jet alone.
    /// </summary>
    [Fact]
    public void StopLoopAudioKeepsTheClipForStartAudioWhileStopLoopingClearsIt()
    {
        var manager = StartManager(3);
        var engine = Clip("Engine");
        var jet = Clip("Jet");
        AudioManager.PlaySoundFx(Fx(engine, loop: true));
        AudioManager.PlaySoundFx(Fx(jet, loop: true));
        Step();
        var (a, b) = (manager.AudioSourceLIst[0], manager.AudioSourceLIst[1]);
        manager.StopLoopAudio();

        AudioManager.StopLooping(Fx(engine));
        Assert.Equal((false, false), (a.isPlaying, a.loop));
        Assert.Null(a.clip);
        AudioManager.StopLooping(Fx(Clip("Nothing")));
        AudioManager.StopLooping(Fx(null)); // no clip names no source

        manager.StartAudio();
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
    }

    /// <summary>
    /// A source playing a one-shot has a null clip. Matching the record's null against it would
    /// pick that source and cut the coin off.
    /// </summary>
    [Fact]
    public void StopLoopingWithoutAClipLeavesAnEmptySourcesOneShotAlone()
    {
        var manager = StartManager(2);
        AudioManager.PlaySoundFx(Fx(Clip("Coin")));
        Step();
        AudioManager.StopLooping(Fx(null));
        Assert.True(manager.AudioSourceLIst[0].isPlaying);
    }

    [Fact]
    public void SetSoundFxMuteLetsPlayingEffectsAndLoopsGoOn()
    {
        var manager = StartManager(3);
        AudioManager.PlaySoundFx(Fx(Clip("Coin")));
        AudioManager.PlaySoundFx(Fx(Clip("Engine"), loop: true));
        Step();
        AudioManager.SetSoundFxMute();
        AudioManager.PlaySoundFx(Fx(Clip("Jump")));
        Step(2);
        // Coin and Engine go on. Jump had a free third source, so a count of 3 would mean that the
        // mute let it through.
        Assert.Equal(2, Busy(manager));
    }

    /// <summary>
    /// Each call changes its own flag and leaves the other alone. For example, setSoundUnMute takes
    /// music and effects from (1, 1) to (0, 1).
    /// </summary>
    public static TheoryData<string, int, int> MuteCalls => new()
    {
        // call, music flag and stored "playSound" afterwards, effects flag and stored "playFx" afterwards
        { "SetSounMute", 1, 0 },
        { "SetSoundFxMute", 0, 1 },
        { "setSoundUnMute", 0, 1 },  // starting from both muted
        { "setSoundFxUnMute", 1, 0 },
    };

    [Theory, MemberData(nameof(MuteCalls))]
    public void MuteCallsSetTheFlagAndStoreTheKey(string call, int music, int fx)
    {
        var manager = StartManager();
        // The ordinal comparison is case-sensitive: the unmute calls begin with a small "set" and
        // need both flags at 1 first, while the mute calls begin with "Set" and start from 0.
        if (call.StartsWith("set", StringComparison.Ordinal))
        {
            AudioManager.SetSounMute();
            AudioManager.SetSoundFxMute();
        }
        Call(call);
        Assert.Equal((music, fx), (manager.isMuteSound, manager.isMuteFx));
        // The keys are spelled out instead of taken from PrefKeys, so a changed key name, which
        // would lose players' stored settings, fails here.
        Assert.Equal((music, fx), (Prefs.GetInt("playSound"), Prefs.GetInt("playFx")));
    }

    /// <summary>
    /// The same table holds because the static calls write the key whether or not a manager exists.
    /// The starting values go straight into Prefs, so that each row tests one call only.
    /// </summary>
    [Theory, MemberData(nameof(MuteCalls))]
    public void MuteCallsWithoutAManagerStillStoreTheKey(string call, int music, int fx)
    {
        StartHost();
        if (call.StartsWith("set", StringComparison.Ordinal))
        {
            Prefs.SetInt("playSound", 1);
            Prefs.SetInt("playFx", 1);
        }
        Call(call);
        Assert.Equal((music, fx), (Prefs.GetInt("playSound"), Prefs.GetInt("playFx")));
    }

    /// <summary>
    /// A name that is not listed does nothing. Such a row would still fail, because both values
    /// would stay equal while each row expects one 0 and one 1.
    /// </summary>
    static void Call(string call)
    {
        switch (call)
        {
            case "SetSounMute": AudioManager.SetSounMute(); break;
            case "SetSoundFxMute": AudioManager.SetSoundFxMute(); break;
            case "setSoundUnMute": AudioManager.setSoundUnMute(); break;
            case "setSoundFxUnMute": AudioManager.setSoundFxUnMute(); break;
        }
    }

    /// <summary>
    /// No frame passes between the mute and the check, so the music must stop inside the call,
    /// without the fade that StopAudio uses.
    /// </summary>
    [Fact]
    public void SetSounMuteStopsTheMusicAtOnce()
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("Tune"), 0.6f));
        Step();
        AudioManager.SetSounMute();
        Assert.False(manager.SoundAudio!.isPlaying);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)] // effects off: the music is stored as on but comes back only with the next track
    public void FirstTrackWhileMutedIsSetWithoutPlayingAndUnmutingPlaysItUnlessEffectsAreOff(int playFx, bool playsAfterUnmute)
    {
        var manager = StartManager();
        AudioManager.SetSounMute();
        if (playFx == 1) AudioManager.SetSoundFxMute();
        var tune = Clip("Tune");
        AudioManager.PlayMusic(Fx(tune, 0.6f, 1.2f));
        var music = manager.SoundAudio!;
        // Read without a step in between: a first track has nothing to fade out, so it is set
        // during the call. The source loops although the record's isLooping is false.
        Assert.Equal((tune, 0.6f, 1.2f, true, false), (music.clip!, music.volume, music.pitch, music.loop, music.isPlaying));

        AudioManager.setSoundUnMute();
        Assert.Equal(0, Prefs.GetInt("playSound"));
        Assert.Equal(playsAfterUnmute, music.isPlaying);
    }

    /// <summary>
    /// From volume 1 the fade reaches 0.5 after one second and 0.1 after 1.8, where the clip is
    /// swapped. The way up from 0.1 to 0.6 takes another second.
    /// </summary>
    [Fact]
    public void ALaterTrackFadesTheMusicOutSwapsTheClipAndFadesItIn()
    {
        var manager = StartManager();
        var city = Clip("City");
        var menu = Clip("Menu");
        AudioManager.PlayMusic(Fx(city, 1f));
        Step();
        var music = manager.SoundAudio!;
        Assert.True(manager.isStarted);

        AudioManager.PlayMusic(Fx(menu, 0.6f, 0.9f));
        Advance(1f);
        Assert.Same(city, music.clip);
        Assert.InRange(music.volume, 0.45f, 0.55f); // half a volume unit a second

        Assert.True(TryUntil(() => music.clip == menu, 1.2f)); // at 0.1 or lower the clip is swapped
        // One frame adds 0.5/60, about 0.008, so the first step after a swap at 0.1 gives at most
        // 0.108.
        Assert.True(music.volume <= 0.11f); // played and raised by its first step
        Assert.True(music.isPlaying);
        Assert.Equal(0.9f, music.pitch);

        Advance(1.2f);
        Assert.True(music.volume >= 0.6f);
        Advance(1f);
        // The fade may overshoot its target by less than one frame's step, hence 0.62 and not
        // exactly 0.6.
        Assert.InRange(music.volume, 0.6f, 0.62f); // the fade stopped at the record's volume
    }

    [Fact]
    public void ALaterTrackWhileMutedIsSwappedInAtItsVolumeWithoutPlaying()
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        Step();
        AudioManager.SetSounMute();
        var menu = Clip("Menu");
        AudioManager.PlayMusic(Fx(menu, 0.7f));
        var music = manager.SoundAudio!;
        Assert.True(TryUntil(() => music.clip == menu, 2.5f));
        // There is no fade-in while muted, so the volume is the record's exact value and is ready
        // for a later unmute.
        Assert.Equal(0.7f, music.volume);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// After one second the volume is about 0.5 and the music still sounds; it stops at 1.8
    /// seconds. The last step may pass 0.1 by up to 0.008, which gives the range from 0.09 to 0.1.
    /// </summary>
    [Theory]
    [InlineData("record without a clip")]
    [InlineData("StopAudio")]
    public void MusicFadesOutAndStops(string how)
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        Step();
        if (how == "StopAudio") AudioManager.StopAudio(); else AudioManager.PlayMusic(Fx(null));
        var music = manager.SoundAudio!;
        Advance(1f);
        Assert.True(music.isPlaying);
        Assert.True(TryUntil(() => !music.isPlaying, 1.2f));
        Assert.InRange(music.volume, 0.09f, 0.1f); // the volume stays where the fade ended
    }

    /// <summary>
    /// The stop fade has brought the volume to about 0.9 when Egg is asked for. Fading on to 0.1
    /// takes 1.6 seconds and rising to 0.6 one more, so by 6 seconds a stop fade that was still
    /// active would have silenced the new track.
    /// </summary>
    [Fact]
    public void ATrackAskedForDuringAStopFadeIsNotSilencedByIt()
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        Step();
        AudioManager.StopAudio(); // leaving a scene
        Advance(0.2f);
        var egg = Clip("Egg");
        AudioManager.PlayMusic(Fx(egg, 0.6f)); // the next scene's music
        var music = manager.SoundAudio!;
        Advance(6f);
        Assert.Same(egg, music.clip);
        Assert.True(music.isPlaying);
        Assert.InRange(music.volume, 0.6f, 0.62f);
    }

    /// <summary>
    /// Half a second of fading in brings the volume to about 0.35, and the way back to 0.1 takes
    /// another half second. A fade-in left running would pull against the fade-out and could keep
    /// it from getting there.
    /// </summary>
    [Fact]
    public void StopAudioDuringAFadeInStopsTheMusic()
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        Step();
        var menu = Clip("Menu");
        AudioManager.PlayMusic(Fx(menu, 1f));
        var music = manager.SoundAudio!;
        Assert.True(TryUntil(() => music.clip == menu, 2.5f));
        Advance(0.5f); // fading in
        AudioManager.StopAudio();
        Assert.True(TryUntil(() => !music.isPlaying, 2f));
    }

    /// <summary>
    /// A source's volume is capped at 1, so a fade waiting for 1.5 would never finish and would
    /// hold up the next track. Fading out and in takes 1.8 seconds each, 3.6 in all, well within
    /// the 5 allowed.
    /// </summary>
    [Fact]
    public void ARecordLouderThanFullVolumeFadesInToFullVolumeAndLetsTheNextTrackIn()
    {
        var manager = StartManager();
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        Step();
        AudioManager.PlayMusic(Fx(Clip("Loud"), 1.5f));
        var music = manager.SoundAudio!;
        Advance(5f);
        Assert.Equal(1f, music.volume);
        var quiet = Clip("Quiet");
        AudioManager.PlayMusic(Fx(quiet, 0.5f));
        Assert.True(TryUntil(() => music.clip == quiet, 2.5f));
    }

    [Fact]
    public void StopAllAudioAndStartAudioFollowTheStoredFlagsAndTellListeners()
    {
        var manager = StartManager(3);
        int stops = 0, starts = 0;
        AudioManager.onStopAllAudio += () => stops++;
        AudioManager.onStartAllAudio += () => starts++;
        AudioManager.PlayMusic(Fx(Clip("City"), 1f));
        AudioManager.PlaySoundFx(Fx(Clip("Engine"), loop: true));
        AudioManager.PlaySoundFx(Fx(Clip("Coin")));
        Step(3);
        var music = manager.SoundAudio!;

        // Writing the key leaves the manager's own flag at 0 until StopAllAudio reads it again,
        // which the next assertion checks.
        Prefs.SetInt("playFx", 1); // stored elsewhere; re-read by the calls
        manager.StopAllAudio();
        Assert.Equal((1, 0, 1), (manager.isMuteFx, manager.isMuteSound, stops));
        Assert.False(music.isPlaying);
        // Stopping would put the play position back to 0.
        Assert.True(music.time > 0f); // paused, not stopped
        Assert.Equal(0, Busy(manager));

        manager.StartAudio(); // effects off: returns at once
        Assert.Equal(0, starts);
        Assert.False(music.isPlaying);

        // With the key back at 0 the same call goes through, and listeners are told only now, so
        // starts is 1 after two calls.
        Prefs.SetInt("playFx", 0);
        manager.StartAudio();
        Assert.Equal((0, 1), (manager.isMuteFx, starts));
        Assert.True(music.isPlaying);
        Assert.True(manager.AudioSourceLIst[0].isPlaying);   // the loop holds its clip
        Assert.False(manager.AudioSourceLIst[1].isPlaying);  // a one-shot leaves no clip behind
    }

    /// <summary>
    /// Jump plays once on the first source and Ball loops on the second. Stopping the loop through
    /// RunServices must leave Jump sounding, so the count falls from 2 to 1.
    /// </summary>
    [Fact]
    public void TheRunsSoundCallsReachTheManagerOnceItHasStarted()
    {
        var manager = StartManager(3);
        RunServices.PlaySoundFx(Fx(Clip("Jump")));
        RunServices.PlaySoundFx(Fx(Clip("Ball"), loop: true));
        Step();
        Assert.Equal(2, Busy(manager));
        RunServices.StopLoopAudio();
        Assert.False(manager.LoopAudioSource!.isPlaying);
        Assert.Equal(1, Busy(manager));
    }

    [Fact]
    public void WithoutAManagerEveryCallIsSilent()
    {
        StartHost();
        var clip = Clip("Coin");
        AudioManager.PlaySoundFx(Fx(clip));
        AudioManager.PlayMusic(Fx(clip));
        AudioManager.StopLooping(Fx(clip));
        AudioManager.StopAudio();
        // A throw from one of the calls would fail the test by itself. The step and the log check
        // are for an error raised while a frame runs.
        Step();
        Assert.True(AudioManager.Instance == null);
        Assert.DoesNotContain(LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
