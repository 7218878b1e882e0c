using CityCat.Engine.Hosting;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Audio;

/// <summary>
/// A source that plays one short sound after another (a coin's sound every few frames of a run) keeps the one-shots
/// that ended and plays the next ones on them: once it has had as many at once as it will have, its sounds allocate
/// nothing, with a sound device and without. A one-shot the device still holds is kept only after the device let it
/// go, so every sound is started on the device, and released there, once.
/// </summary>
public sealed class OneShotAllocationTests : GameTest
{
    /// <summary>A device that counts starts and releases per sound, allocating nothing once its table has room.</summary>
    sealed class CountingDevice : IAudioBackend
    {
        public readonly Dictionary<AudioVoice, string> live = new(16, ReferenceEqualityComparer.Instance);
        public int starts, releases, restartsOfLive;
        public bool IsReady => true;

        public void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused)
        {
            if (voice.Handle is null)
            {
                // a sound starting on a voice the device still holds would be a second sound on one channel
                if (live.ContainsKey(voice)) restartsOfLive++;
                starts++;
                voice.Handle = this;
                live[voice] = voice.Clip.name;
            }
        }

        public void Release(AudioVoice voice)
        {
            releases++;
            live.Remove(voice);
            voice.Handle = null;
        }

        public void Close() { }
    }

    public OneShotAllocationTests()
    {
        StartHost();
        AudioListener.pause = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CoinSoundsEveryFewFramesAllocateNothingOnceTheSourceHasHadItsMostAtOnce(bool device)
    {
        var counting = new CountingDevice();
        if (device) Host.Loop.Get<AudioSystem>().UseBackend(counting);
        long first = PlayCoins(counting, device);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of ours
        // allocates at every sound, so a second source must be clean
        if (first != 0) Assert.True(PlayCoins(counting, device) == 0, "the first source allocated " + first + " bytes, the second too");
    }

    /// <summary>A fresh source plays 60 short sounds over 240 frames; checks them and answers the bytes allocated
    /// after its first 40 frames.</summary>
    long PlayCoins(CountingDevice counting, bool device)
    {
        int startsBefore = counting.starts, releasesBefore = counting.releases;
        var source = new GameObject("coins").AddComponent<AudioSource>();
        source.playOnAwake = false;
        // 0.1 s sounds: one every 4 frames overlaps the one before, sometimes two
        var coin = Synth.Silence("coin", 0.1f);
        var gem = Synth.Silence("gem", 0.05f);
        int played = 0;
        void Frames(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                if (i % 4 == 0) { source.PlayOneShot(i % 12 == 0 ? gem : coin, 0.8f); played++; }
                if (i == 150) source.Stop();   // stopped sounds are kept too
                Host.Step(1);
            }
        }

        Frames(0, 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(40, 240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.Step(12);   // the last sounds end

        Assert.False(source.isPlaying);
        Assert.Empty(source.Playback.OneShots);
        if (device)
        {
            Assert.Equal(played, counting.starts - startsBefore);
            Assert.Equal(played, counting.releases - releasesBefore);
            Assert.Equal(0, counting.restartsOfLive);
            Assert.Empty(counting.live);
        }
        return allocated;
    }

    [Fact]
    public void AOneShotKeptAfterItEndedSoundsTheNextClipFromItsStart()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.PlayOneShot(Synth.Silence("first", 0.05f), 0.5f);
        Host.Step(10);
        Assert.Empty(source.Playback.OneShots);
        var next = Synth.Silence("next", 0.5f);
        source.PlayOneShot(next, 0.25f);
        var voice = Assert.Single(source.Playback.OneShots);
        Assert.Same(next, voice.Clip);
        Assert.Equal(0.25f, voice.VolumeScale);
        Assert.Equal(0, voice.Position);
        Host.Step(3);
        Assert.True(source.isPlaying);
        Assert.InRange(voice.Position, 0.02, 0.05);   // two frames of sound after the frame it started in
    }
}
