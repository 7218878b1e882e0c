/*
 * Drives the sound components of a scene against a real audio manager and silent clips, and judges
 * them by which sources play and when. Helpers build each object inactive where its component
 * reads its fields on waking, so that the fields are set before activation starts the component.
 * Time moves on with Step and Advance, random choices come from ScriptedRandom, and trigger
 * contacts are sent by name with SendMessage, so no physics overlap is needed. Sounds on an
 * object's own source are checked on that source, and sounds that go through the manager on its
 * pool, AudioSourceLIst.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Audio;

/// <summary>The scene sound sources: the own source and its stop-all and start-all events, random series, the sound
/// zone, the bridge and the random figure.</summary>
public class SceneSoundTests : GameTest
{
    /// <summary>
    /// The clip is silent because the tests look at play state, clip name and timing. Pitch is 1 so
    /// that the length in seconds is also the playing time.
    /// </summary>
    static clsAudio Rec(string name, float seconds = 1f, bool loop = false, float volume = 1f) =>
        new() { Clip = Synth.Silence(name, seconds), isLooping = loop, Volume = volume, pitch = 1f };

    /// <summary>
    /// The Step is needed before a test uses the manager, which fills its source list during
    /// start-up. Three effect sources are enough here, as the tests expect at most one pooled sound
    /// at a time.
    /// </summary>
    AudioManager Manager()
    {
        StartHost();
        var manager = AudioSetup.CreateManager(3);
        Step();
        return manager;
    }

    /// <summary>
    /// The object stays inactive so that the character's own start-up does not run; Instance is
    /// therefore set by hand, and isGameOver is the state the sound code gets to see.
    /// </summary>
    static MyCharacter Cat(bool over)
    {
        var go = new GameObject("Cat");
        go.SetActive(false);
        var cat = go.AddComponent<MyCharacter>();
        cat.isGameOver = over;
        MyCharacter.Instance = cat;
        return cat;
    }

    /// <summary>
    /// With active false the object is returned still asleep, which lets the caller change
    /// preferences or the cat before the component first reads them.
    /// </summary>
    static (GameObject go, AudioSource source, PlayAudio audio) Own(clsAudio record, bool active = true)
    {
        var go = new GameObject("River");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var audio = go.AddComponent<PlayAudio>();
        audio.useSelfAudioSource = true;
        audio.audioClip = record;
        if (active) go.SetActive(true);
        return (go, source, audio);
    }

    [Fact]
    public void ALoopOnItsOwnSourceTakesTheRecordAndFollowsStopAllAndStartAll()
    {
        var manager = Manager();
        var (go, source, _) = Own(Rec("River", loop: true, volume: 0.4f));
        Assert.True(source.isPlaying);
        Assert.Equal(("River", 0.4f, true), (source.clip!.name, source.volume, source.loop));

        manager.StopAllAudio();
        Assert.False(source.isPlaying);
        manager.StartAudio();
        Assert.True(source.isPlaying);

        go.SetActive(false);
        // This stop is sent while the object is inactive. The next one, after it is enabled again,
        // must silence the source, which fails if the component does not subscribe again.
        manager.StopAllAudio();
        go.SetActive(true); // enabled again it plays again and listens again
        manager.StopAllAudio();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// A playFx of 0 means that effects are on and 1 that they are off. With effects on, the test
    /// goes through a stop-all and a start-all, so the second row proves that start-all does not
    /// revive the sound of a finished run.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]  // the run's cat is over: start-all leaves it stopped, and each frame stops it
    [InlineData(false, 1, false)] // the effects are off: nothing plays on the own source
    public void TheOwnSourceRestartsOnlyWhileTheCatRunsAndTheEffectsAreOn(bool catOver, int playFx, bool playing)
    {
        var manager = Manager();
        Cat(catOver);
        var (_, source, audio) = Own(Rec("Engine", loop: true), active: false);
        Prefs.SetInt(PrefKeys.PlayFx, playFx);
        audio.gameObject.SetActive(true);
        Step(2);
        if (playFx == 0)
        {
            manager.StopAllAudio();
            manager.StartAudio();
            Step();
        }
        Assert.Equal(playing, source.isPlaying);
        Assert.NotNull(source.clip); // the loop is set on the source even when it stays silent
    }

    [Fact]
    public void AOneShotOnItsOwnSourcePlaysOnceAndWithoutItsOwnSourceGoesThroughTheManager()
    {
        var manager = Manager();
        var (_, source, _) = Own(Rec("Splash", 0.5f));
        Assert.True(source.isPlaying);
        // A one-shot sounds without being assigned to the source, unlike a loop, so the clip slot
        // stays empty while isPlaying is true.
        Assert.Null(source.clip);
        Advance(0.6f);
        Assert.False(source.isPlaying);

        var plain = new GameObject("Horn");
        plain.SetActive(false);
        plain.AddComponent<PlayAudio>().audioClip = Rec("Horn");
        plain.SetActive(true);
        Step();
        Assert.Single(manager.AudioSourceLIst, s => s.isPlaying);
    }

    [Fact]
    public void ARandomSeriesSkipsRecordsWithoutAClipAndPicksTheNextTheFrameAfterASoundEnds()
    {
        Manager();
        // The draws index the list left after records without a clip are dropped: 0 is Short and 1
        // is Long. Long plays to about 0.5 s, Short to 0.75 s and Long to 1.25 s; the fourth draw
        // finds the script empty, falls back to 0 and plays Short, which is still sounding at 1.5
        // s.
        var draws = new ScriptedRandom([1, 0, 1]).Use();
        var go = new GameObject("Birds");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var audio = go.AddComponent<PlayAudio>();
        audio.UseRandomSound = true;
        audio.RandomSounds = [new clsAudio(), Rec("Short", 0.25f), new clsAudio(), Rec("Long", 0.5f)];
        go.SetActive(true);
        float start = Time.time;
        Advance(1.5f);

        // picks among the two records with a clip: Long (0.5 s), Short (0.25 s), Long
        var times = draws.IntDraws.Select(d => d.time - start).ToList();
        Assert.All(draws.IntDraws, d => Assert.Equal((0, 2), (d.min, d.max)));
        // The two extra frames at 60 a second allow for noticing the end of the clip and for
        // drawing in the following frame.
        Assert.InRange(times[1], 0.5f, 0.5f + 2f / 60f);
        Assert.InRange(times[2] - times[1], 0.25f, 0.25f + 2f / 60f);
        Assert.True(source.isPlaying);

        go.SetActive(false); // the series ends with the object
        int count = draws.IntDraws.Count;
        go.SetActive(true);
        // Exactly one new draw, made during activation without a Step: the series starts afresh
        // and is not doubled.
        Assert.Equal(count + 1, draws.IntDraws.Count);
    }

    [Fact]
    public void ARandomSeriesWithoutAnyClipEndsWithALogLine()
    {
        Manager();
        var draws = new ScriptedRandom().Use();
        var go = new GameObject("Silent");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var audio = go.AddComponent<PlayAudio>();
        audio.UseRandomSound = true;
        audio.RandomSounds = [new clsAudio(), new clsAudio()];
        go.SetActive(true);
        Advance(0.5f);
        // The check for usable records comes before the draw, so the random source is not asked
        // for a number from an empty range.
        Assert.Empty(draws.IntDraws);
        Assert.Contains(LogLines, l => l.Contains("no record of the random series has a clip", StringComparison.Ordinal));
    }

    static Collider PlayerCollider(string tag = Tags.Player)
    {
        var go = new GameObject("CatSide") { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    [Fact]
    public void TheZoneSeriesPlaysWhileTheCatIsInsideAndStopsWhenItLeaves()
    {
        var manager = Manager();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        var sound = zone.AddComponent<PlayRandomSoundWhenCharacterPay>();
        sound.AudioList = [Rec("Coo", 0.5f)];
        Step();
        Assert.True(box.isTrigger);
        var source = zone.GetComponent<AudioSource>();
        Assert.NotNull(source); // added when the object had none

        var cat = PlayerCollider();
        zone.SendMessage("OnTriggerEnter", cat);
        Step();
        Assert.True(source!.isPlaying);
        Assert.True(sound.audioOn);
        // The clip lasts 0.5 s and is followed by 1 s of quiet. At about 0.6 s the source is
        // silent, and at about 1.6 s the second clip, begun near 1.5 s, is playing.
        Advance(0.6f);
        Assert.False(source.isPlaying); // the second of quiet after the clip
        Advance(1f);
        Assert.True(source.isPlaying); // and the next one

        zone.SendMessage("OnTriggerExit", cat);
        // There is no Step between leaving and this check, so the exit handler itself must stop
        // the source.
        Assert.False(source.isPlaying);
        Assert.True(sound.isStopPLaying);
        Advance(2f);
        Assert.False(source.isPlaying);

        zone.SendMessage("OnTriggerEnter", PlayerCollider(Tags.Obstacles)); // not the cat
        Step();
        Assert.False(source.isPlaying);

        manager.isMuteFx = 1;
        zone.SendMessage("OnTriggerEnter", cat);
        Step();
        Assert.False(source.isPlaying); // muted effects end the series at once
    }

    /// <summary>
    /// Automatic play is off, so isPlaying can only come from the bridge. The clip is marked legacy
    /// because the Animation component plays legacy clips, and it lasts 1 s, so it is still running
    /// one frame after the start.
    /// </summary>
    static Animation Shaker(string name)
    {
        var go = new GameObject(name);
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var clip = new AnimationClip("Shake") { legacy = true };
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        anim.AddClip(clip, clip.name);
        anim.clip = clip;
        return anim;
    }

    /// <summary>
    /// For a random bridge a draw of 0 rattles and 1 does nothing. The last row expects a draw
    /// although the collider is not the player, so the draw comes before the tag check; swapping
    /// them would change the count.
    /// </summary>
    [Theory]
    [InlineData(false, Tags.Player, new int[0], true, true)]
    [InlineData(false, Tags.Obstacles, new int[0], false, false)]
    [InlineData(true, Tags.Player, new[] { 0 }, true, false)]  // a random bridge rattles without a sound
    [InlineData(true, Tags.Player, new[] { 1 }, false, false)]
    [InlineData(true, Tags.Obstacles, new[] { 0 }, false, false)]
    public void TheBridge(bool isRandom, string tag, int[] draws, bool animates, bool sounds)
    {
        var manager = Manager();
        var random = new ScriptedRandom(draws).Use();
        var go = new GameObject("Bridge");
        var bridge = go.AddComponent<PlayBridgeAnimation>();
        (bridge.anm, bridge.anm2, bridge.isRandom) = (Shaker("Deck0"), Shaker("Deck1"), isRandom);
        bridge.BridgeSound = Rec("Rattle");
        Step();
        go.SendMessage("OnTriggerEnter", PlayerCollider(tag));
        Step();
        Assert.Equal((animates, animates), (bridge.anm.isPlaying, bridge.anm2.isPlaying));
        Assert.Equal(sounds, manager.AudioSourceLIst.Any(s => s.isPlaying));
        Assert.Equal(isRandom ? 1 : 0, random.IntDraws.Count); // a draw for every entering collider
    }

    /// <summary>
    /// The draw range stays 0 to 5 whatever the list holds. A draw of 3 picks the fourth record
    /// when there are five, but lies past the end of a list of two, where the animation number must
    /// still be set.
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(2, 3, false)] // a list too short for the number: it animates and stays silent
    public void TheRandomFigureStartsTheDrawnAnimationWithItsSound(int records, int draw, bool sounds)
    {
        var manager = Manager();
        var random = new ScriptedRandom([draw]).Use();
        var ctl = new AnimatorController("Figure");
        ctl.AddParameter("RandomNo", AnimatorControllerParameterType.Int);
        ctl.AddParameter("start", AnimatorControllerParameterType.Trigger);
        ctl.layers[0].stateMachine.defaultState = ctl.layers[0].stateMachine.AddState("Idle");
        var go = new GameObject("Figure");
        go.SetActive(false);
        go.AddComponent<Animator>().runtimeAnimatorController = ctl;
        var figure = go.AddComponent<AnmRandom>();
        for (int i = 0; i < records; i++) figure.AudioList.Add(Rec("Trick" + i));
        go.SetActive(true);
        Step(2);
        Assert.Equal((0, 5), (random.IntDraws[0].min, random.IntDraws[0].max));
        Assert.Equal(draw, go.GetComponent<Animator>().GetInteger("RandomNo"));
        Assert.Equal(sounds, manager.AudioSourceLIst.Any(s => s.isPlaying));
    }
}
