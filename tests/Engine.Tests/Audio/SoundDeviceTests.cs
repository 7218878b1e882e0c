namespace CityCat.Engine.Tests.Audio;

public class SoundDeviceTests
{
    [Fact]
    public void OpeningTheDeviceNeverFailsWithOrWithoutSoundHardware()
    {
        // With no device the backend reports not ready and stays silent; with one it plays a voice.
        var backend = new RaylibAudioBackend();
        bool ready = backend.Open();
        Assert.Equal(ready, backend.IsReady);
        var voice = new AudioVoice(Synth.Tone("beep", 440f, 0.05f, volume: 0f), 1f, true);
        backend.Sync(voice, 0f, 0f, 1f, false);
        backend.Sync(voice, 0f, 0f, 2f, true);
        backend.Release(voice);
        Assert.Null(voice.Handle);
        backend.Close();
        Assert.False(backend.IsReady);
    }
}
